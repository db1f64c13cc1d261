/*
 * Checks how WindowStartProblem.Classify sorts log lines while a window starts: a failure that
 * leaves no window becomes one message with its reason and a hint, and everything else gives null.
 */
using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class WindowStartProblemTests
{
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :105", "X11: Failed to open display :105")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Failed to initialize GLFW", "Failed to initialize GLFW")]
    [InlineData("GLFW: Failed to initialize Window", "Failed to initialize Window")]
    public void AWindowLayerFailureEndsTheStartWithItsReason(string line, string reason)
    {
        // The reason is the text after "Description: ", or after "GLFW: " when there is no code.
        // It keeps its own colons, as in "open display :105".
        Assert.Equal($"could not open a window: {reason} ({WindowStartProblem.Hint})", WindowStartProblem.Classify(line));
    }

    /// <summary>
    /// Neither an error code nor the words "Failed to" are enough by themselves: some lines here
    /// have them and still give null. A code that is no number, an empty line and null must pass
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65548 Description: X11: The platform does not support setting the window position")]
    [InlineData("GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable")]
    [InlineData("GLFW: Error: 65540 Description: Invalid window hint")]
    [InlineData("GLFW: Failed to determine Monitor to center Window")]
    [InlineData("GLFW: Error: notanumber Description: x")]
    [InlineData("DISPLAY: Device initialized successfully")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherMessagesLeaveTheWindowAlone(string line)
    {
        Assert.Null(WindowStartProblem.Classify(line));
    }
}
