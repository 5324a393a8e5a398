namespace Corvane.Engine.Assets;

/// <summary>A bundle load in progress; done on the main thread, with a null bundle when the load failed.</summary>
public sealed class AssetBundleCreateRequest : IPendingOperation
{
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public AssetBundle? AssetBundle { get; private set; }

    internal void Complete(AssetBundle? bundle)
    {
        AssetBundle = bundle;
        IsDone = true;
    }
}
