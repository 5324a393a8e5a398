using Corvane.Engine;
using Corvane.Engine.Web;

namespace Corvane.Runtimes.Web;

/// <summary>
/// A GET of an http(s) URL over the process's shared HTTP client (<see cref="HttpTransport"/>). The outcome is delivered on the main thread
/// from <see cref="WebDispatcher.Update"/>: the completion gets the response, or null with
/// <see cref="Error"/> set when no response came (no connection, time-out, abort).
/// </summary>
public sealed class HttpGetRequest : IPendingOperation, IDisposable
{
    private readonly Action<HttpGetRequest, HttpGetResponse?> _onFinished;
    private readonly CancellationTokenSource _abort = new();
    private TimeSpan _connectTimeout = TimeSpan.FromSeconds(20);
    private TimeSpan _timeout = TimeSpan.FromSeconds(60);
    private bool _sent;
    private bool _disposed;

    /// <exception cref="ArgumentException">The URL is not an absolute http:// or https:// URL.</exception>
    public HttpGetRequest(string url, Action<HttpGetRequest, HttpGetResponse?> onFinished)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("not an http:// or https:// URL: " + WebLog.Redact(url), nameof(url));
        Uri = uri;
        _onFinished = onFinished;
    }

    public Uri Uri { get; }

    /// <summary>How long opening the connection may take; set before sending.</summary>
    public TimeSpan ConnectTimeout
    {
        get => _connectTimeout;
        set => _connectTimeout = CheckedTimeout(value);
    }

    /// <summary>How long the whole request may take, body included; set before sending.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = CheckedTimeout(value);
    }

    public bool IsDone { get; private set; }

    /// <summary>Set once done when the server answered, whatever the status.</summary>
    public HttpGetResponse? Response { get; private set; }

    /// <summary>Set once done when no response came.</summary>
    public string? Error { get; private set; }

    public HttpGetRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
            throw new InvalidOperationException("a request is sent once: " + WebLog.Redact(Uri.OriginalString));
        _sent = true;
        WebDispatcher.EnsureUpdater();
        WebLog.Info("GET " + Uri.OriginalString);
        _ = Task.Run(FetchAndPostAsync);
        return this;
    }

    /// <summary>Stops the request; it completes without a response unless the answer was already in.</summary>
    public void Abort()
    {
        // A finished request has released its abort source along with everything else it held.
        if (!IsDone && !_disposed)
            _abort.Cancel();
    }

    /// <summary>Aborts a running request, which releases what it holds when its outcome arrives; a request never sent releases it now.</summary>
    public void Dispose()
    {
        Abort();
        if (!_sent && !_disposed)
            _abort.Dispose();
        _disposed = true;
    }

    private async Task FetchAndPostAsync()
    {
        var (response, error) = await FetchAsync().ConfigureAwait(false);
        WebDispatcher.Post(() => Complete(response, error));
    }

    private async Task<(HttpGetResponse?, string?)> FetchAsync()
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        deadline.CancelAfter(_timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, Uri);
        HttpTransport.SetConnectTimeout(request, _connectTimeout);
        try
        {
            using var answer = await HttpTransport.Client.SendAsync(request, deadline.Token).ConfigureAwait(false);
            var text = await answer.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
            return (new HttpGetResponse((int)answer.StatusCode, text), null);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            return (null, "request aborted");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return (null, $"request timed out after {_timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            return (null, e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }

    private void Complete(HttpGetResponse? response, string? error)
    {
        Response = response;
        Error = error;
        IsDone = true;
        // The fetch has ended, so nothing reads the abort source any more.
        _abort.Dispose();
        if (response is null)
            WebLog.Error($"GET {Uri.OriginalString} failed: {error}");
        else
            WebLog.Info($"GET {Uri.OriginalString}: {response.StatusCode}");
        _onFinished(this, response);
    }

    private TimeSpan CheckedTimeout(TimeSpan value)
    {
        if (_sent)
            throw new InvalidOperationException("time-outs are set before the request is sent");
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
        return value;
    }
}
