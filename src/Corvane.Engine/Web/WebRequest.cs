using System.Text;

namespace Corvane.Engine.Web;

/// <summary>
/// A GET of an "http(s)://", "file://" or "jar:file://&lt;archive&gt;!/&lt;entry&gt;" URL. The fetch runs on the
/// thread pool; its outcome is applied on the main thread between frames, so a routine can yield the request
/// and every field reads consistently once <see cref="IsDone"/> is true.
/// </summary>
public class WebRequest : IPendingOperation, IDisposable
{
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource<byte[]?> _fetched = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile float _progress;
    private TimeSpan _timeout = System.Threading.Timeout.InfiniteTimeSpan;
    private TimeSpan _readTimeout = System.Threading.Timeout.InfiniteTimeSpan;
    private bool _sent;
    private bool _disposed;
    private string? _text;
    private DownloadHandler? _downloadHandler;

    public WebRequest(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
    }

    /// <summary>Creates and sends a GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new WebRequest(url).Send();

    public string Url { get; }

    /// <summary>How long the whole request may take before it fails as a network error; infinite unless set before sending.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (_sent)
                throw new InvalidOperationException("the timeout of a web request is set before it is sent");
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a timeout is positive or infinite");
            _timeout = value;
        }
    }

    /// <summary>
    /// How long an HTTP request may wait for its headers or the next part of its body before it fails as a
    /// network error, however long the whole takes; infinite unless set before sending.
    /// </summary>
    public TimeSpan ReadTimeout
    {
        get => _readTimeout;
        set
        {
            if (_sent)
                throw new InvalidOperationException("the read timeout of a web request is set before it is sent");
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a read timeout is positive or infinite");
            _readTimeout = value;
        }
    }

    public bool IsDone { get; private set; }

    /// <summary>How much of the body has arrived, 0 to 1; stays 0 while the length is unknown, and is 1 once done.</summary>
    public float Progress => IsDone ? 1f : _progress;

    /// <summary>The destination could not be reached or read, the request timed out or was aborted.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The destination answered with an error status (400 or above); a missing local file or entry counts as 404.</summary>
    public bool IsHttpError { get; private set; }

    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The body: empty until done, and after a network error.</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>
    /// Completes on a worker the moment the fetch ends, before its outcome reaches the main thread: the body
    /// when the request succeeded, null when it failed or was aborted. For work that need not wait for a frame.
    /// </summary>
    public Task<byte[]?> Fetched => _fetched.Task;

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => _text ??= DecodeText(Data);

    /// <summary>The body seen on its own, for code that hands the download on without the request.</summary>
    public DownloadHandler DownloadHandler => _downloadHandler ??= new DownloadHandler(this);

    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
            throw new InvalidOperationException("a web request is sent once: " + Url);
        _sent = true;
        _ = Task.Run(FetchAndPostAsync);
        return this;
    }

    /// <summary>Stops the fetch; the request completes, on the main thread, as a network error "Request aborted".</summary>
    public void Abort() => _abort.Cancel();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Abort();
        Data = [];
        _text = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs on the main thread with the outcome in place, just before <see cref="IsDone"/> turns true.</summary>
    protected virtual void OnCompleted()
    {
    }

    private async Task FetchAndPostAsync()
    {
        var response = await FetchAsync().ConfigureAwait(false);
        _fetched.TrySetResult(response.IsNetworkError || response.IsHttpError ? null : response.Data);
        MainThread.Post(() => Complete(response));
    }

    private async Task<WebResponse> FetchAsync()
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        deadline.CancelAfter(_timeout);
        try
        {
            if (HttpSource.Handles(Url))
                return await HttpSource.FetchAsync(Url, p => _progress = p, _readTimeout, deadline.Token).ConfigureAwait(false);
            if (PackageArchiveSource.Handles(Url))
                return PackageArchiveSource.Fetch(Url);
            if (FileSource.Handles(Url))
                return await FileSource.FetchAsync(Url, deadline.Token).ConfigureAwait(false);
            return WebResponse.NetworkFailure("Unsupported URL: \"" + Url + "\"");
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            return WebResponse.NetworkFailure("Request aborted");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return WebResponse.NetworkFailure("Request timeout");
        }
        catch (Exception e)
        {
            return WebResponse.NetworkFailure(e.Message);
        }
    }

    private void Complete(WebResponse response)
    {
        ResponseCode = response.Code;
        Error = response.Error;
        IsNetworkError = response.IsNetworkError;
        IsHttpError = response.IsHttpError;
        Data = _disposed ? [] : response.Data;
        OnCompleted();
        IsDone = true;
    }

    private static string DecodeText(byte[] data)
    {
        var bom = Encoding.UTF8.Preamble;
        var body = data.AsSpan();
        return Encoding.UTF8.GetString(body.StartsWith(bom) ? body[bom.Length..] : body);
    }
}
