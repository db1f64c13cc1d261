/*
 * Covers the tween system from easing curves to sequences, pooling and waiting coroutines. Tests
 * create tweens on a headless host with a fixed frame time and step it, so a number of frames
 * stands for an exact moment at which values and callbacks are checked. Much of the arithmetic
 * uses linear easing, set explicitly, so that progress equals elapsed time over duration. The
 * tween collection belongs to the host's world, and its count shows whether ended tweens have been
 * let go.
 */
using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class TweenTests
{
    public TweenTests()
    {
        Log.ToStandardError = false;
    }

    /// <summary>
    /// A frame lasts 0.1 s, so Step(5) means half a second in the tests that use this; those about
    /// punches and jumps choose finer steps.
    /// </summary>
    private static HeadlessHost Host() => new(frameTime: 0.1f);

    /// <summary>
    /// The expected numbers follow from the standard curves. InOutQuad at 0.25 is 2 × 0.25² =
    /// 0.125, InExpo at 0.5 is 2 to the power -5 = 0.03125, and OutBounce at 0.2 is 7.5625 × 0.04 =
    /// 0.3025. In and Out forms mirror each other: InBounce at 0.5 is 1 - 0.765625 = 0.234375. Back
    /// and elastic curves may leave the range from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InCirc, 0.5f, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.866025f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void EasesHaveTheirKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryEaseRunsFromZeroToOneAndBackOvershoots()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 5);
            // Just short of the end the curve must already be near 1, so special handling of t = 1
            // cannot hide a jump.
            Assert.Equal(1f, Easing.Evaluate(e, 0.99999f), 2);
        }
        float peak = 0;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f); // about 10 % past the end with the standard overshoot
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutBack, 0.5f, 0f), 5); // no overshoot: a plain cubic
        // At the midpoint the curve gives 0.875 + s / 8 for an overshoot s: 1.25 for 3 against
        // about 1.088 for the default.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.5f, 3f) > Easing.Evaluate(Ease.OutBack, 0.5f));
    }

    [Fact]
    public void MoveFollowsTheEaseAndCompletesOnceAtTheEnd()
    {
        using var host = Host();
        var o = new SceneObject("o");
        int completes = 0;
        var tw = o.transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.OutQuad).SetDelay(0.2f)
            .OnComplete(() => completes++);
        // Duration leaves out the delay of 0.2 s, and so does Elapsed further down.
        Assert.Equal(1f, tw.Duration);
        host.Step(2); // the delay
        Assert.Equal(0f, o.transform.position.X, 4);
        host.Step(5);
        // Half of the second has passed after the delay; OutQuad gives 0.75, and 0.75 × 10 = 7.5.
        Assert.Equal(7.5f, o.transform.position.X, 3);
        Assert.Equal(0.5f, tw.Elapsed, 4);
        host.Step(5);
        Assert.Equal(new Vector3(10, 0, 0), o.transform.position);
        Assert.False(tw.IsActive);
        Assert.True(tw.IsComplete);
        // Extra frames after the end would expose a second completion or a tween still held by the
        // world.
        host.Step(3);
        Assert.Equal(1, completes);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void StartValuesAreReadWhenTheTweenStarts()
    {
        using var host = Host();
        var o = new SceneObject("o");
        var tw = o.transform.TweenMoveX(4, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        o.transform.position = new Vector3(2, 1, 0); // moved after the tween was made
        // One second less the 0.5 s delay leaves the tween halfway from the new start: 2 + (4 - 2)
        // / 2 = 3. Had the start been read at creation, X would be 2.
        host.Step(10);
        Assert.Equal(3f, o.transform.position.X, 3);
        Assert.Equal(1f, o.transform.position.Y); // other axes untouched

        host.Step(5);
        // Relative, so (0, 0, 5) is added to where the object stands, (4, 1, 0), and the end is
        // (4, 1, 5).
        var rel = o.transform.TweenLocalMove(new Vector3(0, 0, 5), 1f).SetRelative().SetEase(Ease.Linear);
        host.Step(20);
        Assert.Equal(new Vector3(4, 1, 5), o.transform.localPosition);
    }

    [Fact]
    public void ValueTweensOfEveryKindStartWhereTheValueStandsAndAddARelativeEnd()
    {
        using var host = Host();
        float f = 0;
        Vector2 v2 = default;
        Vector3 v3 = default;
        var c = Color.Clear;
        // The first two tweens have absolute ends and the last two relative ones, while all four
        // share the same delay and so read their starts after the changes below.
        Tweens.To(() => f, x => f = x, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(4, 8), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tweens.To(() => v3, x => v3 = x, new Vector3(4, 8, 12), 1f).SetRelative().SetEase(Ease.Linear).SetDelay(0.5f);
        Tweens.To(() => c, x => c = x, new Color(0.5f, 0.5f, 0.5f, 0.5f), 1f).SetRelative().SetEase(Ease.Linear).SetDelay(0.5f);
        // Moved after the tweens were made, before they start.
        f = 2;
        v2 = new Vector2(2, 0);
        v3 = new Vector3(1, 1, 1);
        c = new Color(0.5f, 0f, 0f, 0.5f);

        host.Step(10); // halfway
        Assert.Equal(3f, f, 3);
        Assert.Equal(3f, v2.X, 3);
        Assert.Equal(4f, v2.Y, 3);
        // The relative end is (1, 1, 1) + (4, 8, 12) = (5, 9, 13), and halfway there from the
        // start is (3, 5, 7).
        Assert.Equal(new Vector3(3, 5, 7), v3);
        Assert.Equal(0.25f, c.g, 3);

        host.Step(10);
        Assert.Equal(4f, f);
        Assert.Equal(new Vector2(4, 8), v2);
        Assert.Equal(new Vector3(5, 9, 13), v3);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), c);
    }

    /// <summary>
    /// At 1.2 s the second loop is 0.2 in: Restart gives 2, Yoyo runs backwards to 8, and
    /// Incremental adds the finished loop for 12. With two yoyo loops the tween is over at 2 s,
    /// back at 0, so the value at 2.5 s is already the final one.
    /// </summary>
    [Theory]
    // loop kind, loops, value at 1.2 s, value at 2.5 s, final value
    [InlineData(LoopType.Restart, 3, 2f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 8f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 8f, 0f, 0f)]
    [InlineData(LoopType.Incremental, 3, 12f, 25f, 30f)]
    public void LoopsRestartGoBackAndForthOrAddUp(LoopType type, int loops, float at12, float at25, float final)
    {
        using var host = Host();
        float v = -1;
        int steps = 0;
        var tw = Tweens.Value(0, 10, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        host.Step(12);
        Assert.Equal(at12, v, 3);
        host.Step(13);
        Assert.Equal(at25, v, 3);
        host.Step(20);
        Assert.Equal(final, v, 3);
        Assert.False(tw.IsActive);
        // The last loop reports completion and not a step, so three loops give two step callbacks.
        Assert.Equal(loops - 1, steps);
    }

    [Fact]
    public void EndlessLoopsRunUntilKilledAndKillByTargetCanComplete()
    {
        using var host = Host();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var bob = a.transform.TweenLocalMoveY(1, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var grow = b.transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        int grown = 0;
        grow.OnComplete(() => grown++);
        // A hundred seconds is 200 passes of the endless tween, while the one-second scale tween
        // has long completed by itself.
        host.Step(1000);
        Assert.True(bob.IsActive);

        // Kill returns how many tweens it stopped. The tween is inactive at once, but the count is
        // read after another frame.
        Assert.Equal(1, Tweens.Kill(a.transform));
        Assert.False(bob.IsActive);
        host.Step();
        Assert.Equal(0, host.World.Tweens.Count);

        grow = b.transform.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => grown++);
        host.Step(5);
        // With complete set, the target jumps to its end value and OnComplete fires, although just
        // half of the second has passed.
        Tweens.Kill(b.transform, complete: true);
        Assert.Equal(new Vector3(3), b.transform.localScale);
        Assert.Equal(2, grown); // the first grow completed by itself, the second through the kill

        var c = new SceneObject("c");
        c.transform.TweenScale(5f, 1f);
        host.Step(5);
        var half = c.transform.localScale;
        c.transform.KillTweens();
        host.Step(10);
        Assert.Equal(half, c.transform.localScale); // killed without completing: stays where it was
    }

    /// <summary>
    /// Scaled tweens advance by frame time × Time.timeScale × Tweens.timeScale, real-time ones by
    /// frame time alone.
    /// </summary>
    [Fact]
    public void TweenTimeScaleSlowsScaledTweensAndRealTimeTweensIgnoreBothScales()
    {
        using var host = Host();
        float scaled = 0, real = 0, delayedAt = -1;
        Tweens.Value(0, 1, 1f, x => scaled = x).SetEase(Ease.Linear);
        Tweens.Value(0, 1, 1f, x => real = x).SetEase(Ease.Linear).SetUpdate(true);
        Tweens.DelayedCall(0.5f, () => delayedAt = host.World.Time.unscaledTime, realTime: true);
        Tweens.timeScale = 0.5f;
        host.Step(5);
        // Five frames are 0.5 s of real time, halved to 0.25 for the scaled tween.
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(0.5f, real, 3);
        Assert.Equal(0.5f, delayedAt, 3);

        Time.timeScale = 0f; // the game paused: scaled tweens hold, real-time ones go on
        host.Step(3);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(0.8f, real, 3);

        Time.timeScale = 2f;
        Tweens.timeScale = 0.5f;
        // The scales 2 and 0.5 cancel out, so two frames add a full 0.2 to the held 0.25.
        host.Step(2);
        Assert.Equal(0.45f, scaled, 3);
    }

    [Fact]
    public void SequencePlaysPartsInTurnWithCallbacks()
    {
        using var host = Host();
        var o = new SceneObject("o");
        var seen = new List<string>();
        var seq = Tweens.Sequence();
        seq.AppendCallback(() => seen.Add($"begin x={o.transform.position.X:0.##}"))
            .Append(o.transform.TweenMoveX(2, 1f).SetEase(Ease.Linear).OnComplete(() => seen.Add("moved")))
            .Join(o.transform.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => seen.Add($"middle x={o.transform.position.X:0.##}"))
            .Append(o.transform.TweenMoveX(6, 1f).SetEase(Ease.Linear)) // starts from where the first move ended
            .InsertCallback(0.5f, () => seen.Add("half"))
            .OnComplete(() => seen.Add("done"));
        // Move 1 s, interval 0.5 s and move 1 s make 2.5 s. The joined scale runs beside the first
        // move and adds nothing, and callbacks take no time.
        Assert.Equal(2.5f, seq.Duration, 4);
        Assert.Equal(0, host.World.Tweens.Count - 1); // the parts run inside the sequence only

        // At 0.5 s the first move is halfway to 2, while the joined scale, half as long, is
        // already finished.
        host.Step(5);
        Assert.Equal(1f, o.transform.position.X, 3);
        Assert.Equal(new Vector3(2), o.transform.localScale);
        host.Step(15);
        // At 2 s the second move is halfway. It starts at 1.5 s from x = 2, so x is 2 + (6 - 2) /
        // 2 = 4; a start read when the sequence was built would give 3.
        Assert.Equal(4f, o.transform.position.X, 3);
        host.Step(10);
        Assert.Equal(6f, o.transform.position.X, 3);
        // The order follows the timeline and not the order of the calls: half was inserted last
        // but fires at 0.5 s, ahead of moved at 1 s.
        Assert.Equal(new[] { "begin x=0", "half", "moved", "middle x=2", "done" }, seen);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void LoopingSequenceRewindsAndFiresCallbacksEachLoop()
    {
        using var host = Host();
        var o = new SceneObject("o");
        int begins = 0, ends = 0;
        var seq = Tweens.Sequence();
        seq.AppendCallback(() => begins++)
            .Append(o.transform.TweenMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(o.transform.TweenMoveY(1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ends++)
            .SetLoops(3);
        host.Step(13); // 1.3 s: second loop, 0.3 s in
        Assert.Equal(2, begins);
        Assert.Equal(1, ends);
        // One loop lasts 1 s, so the X move is 0.3 of its 0.5 s into the second loop: 0.6.
        Assert.Equal(0.6f, o.transform.position.X, 3);
        Assert.Equal(0f, o.transform.position.Y, 3); // rewound: the second move is back at its start
        host.Step(20);
        Assert.Equal(3, begins);
        Assert.Equal(3, ends);
        Assert.Equal(new Vector3(1, 1, 0), o.transform.position);

        // A yoyo sequence plays back to the start.
        var s2 = Tweens.Sequence().Append(o.transform.TweenMoveX(3, 1f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // At 1.5 s the yoyo is halfway through its way back from 3 to 1, hence 2.
        host.Step(15);
        Assert.Equal(2f, o.transform.position.X, 3);
        host.Step(10);
        Assert.Equal(1f, o.transform.position.X, 3);
        Assert.False(s2.IsActive);

        // A part given loops after it was added still plays them all.
        var part = o.transform.TweenMoveZ(1, 0.5f).SetEase(Ease.Linear);
        var s3 = Tweens.Sequence().Append(part);
        // Changing the part after Append lengthens it from 0.5 to 1 s, so the sequence cannot rely
        // on a length taken when the part was added. At 0.7 s the part is 0.2 s into its return: 1
        // - 0.4 = 0.6.
        part.SetLoops(2, LoopType.Yoyo);
        host.Step(7);
        Assert.True(s3.IsActive);
        Assert.Equal(0.6f, o.transform.position.Z, 3);
        host.Step(4);
        Assert.False(s3.IsActive);
        Assert.Equal(0f, o.transform.position.Z, 3);
    }

    [Fact]
    public void ADestroyedTargetStopsItsTweensQuietly()
    {
        using var host = Host();
        var errors = new List<string>();
        // Collects just the log lines that begin with error, because a lost target must not be
        // reported as a failure.
        Action<string> listen = l => { if (l.StartsWith("error")) errors.Add(l); };
        Log.AddListener(listen);
        try
        {
            var coin = new SceneObject("coin");
            var other = new SceneObject("other");
            bool completed = false, killed = false;
            var flight = coin.transform.TweenMove(new Vector3(0, 0, 10), 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
            var seq = Tweens.Sequence()
                .Append(coin.transform.TweenScale(2f, 0.5f))
                .Append(other.transform.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear));
            host.Step(3);
            // Comes 0.3 s in, in the middle of both the flight and the sequence's first part, so
            // each has to notice a target that vanished while being moved.
            EngineObject.Destroy(coin);
            host.Step(10);
            Assert.False(completed);
            // The kill callback still fires, so cleanup placed there happens even though
            // completion is not reported.
            Assert.True(killed);
            Assert.False(flight.IsActive);
            Assert.Empty(errors);
            Assert.Equal(1f, other.transform.position.X, 3); // the sequence went on without the lost part
            Assert.False(seq.IsActive);
        }
        finally
        {
            Log.RemoveListener(listen);
        }
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndOtherTweensGoOn()
    {
        using var host = Host();
        float v = 0;
        Tweens.Value(0, 1, 0.5f, _ => throw new InvalidOperationException("bad setter"));
        Tweens.Value(0, 1, 0.5f, x => v = x).OnUpdate(() => throw new InvalidOperationException("bad update"));
        host.Step(10);
        Assert.Equal(1f, v);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void PunchSwingsShrinkAndComeBackToRest()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var o = new SceneObject("o");
        o.transform.localScale = Vector3.One;
        o.transform.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 10, elasticity: 1f);
        var samples = new List<float>();
        // Stores the distance from the resting scale of 1, so 0 means rest and a negative sample
        // means a swing below it.
        for (int i = 0; i < 100; i++) { host.Step(); samples.Add(o.transform.localScale.X - 1f); }
        // Exact equality: the last frame must set the rest value itself and not a nearly faded
        // swing.
        Assert.Equal(Vector3.One, o.transform.localScale);
        Assert.Equal(0.5f, samples.Take(15).Max(), 2); // first swing: the full punch, outward
        Assert.True(samples.Min() < -0.2f); // elastic: swings back past rest
        // Compares the largest swing of the second half, in either direction, with that of the
        // first, which proves that the punch dies down.
        Assert.True(samples.Skip(50).Max(MathF.Abs) < samples.Take(50).Max(MathF.Abs));

        var p = new SceneObject("p");
        p.transform.TweenPunchPosition(new Vector3(0, 1, 0), 0.5f, vibrato: 8, elasticity: 0f);
        float lowest = 0;
        // Sixty frames are 0.6 s, past the end at 0.5 s, so the lowest point is taken over the
        // whole punch.
        for (int i = 0; i < 60; i++) { host.Step(); lowest = MathF.Min(lowest, p.transform.localPosition.Y); }
        Assert.True(lowest > -1e-4f); // no elasticity: never swings past rest
        Assert.Equal(Vector3.Zero, p.transform.localPosition);
    }

    [Fact]
    public void JumpHopsAndLandsOnTheTarget()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var o = new SceneObject("o");
        // Two jumps share the second, so each hop takes 0.5 s and peaks at its middle with a
        // height of 2.
        o.transform.TweenJump(new Vector3(4, 0, 0), power: 2f, jumps: 2, duration: 1f).SetEase(Ease.Linear);
        host.Step(5); // 0.25 s: top of the first hop
        Assert.Equal(1f, o.transform.position.X, 3);
        Assert.Equal(2f, o.transform.position.Y, 3);
        host.Step(5); // between hops: on the ground
        Assert.Equal(0f, o.transform.position.Y, 3);
        host.Step(20);
        Assert.Equal(new Vector3(4, 0, 0), o.transform.position);
    }

    [Fact]
    public void RotationsTakeTheShortWayOrAddFullTurns()
    {
        using var host = Host();
        var a = new SceneObject("a");
        a.transform.rotation = MathUtil.Euler(0, 350, 0);
        a.transform.TweenRotate(new Vector3(0, 20, 0), 1f).SetEase(Ease.Linear);
        // From 350 to 20 degrees the short way is 30 degrees, so halfway is 350 + 15 = 365, the
        // same as 5.
        host.Step(5);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 5, 0), a.transform.rotation) < 0.1f); // through 0, not back round

        var spin = new SceneObject("spin");
        // A plain turn to 360 degrees would end where it began and show no motion; the add mode
        // makes a full turn of it, and incremental loops go on from the last angle.
        spin.transform.TweenLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.Step(12); // 1.2 turns
        // 1.2 × 360 = 432 degrees, which is 72 past a full turn; after 1.5 turns the remainder is
        // 180.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 72, 0), spin.transform.localRotation) < 0.1f);
        host.Step(3);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 180, 0), spin.transform.localRotation) < 0.1f);
    }

    [Fact]
    public void RecyclableTweensAreReusedCleanAndOthersNever()
    {
        using var host = Host();
        var o = new SceneObject("o");
        int calls = 0;
        var first = o.transform.TweenMoveX(5, 0.2f).SetRecyclable().SetLoops(3, LoopType.Yoyo).SetDelay(1f).OnComplete(() => calls++);
        var kept = o.transform.TweenMoveY(5, 0.2f);
        // Two seconds cover the 1 s delay and three loops of 0.2 s, so both tweens have ended
        // before the next one is asked for.
        host.Step(20);
        Assert.Equal(1, calls);

        var again = o.transform.TweenMoveZ(2, 0.5f).SetEase(Ease.Linear);
        // A reference to a recyclable tween must not be used after its end, because it may by then
        // be driving something else.
        Assert.Same(first, again); // the ended recyclable tween came back from the pool…
        host.Step(5);
        // Half a second is enough just for a clean tween: the old delay of 1 s would still hold Z
        // at 0.
        Assert.Equal(2f, o.transform.position.Z, 3); // …with none of its old delay, loops or callbacks
        Assert.Equal(1, calls);
        Assert.NotSame(kept, o.transform.TweenMoveY(0, 0.5f)); // a tween that was not marked is never reused
    }

    private sealed class FadeProbe : IFadeTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// The tween has to be set before the first frame is stepped, because Body reads it once Start
    /// has launched the coroutine.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public Tween tween;
        public readonly List<string> seen = new();
        protected internal override void Start() => StartCoroutine(Body());
        private IEnumerator Body()
        {
            seen.Add("before");
            yield return tween.WaitForCompletion();
            seen.Add($"after at {World.Time.time:0.0}");
        }
    }

    [Fact]
    public void FadesAndRoutinesWaitForCompletion()
    {
        using var host = Host();
        var panel = new FadeProbe();
        var fade = panel.TweenFade(0f, 1f).SetEase(Ease.Linear);
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.tween = fade;
        host.Step(5);
        Assert.Equal(0.5f, panel.Alpha, 3);
        // Halfway through the fade the coroutine has begun but is still held at its yield.
        Assert.Equal(new[] { "before" }, w.seen);
        host.Step(5);
        Assert.Equal(0f, panel.Alpha);
        host.Step();
        // Routines resume before tweens advance, so the waiter goes on in the frame after the fade ends.
        Assert.Equal(new[] { "before", "after at 1.1" }, w.seen);

        Tweens.Fade(panel, 1f, 1f);
        // True before any frame has passed, so a new tween counts for its target from the moment
        // it is made.
        Assert.True(Tweens.IsTweening(panel)); // a fade belongs to its target
        Assert.Equal(1, Tweens.Kill(panel));
    }
}
