/*
 * Checks the command line parser of the desktop window. Parse returns an options object with a
 * null error, or null with a readable reason, so callers can tell failure by either result.
 * TryParseSize, which reads the width and height text, is also tested directly.
 */
using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOptionWithSpaceOrEquals()
    {
        // Both spellings are mixed on purpose. --fps is followed at once by --scene, which shows
        // that a switch does not swallow the next argument, and --seed=-7 shows that a leading
        // minus is accepted in a value.
        var o = DesktopOptions.Parse(["--frames", "300", "--screenshot=/tmp/a.png", "--size", "720x1280",
            "--data-dir", "/tmp/d", "--seed=-7", "--fps", "--scene", "Demo", "--fixed-step", "--msaa", "off"], out var error);
        Assert.Null(error);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.ShowFps);
        Assert.Equal("Demo", o.Scene);
        Assert.True(o.FixedStep);
        Assert.False(o.Msaa);
        Assert.True(DesktopOptions.Parse(["--msaa=on"], out _).Msaa);
        // --status is accepted only beside --headless here; alone it is among the rejected cases
        // below.
        var headless = DesktopOptions.Parse(["--headless", "--status"], out _);
        Assert.True(headless.Headless && headless.Status);
    }

    [Fact]
    public void DefaultsToAPortraitWindowThatRunsUntilClosed()
    {
        var o = DesktopOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.Equal((540, 960, 0, 0), (o.Width, o.Height, o.Frames, o.Seed));
        Assert.Null(o.Screenshot);
        Assert.Null(o.DataDir);
        Assert.False(o.ShowFps);
        // Msaa has three states, so null must stay distinct from an explicit off, which gives
        // false.
        Assert.Null(o.Msaa); // chosen by the driver
    }

    /// <summary>
    /// Covers unknown names, missing or empty values, numbers out of range and combinations that
    /// clash. A size can be well formed and still fail: 10x10 is refused, while 64x64 is accepted
    /// below.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "10x10")]
    [InlineData("--seed", "1.5")]
    [InlineData("--msaa")]
    [InlineData("--msaa", "yes")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir", "")]
    [InlineData("--scene")]
    [InlineData("--export-sounds")]
    [InlineData("frames", "10")]
    [InlineData("--status")]
    [InlineData("--headless", "--screenshot", "/tmp/a.png")]
    public void RejectsMistakesWithAReason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The separator may be a small or a capital X.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1280X720", 1280, 720)]
    [InlineData("64x64", 64, 64)]
    public void ReadsSizes(string text, int w, int h)
    {
        Assert.True(DesktopOptions.TryParseSize(text, out int width, out int height));
        Assert.Equal((w, h), (width, height));
    }
}
