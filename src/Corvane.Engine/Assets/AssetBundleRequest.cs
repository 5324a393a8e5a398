namespace Corvane.Engine.Assets;

/// <summary>An asset read in progress; done on the main thread, with a null asset when the bundle has no such asset.</summary>
public sealed class AssetBundleRequest : IPendingOperation
{
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public EngineObject? Asset { get; private set; }

    internal void Complete(EngineObject? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}
