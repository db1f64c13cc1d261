using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class FramePacerTests
{
    [Fact]
    public void WaitsOutTheRestOfTheFrameAndMeasuresBusyAndIdle()
    {
        double now = 10.0;
        var pacer = new FramePacer(() => now) { Target = 50, WarmUpFrames = 2 };
        Assert.Equal(0.02, pacer.BeginFrame(), 9); // the first frame: the target's frame time
        double busy = 0.005, wait = 0;
        for (int i = 0; i < 40; i++)
        {
            now += busy;
            wait = pacer.EndWork();
            now += wait;
            Assert.Equal(0.02, pacer.BeginFrame(), 9);
        }
        Assert.Equal(0.015, wait, 9);
        Assert.Equal(0.005, pacer.BusySeconds, 6);
        Assert.Equal(0.75, pacer.IdleFraction, 6);
        Assert.Equal(50.0, pacer.FramesPerSecond, 6);
        var run = pacer.Run;
        Assert.Equal((50.0, 5.0, 0.75), (Math.Round(run.fps, 6), Math.Round(run.busyMs, 6), Math.Round(run.idle, 6)));

        // Frames that take longer than the target: no wait, nothing idle, the rate they really run at.
        for (int i = 0; i < 60; i++)
        {
            now += 0.04;
            Assert.Equal(0.0, pacer.EndWork());
            pacer.BeginFrame();
        }
        Assert.Equal(0.0, pacer.IdleFraction);
        Assert.Equal(25.0, pacer.FramesPerSecond, 1);
    }

    [Fact]
    public void ProcessorTimeIsCountedOverTheFramesAfterTheWarmUpOnly()
    {
        double now = 0, thread = 0, process = 0;
        var pacer = new FramePacer(() => now, () => thread, () => process) { Target = 60, WarmUpFrames = 3 };
        for (int i = 0; i < 23; i++)
        {
            pacer.BeginFrame();
            // The warm-up frames cost far more (first compiles); after it each frame costs 2 ms on the main thread
            // and 7 ms over the whole process, some of it while the main thread waits.
            double main = i < 3 ? 0.050 : 0.002, all = i < 3 ? 0.200 : 0.007;
            thread += main;
            process += all - 0.001;
            now += 0.004;
            pacer.EndWork();
            process += 0.001;
            now += 0.012;
        }
        Assert.Equal(20, pacer.Run.frames);
        Assert.Equal(2.0, pacer.RunCpuMs, 6);
        Assert.Equal(7.0, pacer.RunProcessCpuMs, 6);
        Assert.True(double.IsNaN(new FramePacer(() => now).RunProcessCpuMs));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI Intel(R) HD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ASoftwareDriverIsToldByItsName(string renderer, bool software)
        => Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}
