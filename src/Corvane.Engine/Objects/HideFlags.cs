using System.Diagnostics.CodeAnalysis;

namespace Corvane.Engine;

/// <summary>How tools and unloading treat an object; the engine itself stores them for the host.</summary>
[SuppressMessage("Naming", "CA1711", Justification = "Named as the HideFlags property scripts set.")]
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    NotEditable = 2,
    DontSave = 4,
    DontUnloadUnusedAsset = 8,
    HideAndDontSave = HideInHierarchy | NotEditable | DontSave | DontUnloadUnusedAsset,
}
