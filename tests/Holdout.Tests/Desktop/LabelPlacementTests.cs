using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class LabelPlacementTests
{
    // A label 100 pixels wide in a window 400 wide: its left edge when centred on the point is point - 50.
    [Theory]
    [InlineData(200f, 150f)]   // well inside: centred on its point
    [InlineData(20f, 4f)]      // its words would start off the left side: pulled in, a margin from the side
    [InlineData(390f, 296f)]   // ... and off the right side
    [InlineData(2f, 2f)]       // the point nears the side: the label starts on it
    [InlineData(-30f, -30f)]   // the point has left: the label's end follows it out
    [InlineData(430f, 330f)]
    public void ALabelIsPulledInsideTheWindowAndSlidesOutWithItsPoint(float anchor, float expectedLeft)
    {
        Assert.Equal(expectedLeft, LabelPlacement.KeepInside(anchor, anchor - 50f, 100f, 400f));
    }

    [Fact]
    public void ALabelWiderThanTheWindowStaysCentred()
    {
        Assert.Equal(-100f, LabelPlacement.KeepInside(200f, -100f, 600f, 400f));
    }

    [Fact]
    public void ThePlaceChangesSmoothlyAsThePointCrossesTheSide()
    {
        float last = LabelPlacement.KeepInside(60f, 10f, 100f, 400f);
        for (float x = 60f; x >= -80f; x -= 0.5f)
        {
            float left = LabelPlacement.KeepInside(x, x - 50f, 100f, 400f);
            Assert.InRange(last - left, 0f, 0.5f + 1e-3f);
            last = left;
        }
    }
}
