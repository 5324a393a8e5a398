using Corvane.Engine.Raylib;

namespace Corvane.TestSupport.Display;

/// <summary>A fact that needs a real window; skipped with the reason when no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display (DISPLAY and WAYLAND_DISPLAY unset): run the tests under xvfb-run to include window tests";

    public DisplayFactAttribute()
    {
        if (!DisplayCheck.IsAvailable())
            Skip = NoDisplay;
    }
}

/// <summary>A theory that needs a real window; skipped with the reason when no display exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayCheck.IsAvailable())
            Skip = DisplayFactAttribute.NoDisplay;
    }
}
