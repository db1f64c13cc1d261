/*
 * Checks how a state machine switches between states that are components on its own object. Two
 * probe states write each enter, update and exit into one shared log, and their hooks let a test
 * ask for a switch, or throw, from inside a callback. Without a delay ChangeState completes within
 * the call; with one, the old state exits at once and the new one is entered after the pause, so
 * the host has to be stepped.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Mechanisms;

public class StateMachineTests : IDisposable
{
    // Every probe state writes what happens to it into the log, with what the machine reported at the time.
    private static readonly List<string> log = new();
    private readonly HeadlessHost host;

    public StateMachineTests()
    {
        // The log is static so that the nested states can reach it, which means it would carry
        // entries over from the previous test if it were not cleared.
        log.Clear();
        Log.ToStandardError = false;
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    public abstract class Probe : State
    {
        /// <summary>
        /// Set by Machine() after the state is created; the null checks in EnterState cover a state
        /// that has none yet.
        /// </summary>
        public StateMachine machine;
        public Action onEnter;
        public Action onUpdate;
        private string Tag => GetType().Name;
        public override void EnterState()
        {
            log.Add($"enter {Tag} current={machine?.CurrentState?.GetType().Name ?? "-"} inTransition={machine?.InTransition}");
            onEnter?.Invoke();
        }
        public override void UpdateState() { log.Add($"update {Tag}"); onUpdate?.Invoke(); }
        public override void ExitState() => log.Add($"exit {Tag}");
    }

    public sealed class StateA : Probe { }
    public sealed class StateB : Probe { }

    private StateMachine Machine(float enterDelay = 0f)
    {
        var o = new SceneObject("npc");
        var m = o.AddComponent<StateMachine>();
        // Replaced only when a delay is asked for, so the other tests run with the transition the
        // machine supplies itself.
        if (enterDelay > 0f) m.m_StateTransition = new StateTransition { enterDelay = enterDelay };
        // GetState creates the state on first use without entering it, so the probes are wired up
        // before any switch.
        m.GetState<StateA>().machine = m;
        m.GetState<StateB>().machine = m;
        return m;
    }

    [Fact]
    public void StatesAreMadeOnceAndKeptAcrossSwitches()
    {
        var m = Machine();
        var a = m.GetState<StateA>();
        Assert.Same(a, m.GetState<StateA>());
        m.ChangeState<StateA>();
        m.ChangeState<StateB>();
        m.ChangeState<StateA>();
        Assert.Same(a, m.CurrentState);
        // Returning to StateA reused its component instead of adding a second one.
        Assert.Single(m.GetComponents<StateA>());
        Assert.NotNull(m.StateTransition);
        Assert.Equal(0f, m.StateTransition.enterDelay);
    }

    [Fact]
    public void EnterRunsWhileTheOldStateIsStillCurrentAndTheNewOneUpdatesAfter()
    {
        var m = Machine();
        m.ChangeState<StateA>();
        m.ChangeState<StateB>();
        host.Step();
        // The first switch has nothing to exit. While StateB is entered, CurrentState is still
        // StateA, so EnterState can see where it came from. StateA gets no update because both
        // switches happen before the first frame.
        Assert.Equal(new[]
        {
            "enter StateA current=- inTransition=True",
            "exit StateA",
            "enter StateB current=StateA inTransition=True",
            "update StateB",
        }, log);
        Assert.False(m.InTransition);
    }

    [Fact]
    public void RequestingTheCurrentStateAgainDoesNothing()
    {
        var m = Machine();
        m.ChangeState<StateA>();
        log.Clear();
        m.ChangeState<StateA>();
        // Assigning CurrentState has to obey the same rule as ChangeState: no second exit or enter
        // for the state already running.
        m.CurrentState = m.GetState<StateA>();
        Assert.Empty(log);
    }

    [Fact]
    public void ASwitchAskedForInsideEnterStateIsDroppedButWorksFromUpdateState()
    {
        var m = Machine();
        var a = m.GetState<StateA>();
        // EnterState runs with InTransition set, so this request is ignored and not kept for
        // later. From UpdateState no switch is running, and the same request works.
        a.onEnter = () => m.ChangeState<StateB>();
        m.ChangeState<StateA>();
        Assert.IsType<StateA>(m.CurrentState);
        Assert.DoesNotContain(log, l => l.StartsWith("enter StateB"));

        a.onUpdate = () => m.ChangeState<StateB>();
        host.Step();
        Assert.IsType<StateB>(m.CurrentState);
    }

    [Fact]
    public void DelayedEntryWaitsRealTimeAndNoStateUpdatesMeanwhile()
    {
        var m = Machine(enterDelay: 0.5f);
        // No current state yet: the first state is entered at once even with a delay.
        m.ChangeState<StateA>();
        Assert.IsType<StateA>(m.CurrentState);

        host.World.Time.timeScale = 4f; // a fast game must not shorten the pause
        log.Clear();
        m.ChangeState<StateB>();
        Assert.Equal(new[] { "exit StateA" }, log);
        Assert.True(m.InTransition);

        // At four times speed 0.4 s is 1.6 s of game time, well past the 0.5 s delay, so a pause
        // measured in game time would be over. The unchanged log also shows that the exited state
        // gets no updates, though it is still CurrentState.
        host.StepSeconds(0.4f);
        Assert.Equal(new[] { "exit StateA" }, log);
        Assert.IsType<StateA>(m.CurrentState);
        m.ChangeState<StateA>(); // ignored while the switch runs
        Assert.Equal(new[] { "exit StateA" }, log);

        // Together 0.6 s of real time, which is past the delay.
        host.StepSeconds(0.2f);
        Assert.Equal("enter StateB current=StateA inTransition=True", log[1]);
        Assert.IsType<StateB>(m.CurrentState);
        Assert.False(m.InTransition);
    }

    /// <summary>
    /// If the switch never ended, InTransition would stay set and every later request would be
    /// ignored. The second half shows that the machine accepts a switch again and updates the state
    /// it enters.
    /// </summary>
    [Fact]
    public void ADelayedEntryCutShortStillEndsTheSwitch()
    {
        var m = Machine(enterDelay: 0.5f);
        m.ChangeState<StateA>();
        var b = m.GetState<StateB>();
        m.ChangeState<StateB>();
        Assert.True(m.InTransition);
        EngineObject.Destroy(b); // the state being entered goes away during the pause
        host.StepSeconds(0.6f);
        Assert.False(m.InTransition);
        Assert.DoesNotContain(log, l => l.StartsWith("enter StateB"));

        log.Clear();
        m.ChangeState<StateA>();
        host.StepSeconds(0.6f);
        Assert.IsType<StateA>(m.CurrentState);
        Assert.Contains("update StateA", log);
    }

    [Fact]
    public void AStateThatThrowsOnEnterDoesNotJamTheMachine()
    {
        var m = Machine();
        m.GetState<StateA>().onEnter = () => throw new InvalidOperationException("broken state");
        // The exception reaches the caller, but the transition flag must be cleared on the way
        // out, or the switch to StateB below would be ignored.
        Assert.Throws<InvalidOperationException>(() => m.ChangeState<StateA>());
        Assert.False(m.InTransition);
        m.ChangeState<StateB>();
        Assert.IsType<StateB>(m.CurrentState);
    }
}
