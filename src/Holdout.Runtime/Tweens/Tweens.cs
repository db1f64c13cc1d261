/*
 * Gives game code static calls that build tweens and hand them to the tween engine of the current
 * world. A factory checks its arguments, makes the tween and passes it to the engine's Add, which
 * only appends it to the active list; values move later, when the engine advances. The transform
 * extensions end in the same Add, but the move, rotate and scale ones first rent a tween from the
 * engine's pool. Nothing is stored here: the running tweens, the pool and the time scale belong to
 * the engine.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Makes tweens in the current world's <see cref="TweenEngine"/>.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up anew on each call, so a call follows a change of world. Without a current world
    /// even Kill, IsTweening and reading timeScale throw.
    /// </summary>
    private static TweenEngine Engine => (World.Current ?? throw new InvalidOperationException("tweens need a running world")).Tweens;

    /// <summary>The tween time scale of the current world: scaled tweens run this much faster.</summary>
    public static float timeScale
    {
        get => Engine.timeScale;
        // Stored as given, but Advance runs any value that is not above zero as 0: after setting
        // -1, scaled tweens stand still while the getter still returns -1. Real-time tweens ignore
        // it.
        set => Engine.timeScale = value;
    }

    /// <summary>
    /// The getter runs at the tween's startup, not here, so the start is the value at that moment.
    /// No target is set here, so Kill by target finds the tween only once it has been given one.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
        => Engine.Add(new FloatTween(Need(getter), Need(setter), to, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Engine.Add(new Vector3Tween(Need(getter), Need(setter), to, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Engine.Add(new Vector2Tween(Need(getter), Need(setter), to, duration));

    /// <summary>
    /// Blends all four channels, alpha included, without clamping, so an ease that overshoots can
    /// pass values outside the range between the two colours.
    /// </summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Engine.Add(new ColorTween(Need(getter), Need(setter), to, duration));

    /// <summary>Calls <paramref name="onValue"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
        => Engine.Add(new FloatTween(from, to, duration, Need(onValue)));

    /// <summary>
    /// The faded object becomes the tween's target, so Kill finds it by that same reference. Fading
    /// from 1 to 0 sets an alpha of 0.75 at eased 0.25.
    /// </summary>
    public static Tween Fade(IFadeTarget target, float to, float duration)
        => Engine.Add(new FadeTween(Need(target), to, duration));

    /// <summary>
    /// The engine ticks the sequence itself; a tween that has a parent is skipped by Advance and
    /// dropped from the active list at the next compaction.
    /// </summary>
    public static Sequence Sequence() => Engine.Add(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled (or real) time.</summary>
    public static Tween DelayedCall(float delay, Action action, bool realTime = false)
        => Engine.Add(new Tween(0f)).SetDelay(delay).SetUpdate(realTime).OnComplete(Need(action));

    /// <summary>
    /// Matches by reference, not equality, and returns 0 for null. Tweens inside a sequence are
    /// passed over.
    /// </summary>
    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    public static bool IsTweening(object target) => Engine.IsTweening(target);

    /// <summary>
    /// Fails at the faulty call; a null delegate would otherwise fail frames later inside Advance,
    /// which logs the error and kills the tween. The exception carries the type's name, not the
    /// parameter's.
    /// </summary>
    private static T Need<T>(T value) where T : class => value ?? throw new ArgumentNullException(typeof(T).Name);

    internal static Tween Add(Tween t) => Engine.Add(t);

    /// <summary>
    /// A rented tween can return to the pool only through the active list, so it must be set up
    /// with Init and then passed to Add.
    /// </summary>
    internal static TransformTween RentTransformTween() => Engine.RentTransformTween();
}

/// <summary>Tweens on transforms; each has the transform as its target.</summary>
public static class TransformTweenExtensions
{
    private static Tween T(Transform tr, TransformChannel c, Vector3 to, float d, RotateMode mode = RotateMode.Fast)
        => Tweens.Add(Tweens.RentTransformTween().Init(tr ?? throw new ArgumentNullException(nameof(tr)), c, to, d, mode));

    public static Tween TweenMove(this Transform tr, Vector3 to, float duration) => T(tr, TransformChannel.Position, to, duration);
    /// <summary>
    /// The number fills all three components, so the one the channel names holds it: 5 becomes (5,
    /// 5, 5) with PositionX.
    /// </summary>
    public static Tween TweenMoveX(this Transform tr, float to, float duration) => T(tr, TransformChannel.PositionX, new Vector3(to), duration);
    public static Tween TweenMoveY(this Transform tr, float to, float duration) => T(tr, TransformChannel.PositionY, new Vector3(to), duration);
    public static Tween TweenMoveZ(this Transform tr, float to, float duration) => T(tr, TransformChannel.PositionZ, new Vector3(to), duration);
    public static Tween TweenLocalMove(this Transform tr, Vector3 to, float duration) => T(tr, TransformChannel.LocalPosition, to, duration);
    public static Tween TweenLocalMoveX(this Transform tr, float to, float duration) => T(tr, TransformChannel.LocalPositionX, new Vector3(to), duration);
    public static Tween TweenLocalMoveY(this Transform tr, float to, float duration) => T(tr, TransformChannel.LocalPositionY, new Vector3(to), duration);
    public static Tween TweenLocalMoveZ(this Transform tr, float to, float duration) => T(tr, TransformChannel.LocalPositionZ, new Vector3(to), duration);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tween TweenRotate(this Transform tr, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => T(tr, TransformChannel.Rotation, euler, duration, mode);

    public static Tween TweenLocalRotate(this Transform tr, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => T(tr, TransformChannel.LocalRotation, euler, duration, mode);

    /// <summary>
    /// Goes around T because its end is a quaternion and takes no RotateMode.
    /// </summary>
    public static Tween TweenRotateQuaternion(this Transform tr, Quaternion to, float duration)
        => Tweens.Add(Tweens.RentTransformTween().Init(tr ?? throw new ArgumentNullException(nameof(tr)), TransformChannel.Rotation, to, duration));

    public static Tween TweenLocalRotateQuaternion(this Transform tr, Quaternion to, float duration)
        => Tweens.Add(Tweens.RentTransformTween().Init(tr ?? throw new ArgumentNullException(nameof(tr)), TransformChannel.LocalRotation, to, duration));

    /// <summary>Scales the local scale.</summary>
    public static Tween TweenScale(this Transform tr, Vector3 to, float duration) => T(tr, TransformChannel.Scale, to, duration);
    public static Tween TweenScale(this Transform tr, float to, float duration) => T(tr, TransformChannel.Scale, new Vector3(to), duration);

    /// <summary>
    /// Made new for each call, not rented from the pool.
    /// </summary>
    public static Tween TweenPunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Add(new PunchTween(tr ?? throw new ArgumentNullException(nameof(tr)), PunchChannel.Scale, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local position.</summary>
    public static Tween TweenPunchPosition(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Add(new PunchTween(tr ?? throw new ArgumentNullException(nameof(tr)), PunchChannel.Position, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local rotation by Euler angles (degrees).</summary>
    public static Tween TweenPunchRotation(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Add(new PunchTween(tr ?? throw new ArgumentNullException(nameof(tr)), PunchChannel.Rotation, punch, duration, vibrato, elasticity));

    /// <summary>Hops to a world position.</summary>
    public static Tween TweenJump(this Transform tr, Vector3 to, float power, int jumps, float duration)
        => Tweens.Add(new JumpTween(tr ?? throw new ArgumentNullException(nameof(tr)), to, power, jumps, duration));

    /// <summary>
    /// The target is the fade object, not a transform, so KillTweens on a transform does not reach
    /// this tween.
    /// </summary>
    public static Tween TweenFade(this IFadeTarget target, float to, float duration) => Tweens.Fade(target, to, duration);

    /// <summary>Kills the tweens of this transform.</summary>
    public static int KillTweens(this Transform tr, bool complete = false) => Tweens.Kill(tr, complete);
}
