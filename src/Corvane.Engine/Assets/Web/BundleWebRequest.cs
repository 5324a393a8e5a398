using Corvane.Engine.Assets.Format;
using Corvane.Engine.Web;
using ICSharpCode.SharpZipLib.Checksum;

namespace Corvane.Engine.Assets.Web;

/// <summary>
/// Fetches a bundle with the engine's web request and loads it. With a valid content hash the bytes are kept
/// in the device's bundle cache and a later request for that hash loads the cached copy without the network.
/// A checksum other than 0 is the CRC-32 the bytes must have. Completes on the main thread.
/// </summary>
public sealed class BundleWebRequest : IPendingOperation, IDisposable
{
    private readonly TaskCompletionSource _fetched = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile Fetch? _fetch;
    private volatile bool _disposed;

    private BundleWebRequest(string url, Hash128 hash, uint checksum)
    {
        Url = url;
        Hash = hash;
        Checksum = checksum;
    }

    public static BundleWebRequest Get(string url, Hash128 hash, uint checksum)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var request = new BundleWebRequest(url, hash, checksum);
        _ = Task.Run(request.RunAsync);
        return request;
    }

    public string Url { get; }

    public Hash128 Hash { get; }

    public uint Checksum { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : _fetch?.Progress ?? 0f;

    public bool IsNetworkError { get; private set; }

    public bool IsHttpError { get; private set; }

    /// <summary>The bytes arrived but are no usable bundle (checksum mismatch, not a bundle, name already loaded).</summary>
    public bool IsDataError { get; private set; }

    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>True when the bundle came from the cache and no request went out.</summary>
    public bool FromCache { get; private set; }

    /// <summary>The loaded bundle once done, or null when anything failed.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Stops a fetch in flight. A bundle that loaded stays loaded: it belongs to whoever took it.</summary>
    public void Dispose()
    {
        _disposed = true;
        _fetch?.Abort();
    }

    private async Task RunAsync()
    {
        Outcome outcome;
        try
        {
            outcome = await ObtainAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            outcome = new Outcome { DataError = "Cannot load bundle from " + Url + ": " + e.Message };
        }
        MainThread.Post(() => Complete(outcome));
    }

    private async Task<Outcome> ObtainAsync()
    {
        if (BundleCache.TryRead(Hash) is { } cached)
            return Parse(cached, fromCache: true, code: 0);

        var fetch = new Fetch(Url, _fetched);
        _fetch = fetch;
        if (_disposed)
            fetch.Abort();
        fetch.Send();
        await _fetched.Task.ConfigureAwait(false);
        if (fetch.IsNetworkError || fetch.IsHttpError)
            return new Outcome { Code = fetch.ResponseCode, NetworkError = fetch.IsNetworkError, HttpError = fetch.IsHttpError, Error = fetch.Error };

        var data = fetch.Data;
        if (Checksum != 0)
        {
            var crc = new Crc32();
            crc.Update(data);
            if ((uint)crc.Value != Checksum)
                return new Outcome { Code = fetch.ResponseCode, DataError = $"CRC mismatch for bundle from {Url}: expected {Checksum}, got {(uint)crc.Value}" };
        }
        var outcome = Parse(data, fromCache: false, fetch.ResponseCode);
        // A stopped request writes nothing more: its device may already be going away.
        if (outcome.File is not null && !_disposed)
            BundleCache.Store(Hash, data);
        return outcome;
    }

    private Outcome Parse(byte[] data, bool fromCache, long code)
    {
        try
        {
            return new Outcome { Code = code, File = BundleFile.Parse(data, Url), FromCache = fromCache };
        }
        catch (InvalidDataException e)
        {
            return new Outcome { Code = code, DataError = e.Message, FromCache = fromCache };
        }
    }

    private void Complete(Outcome outcome)
    {
        ResponseCode = outcome.Code;
        IsNetworkError = outcome.NetworkError;
        IsHttpError = outcome.HttpError;
        FromCache = outcome.FromCache;
        Error = outcome.Error;
        if (outcome.DataError is { } dataError)
        {
            IsDataError = true;
            Error = dataError;
            Log.Error(dataError);
        }
        else if (outcome.File is { } file && !_disposed)
        {
            AssetBundle = AssetBundle.Register(file, Url);
            if (AssetBundle is null)
            {
                IsDataError = true;
                Error = $"bundle '{file.Name}' is already loaded";
            }
        }
        _fetch?.Dispose();
        IsDone = true;
    }

    private sealed class Outcome
    {
        public long Code { get; init; }

        public bool NetworkError { get; init; }

        public bool HttpError { get; init; }

        public string? Error { get; init; }

        public string? DataError { get; init; }

        public BundleFile? File { get; init; }

        public bool FromCache { get; init; }
    }

    // Runs its completion on the main thread; the worker waiting on it continues from there.
    private sealed class Fetch(string url, TaskCompletionSource done) : WebRequest(url)
    {
        protected override void OnCompleted() => done.TrySetResult();
    }
}
