using Corvane.Engine.Rendering;

namespace Corvane.Engine.Assets;

/// <summary>
/// Assets read from a bundle that was unloaded without them. They live on while anything references them;
/// the engine keeps only their backend slots, so once an asset is gone its GPU resources can be freed too.
/// Main thread only.
/// </summary>
public static class LooseAssets
{
    private const int FirstSweepAt = 64;

    private static readonly List<Entry> s_entries = [];
    private static int s_sweepAt = FirstSweepAt;

    internal static void Reset()
    {
        s_entries.Clear();
        s_sweepAt = FirstSweepAt;
    }

    /// <summary>Loose assets not yet found unreferenced (some may already be collected).</summary>
    public static int Count => s_entries.Count;

    internal static void Adopt(EngineObject asset)
    {
        var slots = new List<BackendSlot>();
        asset.AddBackendSlots(slots);
        s_entries.Add(new Entry(new WeakReference<EngineObject>(asset), [.. slots]));
        // A game that never asks still gets the resources of collected assets back, at a cost spread over adoptions.
        if (s_entries.Count >= s_sweepAt)
        {
            ReleaseCollected();
            s_sweepAt = Math.Max(FirstSweepAt, s_entries.Count * 2);
        }
    }

    /// <summary>
    /// Frees every loose asset that nothing references any more: the collector reclaims the object, the engine
    /// its backend resources. Returns how many were freed.
    /// </summary>
    public static int UnloadUnreferenced()
    {
        if (!MainThread.IsMainThread)
            throw new InvalidOperationException("unreferenced assets are unloaded on the main thread, which owns their GPU resources");
        // Only the collector knows what is still referenced; what it keeps, someone holds.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return ReleaseCollected();
    }

    private static int ReleaseCollected()
    {
        var freed = 0;
        s_entries.RemoveAll(entry =>
        {
            if (entry.Asset.TryGetTarget(out var asset))
                return !asset.IsAlive;
            foreach (var slot in entry.Slots)
                slot.Release();
            freed++;
            return true;
        });
        return freed;
    }

    private readonly record struct Entry(WeakReference<EngineObject> Asset, BackendSlot[] Slots);
}
