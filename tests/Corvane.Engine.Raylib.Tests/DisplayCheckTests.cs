/*
 * Checks that DisplayCheck.IsAvailable finds a display when either variable has a value, and none
 * when both are null or blank.
 */
using Corvane.Engine.Raylib;

namespace Corvane.Engine.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void ADisplayIsNamedByX11OrWayland(string? display, string? wayland, bool expected)
    {
        // The lookup reads this dictionary, so the machine's own variables have no effect.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(expected, DisplayCheck.IsAvailable(name => environment.GetValueOrDefault(name)));
    }
}
