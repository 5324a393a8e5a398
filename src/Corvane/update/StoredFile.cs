using System.Runtime.ExceptionServices;

namespace Corvane;

/// <summary>
/// What the worker of an <see cref="OrderedDownload"/> did with one file, read on the main thread once
/// <see cref="IsSettled"/> is true. At most one failure is set; none set with the request failed means the
/// worker stopped at the request.
/// </summary>
internal sealed class StoredFile(DownloadFile file, DigestedRequest request, OrderedDownload owner) : IDisposable
{
    private volatile bool _prepared;
    private volatile bool _settled;
    private ExceptionDispatchInfo? _fault;

    public DownloadFile File { get; } = file;

    public DigestedRequest Request { get; } = request;

    /// <summary>True once the file's folder exists and no partial body of it is left; its progress may be shown from then on.</summary>
    public bool IsPrepared => _prepared;

    /// <summary>True once the worker is done with this file: stored, or stopped here.</summary>
    public bool IsSettled => _settled;

    /// <summary>Why the folder could not be made or a partial body left by an earlier run removed.</summary>
    public string? PrepareFailure { get; private set; }

    /// <summary>Why the body is not the file the list names (size or digest).</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Why the body could not be written.</summary>
    public string? WriteFailure { get; private set; }

    /// <summary>Raises, on the caller's thread, a failure of the worker nobody foresaw.</summary>
    public void ThrowFault() => _fault?.Throw();

    /// <summary>Hands the file back once reported: its request ends and the worker may fetch further ahead.</summary>
    public void Dispose() => owner.Release(this);

    /// <summary>Whether the worker sent the request; set and read under the download's gate.</summary>
    internal bool IsSent { get; set; }

    internal void Prepared(string? failure)
    {
        PrepareFailure = failure;
        _prepared = failure == null;
    }

    internal void Checked(string? mismatch) => Mismatch = mismatch;

    internal void Written(string? failure) => WriteFailure = failure;

    internal void Faulted(Exception e) => _fault = ExceptionDispatchInfo.Capture(e);

    internal void Settle() => _settled = true;
}
