using Corvane.Engine.Raylib;

namespace Corvane.Engine.Tests.Rendering;

/// <summary>A fact that needs a real window; skipped with the reason when no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.IsAvailable())
            Skip = "no display (DISPLAY and WAYLAND_DISPLAY unset): run the tests under xvfb-run to include window tests";
    }
}
