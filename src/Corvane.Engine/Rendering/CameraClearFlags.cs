namespace Corvane.Engine.Rendering;

public enum CameraClearFlags
{
    SolidColor,
    /// <summary>Clears depth and stencil only, keeping what earlier cameras drew.</summary>
    Depth,
    Nothing,
}
