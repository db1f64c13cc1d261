/*
 * Checks AnimationCurve against values that can be worked out by hand. The table of cases pairs a
 * curve's name with a time and an expected value; the theory builds that curve and compares its
 * result to four decimals. Two further tests edit a curve's keys and write to the array it hands
 * out.
 */
using Holdout.Runtime;

namespace Holdout.Tests.AnimationCameras;

public class AnimationCurveTests
{
    /// <summary>
    /// The smooth values follow the cubic between two keys. Flat tangents give 3t² - 2t³, so 0.25
    /// yields 0.1875 - 0.03125 = 0.15625; a start tangent of 2 adds 2 * 0.125 to the 0.5 at half
    /// time, giving 0.75.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // builder, time, expected value
        { "linear", 0.5f, 5f },
        { "linear", 0.1f, 1f },
        { "linear", -3f, 0f },          // before the first key: held
        { "linear", 7f, 10f },          // after the last key: held
        { "easeInOut", 0.5f, 0.5f },
        { "easeInOut", 0.25f, 0.15625f },
        { "easeInOut", 0.75f, 0.84375f },
        { "constant", 0.3f, 4f },
        { "constant", 9f, 4f },
        { "tangents", 0.5f, 0.75f },    // steep start, flat arrival
        { "step", 0.5f, 0f },           // infinite tangent holds the left value
        { "step", 1f, 1f },
        { "hill", 1.5f, 5f },           // the segment of the middle key is found
        { "hill", 1f, 10f },
        { "unsorted", 0.5f, 5f },
        { "single", -1f, 3f },
        { "single", 5f, 3f },
        { "empty", 1f, 0f },
    };

    /// <summary>
    /// A misspelt name falls to the last arm and builds an empty curve, which evaluates to 0.
    /// </summary>
    private static AnimationCurve Build(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 10f),
        "easeInOut" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "constant" => AnimationCurve.Constant(0f, 1f, 4f),
        "tangents" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f)),
        "step" => new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f)),
        "hill" => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f)),
        "unsorted" => new AnimationCurve(new Keyframe(1f, 10f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f)),
        "single" => new AnimationCurve(new Keyframe(2f, 3f)),
        _ => new AnimationCurve(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesKnownPoints(string kind, float time, float expected)
        => Assert.Equal(expected, Build(kind).Evaluate(time), 4);

    [Fact]
    public void AddKeyKeepsTimeOrderAndChangesTheShape()
    {
        var c = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        int at = c.AddKey(new Keyframe(1f, 5f));
        Assert.Equal(1, at);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(5f, c.Evaluate(1f), 4);
        // Without the middle key the straight line is back, so time 1 reads 1 instead of 5.
        c.RemoveKey(1);
        Assert.Equal(1f, c.Evaluate(1f), 4);
    }

    [Fact]
    public void KeysReturnsACopy()
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var keys = c.keys;
        // Were the array shared, the curve would end at 100.
        keys[1].value = 100f;
        Assert.Equal(1f, c.Evaluate(1f));
    }
}
