using Corvane.Desktop.Window;

namespace Corvane.Desktop.Tests.Window;

public class DisplayCheckTests
{
    // While the window is being made, these reports from the window library mean there will be no window (raylib
    // would go on regardless and crash); anything else is left to run.
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :100", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken", false)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false)]
    [InlineData("GLFW: Error: x Description: odd", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    public void Window_library_reports_that_leave_no_window_are_told_apart(string message, bool fatal) =>
        Assert.Equal(fatal, DisplayCheck.IsWindowFailure(message));
}
