using System.Diagnostics.CodeAnalysis;

namespace Corvane.Engine.Rendering;

[SuppressMessage("Naming", "CA1711", Justification = "Named after the clearFlags field of scene files.")]
public enum CameraClearFlags
{
    SolidColor,
    /// <summary>Clears depth and stencil only, keeping what earlier cameras drew.</summary>
    Depth,
    Nothing,
}
