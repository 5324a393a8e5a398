using Corvane.Engine.Web;

namespace Corvane;

/// <summary>
/// The requests of a pipeline stage, several in flight at once, handed back one by one in list order so
/// the stage writes, logs and reports its files exactly as it would fetching them one after another.
/// </summary>
internal sealed class OrderedFetch<T>(IReadOnlyList<string> urls, Func<string, T> request) : IDisposable
    where T : WebRequest
{
    private readonly int _inFlight = AppConst.OneFilePerFrame ? 1 : AppConst.DownloadsInFlight;
    private readonly Queue<T> _pending = new();
    private int _sent;

    /// <summary>The request of the next file; the caller owns it. The files after it are asked for meanwhile.</summary>
    public T Next()
    {
        while (_pending.Count < _inFlight && _sent < urls.Count)
            _pending.Enqueue(GameManager.Fetch(request(urls[_sent++])));
        return _pending.Dequeue();
    }

    /// <summary>Aborts the requests nobody took: after a failure nothing later is fetched to the end.</summary>
    public void Dispose()
    {
        while (_pending.TryDequeue(out var request))
            request.Dispose();
    }
}
