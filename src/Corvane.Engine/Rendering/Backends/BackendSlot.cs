namespace Corvane.Engine.Rendering;

/// <summary>
/// Where a backend keeps its resource for one texture or shader pass. It lives apart from its owner so the
/// engine can still free the resource after the owner was collected (see <see cref="Assets.LooseAssets"/>).
/// </summary>
internal sealed class BackendSlot
{
    public IDisposable? Handle { get; set; }

    /// <summary>Disposes the resource, if any, and empties the slot.</summary>
    public void Release()
    {
        var handle = Handle;
        Handle = null;
        handle?.Dispose();
    }
}
