/*
 * Drives Animator through a headless host with a fixed frame of 0.1 s, so that a number of steps
 * stands for an exact time. Most tests build the zombie graph, set parameters, step the host and
 * read back the state name and its time per layer. Parameters only take effect on a transition
 * when the host steps, while Play changes the state at once. Tests that count warnings listen to
 * the shared Log and must remove their listener again, whatever the outcome.
 */
using Holdout.Runtime;

namespace Holdout.Tests.AnimationCameras;

public class AnimatorTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this is set before any of them runs.
    /// Listeners still receive the lines, which the warning tests rely on.
    /// </summary>
    public AnimatorTests() { Log.ToStandardError = false; }

    /// <summary>A zombie-like graph: idle, walk on speed, chase on a bool, a one-shot attack, death from anywhere, and a carry layer.</summary>
    private static AnimatorGraph ZombieGraph()
    {
        // Transitions name their target, so a state may be referred to before it is added, as Idle
        // does with Walk when the layer is complete or not.
        var g = new AnimatorGraph { name = "zombie" };
        g.AddTrigger("Attack").AddTrigger("Die").AddFloat("WalkingSpeed").AddBool("Chase").AddInt("Mood");
        var b = g.AddLayer("Base");
        var idle = b.AddState("Idle", 1f, loop: true);
        var walk = b.AddState("Walk", 0.8f, loop: true);
        var run = b.AddState("Run", 0.6f, loop: true);
        b.AddState("Attack", 0.5f);
        b.AddState("Dead", 1f);
        b.AddState("Angry", 1f, loop: true);
        // Idle's transitions to Walk, Attack and Angry can be open together; tests aiming at one
        // of them leave the parameters of the others at rest.
        idle.AddTransition("Walk").WhenGreater("WalkingSpeed", 0.1f);
        walk.AddTransition("Idle").WhenLess("WalkingSpeed", 0.1f);
        walk.AddTransition("Run").WhenTrue("Chase");
        run.AddTransition("Walk").WhenFalse("Chase");
        idle.AddTransition("Attack").WhenTrigger("Attack");
        // Index 3 is Attack, by order of adding. A state inserted before it would shift the index
        // and give the exit to another state.
        b.states[3].AddTransition("Idle").WithExitTime(1f);
        idle.AddTransition("Angry").WhenIntEquals("Mood", 2);
        b.AddAnyStateTransition("Dead").WhenTrigger("Die");
        // The weight of 0 does not stop this layer: its transitions still run and still use
        // triggers.
        var carry = g.AddLayer("Carry", 0f);
        carry.AddState("Empty", 1f, loop: true).AddTransition("Hit").WhenTrigger("Attack");
        // Hit has no way out, so a test can step on and still find the layer there.
        carry.AddState("Hit", 0.2f);
        return g;
    }

    /// <summary>
    /// The caller owns the returned host and disposes it at the end of the test. Passing no graph
    /// gives a fresh zombie graph, so a test may alter its own without touching another's.
    /// </summary>
    private static (HeadlessHost host, Animator anim) Make(AnimatorGraph graph = null)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var o = SceneObject.Create("zombie");
        var a = o.AddComponent<Animator>();
        a.controller = graph ?? ZombieGraph();
        return (host, a);
    }

    [Fact]
    public void StartsInTheDefaultStatesWithAuthoredWeights()
    {
        var (host, a) = Make();
        using var _ = host;
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Equal("Empty", a.GetCurrentStateName(1));
        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(0f, a.GetLayerWeight(1));
        Assert.Equal(1, a.GetLayerIndex("Carry"));
        // A layer index out of range gives an empty name and false instead of an exception.
        Assert.Equal("", a.GetCurrentStateName(5));
        Assert.False(a.IsInState(5, "Idle"));
    }

    [Fact]
    public void FloatAndBoolConditionsMoveBetweenStates()
    {
        var (host, a) = Make();
        using var _ = host;
        // 0.05 lies below the 0.1 threshold, so Idle must hold; this shows that the condition
        // compares and does not just look for a value other than zero.
        a.SetFloat("WalkingSpeed", 0.05f);
        host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        a.SetFloat("WalkingSpeed", 2f);
        host.Step();
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        a.SetBool("Chase", true);
        host.Step();
        Assert.True(a.IsInState(0, "Run"));
        a.SetBool("Chase", false);
        host.Step();
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        a.SetFloat("WalkingSpeed", 0f);
        host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        // WalkingSpeed is back at 0 here, so the integer condition is the only one open from Idle.
        a.SetInteger("Mood", 2);
        host.Step();
        Assert.Equal("Angry", a.GetCurrentStateName(0));
        Assert.Equal(2, a.GetInteger("Mood"));
    }

    [Fact]
    public void TriggerIsConsumedOnceAndTheOneShotReturnsAtItsExitTime()
    {
        var (host, a) = Make();
        using var _ = host;
        a.SetTrigger("Attack");
        Assert.True(a.GetTrigger("Attack"));
        host.Step();
        Assert.Equal("Attack", a.GetCurrentStateName(0));
        Assert.False(a.GetTrigger("Attack"));
        // The step that entered Attack left its time at 0, so four more give 0.4 s. State time is
        // a share of the clip, hence 0.4 / 0.5 = 0.8 below.
        host.Step(4); // 0.4 s of a 0.5 s clip
        Assert.Equal("Attack", a.GetCurrentStateName(0));
        Assert.Equal(0.8f, a.GetCurrentStateTime(0), 3);
        // The fifth step brings the share to 1, the exit time, and Attack returns to Idle with no
        // parameter set.
        host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        host.Step(10); // a consumed trigger does not attack again
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void OneTriggerReachesEveryLayerThatUsesIt()
    {
        var (host, a) = Make();
        using var _ = host;
        a.SetTrigger("Attack");
        host.Step();
        // Base and Carry both react in the same step, so the trigger may only be cleared after the
        // layers have been evaluated, not by the first one that uses it.
        Assert.Equal("Attack", a.GetCurrentStateName(0));
        Assert.Equal("Hit", a.GetCurrentStateName(1));
        Assert.False(a.GetTrigger("Attack"));
    }

    [Fact]
    public void ResetTriggerCancelsAPendingTrigger()
    {
        var (host, a) = Make();
        using var _ = host;
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void AnUnusedTriggerWaitsUntilAStateCanUseIt()
    {
        var (host, a) = Make();
        using var _ = host;
        a.SetFloat("WalkingSpeed", 1f);
        host.Step();
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        a.SetTrigger("Attack"); // walk has no attack transition; the carry layer takes it
        host.Step();
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        Assert.Equal("Hit", a.GetCurrentStateName(1));
    }

    [Fact]
    public void AnyStateTransitionFiresFromEveryStateAndRestartsItselfOnlyForATrigger()
    {
        var g = ZombieGraph();
        // Both names are ahead of their definition: the Eat state is added on the next line, and
        // Eating is not declared in the graph but comes into being when it is set.
        g.layers[0].AddAnyStateTransition("Eat").WhenTrue("Eating");
        g.layers[0].AddState("Eat", 1f, loop: true).AddTransition("Idle").WhenFalse("Eating");
        var (host, a) = Make(g);
        using var _ = host;
        a.SetFloat("WalkingSpeed", 1f);
        a.SetBool("Chase", true);
        // One step for Idle to Walk and one for Walk to Run.
        host.Step(2);
        Assert.Equal("Run", a.GetCurrentStateName(0));
        a.SetTrigger("Die");
        host.Step();
        Assert.Equal("Dead", a.GetCurrentStateName(0));
        // Moves Dead on to 0.3, so that the time of 0 read after the second trigger proves a
        // restart.
        host.Step(3);
        a.SetTrigger("Die"); // the trigger restarts the state and is used up
        host.Step();
        Assert.Equal("Dead", a.GetCurrentStateName(0));
        Assert.Equal(0f, a.GetCurrentStateTime(0));
        Assert.False(a.GetTrigger("Die"));

        // Dead has no transition of its own, so Play is the way back to Idle. WalkingSpeed is
        // still 1, which also opens Idle to Walk; the any-state transition to Eat has to win over
        // it.
        a.Play("Idle");
        a.SetBool("Eating", true); // a held bool enters once and then lets the state play
        host.Step(4);
        Assert.Equal("Eat", a.GetCurrentStateName(0));
        // Of the four steps one enters Eat and three play it, giving 0.3. Re-entering on the held
        // bool would keep the time at 0.
        Assert.Equal(0.3f, a.GetCurrentStateTime(0), 3);
    }

    [Fact]
    public void LayerWeightIsClampedAndUnknownLayersAreIgnored()
    {
        var (host, a) = Make();
        using var _ = host;
        a.SetLayerWeight(1, 0.4f);
        Assert.Equal(0.4f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, 3f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, -1f);
        Assert.Equal(0f, a.GetLayerWeight(1));
        // Layer 7 does not exist: the write is dropped, and reading its weight gives 0.
        a.SetLayerWeight(7, 1f);
        Assert.Equal(0f, a.GetLayerWeight(7));
    }

    [Fact]
    public void LoopingExitTimeIsOfferedOncePerPass()
    {
        var g = new AnimatorGraph();
        g.AddBool("Go");
        var l = g.AddLayer("Base");
        // Both must hold: the exit point at half the clip and Go.
        l.AddState("Loop", 1f, loop: true).AddTransition("Next").WithExitTime(0.5f).WhenTrue("Go");
        l.AddState("Next", 1f, loop: true);
        var (host, a) = Make(g);
        using var _ = host;
        host.Step(7); // 0.7: the half-way point has passed without Go
        a.SetBool("Go", true);
        host.Step(7); // 1.4: not yet at 1.5
        Assert.Equal("Loop", a.GetCurrentStateName(0));
        // The time of a looping state runs on past 1 and is not wrapped: 1.4 is the second pass at
        // 0.4.
        Assert.Equal(1.4f, a.GetCurrentStateTime(0), 3);
        // 1.5 is the exit point of the second pass, and now Go is true.
        host.Step();
        Assert.Equal("Next", a.GetCurrentStateName(0));
    }

    [Fact]
    public void PlayJumpsToAStateAndRejectsUnknownOnes()
    {
        var (host, a) = Make();
        using var _ = host;
        Assert.True(a.Play("Dead"));
        Assert.Equal("Dead", a.GetCurrentStateName(0));
        // The third argument is a share of the clip, so 0.5 starts Hit 0.1 s into its 0.2 s.
        Assert.True(a.Play("Hit", 1, 0.5f));
        Assert.Equal(0.5f, a.GetCurrentStateTime(1), 4);
        // Hit exists only in the Carry layer. A refused Play returns false and leaves the current
        // state as it was.
        Assert.False(a.Play("Hit", 0));
        Assert.False(a.Play("Fly"));
        Assert.Equal("Dead", a.GetCurrentStateName(0));
    }

    [Fact]
    public void SpeedScalesTimeAndADisabledAnimatorStandsStill()
    {
        var (host, a) = Make();
        using var _ = host;
        a.speed = 2f;
        host.Step(2);
        // Two frames of 0.1 s at double speed make 0.4 of Idle's one-second clip.
        Assert.Equal(0.4f, a.GetCurrentStateTime(0), 3);
        // Must be set before disabling, or the animator would start over when enabled again.
        a.keepStateOnDisable = true;
        a.enabled = false;
        host.Step(5);
        a.enabled = true;
        Assert.Equal(0.4f, a.GetCurrentStateTime(0), 3);
    }

    [Fact]
    public void ReEnablingStartsOverUnlessAskedToKeepItsState()
    {
        var (host, a) = Make();
        using var _ = host;
        a.SetFloat("WalkingSpeed", 1f);
        host.Step();
        // keepStateOnDisable is left unset, so both the state and the parameter values return to
        // their defaults.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Equal(0f, a.GetFloat("WalkingSpeed"));
    }

    [Fact]
    public void ParameterIdsReachTheSameParametersAsTheirNames()
    {
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.AddListener(listen);
        try
        {
            var (host, a) = Make();
            using var _ = host;
            int speed = Animator.StringToHash("WalkingSpeed"), carry = Animator.StringToHash("Carry");
            // The string is rebuilt from its characters, so equality must come from the content
            // and not from a shared instance.
            Assert.Equal(speed, Animator.StringToHash(new string("WalkingSpeed".ToCharArray())));
            Assert.NotEqual(speed, Animator.StringToHash("walkingSpeed"));

            // A graph's parameter set by id drives its transitions and reads back by name, and the other way round.
            a.SetFloat(speed, 2f);
            host.Step();
            Assert.Equal("Walk", a.GetCurrentStateName(0));
            Assert.Equal(2f, a.GetFloat("WalkingSpeed"));
            a.SetFloat("WalkingSpeed", 0f);
            Assert.Equal(0f, a.GetFloat(speed));
            host.Step();
            Assert.Equal("Idle", a.GetCurrentStateName(0));
            a.SetTrigger(Animator.StringToHash("Attack"));
            host.Step();
            Assert.Equal("Attack", a.GetCurrentStateName(0));

            // One made on first use is one parameter whichever way it is named.
            int count = a.parameterCount;
            // Carry is a layer name here but not a declared parameter, so this first write creates
            // one.
            a.SetBool(carry, true);
            Assert.True(a.GetBool("Carry"));
            a.SetBool("Carry", false);
            Assert.False(a.GetBool(carry));
            Assert.True(a.HasParameter(carry) && a.HasParameter("Carry"));
            Assert.Equal(count + 1, a.parameterCount);
            Assert.False(a.HasParameter(Animator.StringToHash("Nothing")));
            Assert.Equal(0f, a.GetFloat(Animator.StringToHash("Nothing")));
            // Asking for an unknown id answers false or 0 and creates nothing; the count still
            // includes only Carry as an addition.
            Assert.Equal(count + 1, a.parameterCount);

            // A type mistake by id is ignored and named once.
            a.SetFloat(Animator.StringToHash("Chase"), 3f);
            a.SetFloat(Animator.StringToHash("Chase"), 3f);
            Assert.False(a.GetBool("Chase"));
            Assert.Single(lines, l => l.Contains("'Chase'"));

            // Another graph: the ids find its parameters, and those made on first use are gone.
            a.controller = ZombieGraph();
            Assert.False(a.HasParameter(carry));
            // The id taken before the swap still works, because it depends on the name and not on
            // the graph.
            a.SetFloat(speed, 1f);
            Assert.Equal(1f, a.GetFloat("WalkingSpeed"));
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void UndeclaredParametersAreKeptAndTypeMistakesIgnored()
    {
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.AddListener(listen);
        try
        {
            var (host, a) = Make();
            using var _ = host;
            a.SetBool("Carry", true); // only the front end reads it
            Assert.True(a.GetBool("Carry"));
            Assert.True(a.HasParameter("Carry"));
            a.SetFloat("Chase", 3f);   // Chase is a bool
            Assert.False(a.GetBool("Chase"));
            a.SetFloat("Chase", 3f);
            // Two wrong writes, one line: the warning is given once per parameter, so a mistake
            // made in a frame loop does not flood the log.
            Assert.Single(lines, l => l.Contains("'Chase'"));
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void BrokenTransitionsAreLeftOutWithAWarning()
    {
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.AddListener(listen);
        try
        {
            var g = new AnimatorGraph();
            var l = g.AddLayer("Base");
            var idle = l.AddState("Idle");
            idle.AddTransition("Nowhere").WhenTrigger("Go");
            idle.AddTransition("Other");   // no condition, no exit time
            l.AddState("Other");
            var (host, a) = Make(g);
            using var _ = host;
            // Raises the trigger so that the transition to Nowhere would have its chance if it had
            // been kept.
            a.SetTrigger("Go");
            host.Step(3);
            Assert.Equal("Idle", a.GetCurrentStateName(0));
            // One warning for the missing target and one for the transition without condition or
            // exit time; the three steps add no more.
            Assert.Equal(2, lines.Count(x => x.Contains("left out")));
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void CopiesShareTheGraphButNotTheirParameters()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var template = SceneObject.CreateTemplate("zombie");
        var graph = ZombieGraph();
        template.AddComponent<Animator>().controller = graph;
        var one = EngineObject.Instantiate(template).GetComponent<Animator>();
        var two = EngineObject.Instantiate(template).GetComponent<Animator>();
        Assert.Same(graph, two.controller);
        one.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Attack", one.GetCurrentStateName(0));
        Assert.Equal("Idle", two.GetCurrentStateName(0));
        // Only the two copies are registered for animation; the template's own Animator is not
        // counted.
        Assert.Equal(2, host.World.Animation.Count);
    }

    [Fact]
    public void AnAnimatorWithoutAGraphStillHoldsParameters()
    {
        var (host, a) = Make();
        using var _ = host;
        // Dropping the graph removes layers and states, yet a parameter set afterwards is stored
        // and survives a step.
        a.controller = null;
        a.SetFloat("WalkingSpeed", 1.5f);
        host.Step();
        Assert.Equal(1.5f, a.GetFloat("WalkingSpeed"));
        Assert.Equal("", a.GetCurrentStateName(0));
        Assert.Equal(0, a.layerCount);
    }
}
