namespace Corvane;

/// <summary>The kind of a UI panel, kept on its <see cref="LuaBehaviour"/>.</summary>
public enum ViewType
{
    ViewWindow = 0,
    ViewPop = 1,
}
