namespace Corvane.Engine;

/// <summary>How tools and unloading treat an object; the engine itself stores them for the host.</summary>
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
