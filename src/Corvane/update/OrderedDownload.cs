using Corvane.Engine.Formats;

namespace Corvane;

/// <summary>
/// The asset update's files, fetched several at once and stored by one worker in list order: a file's folder
/// is made, its body checked and written only after every file before it was written,
/// and the first file that cannot be stored ends the work, so nothing behind it is touched. The main thread
/// reports each file in turn from its <see cref="StoredFile"/>, never waiting for a frame to write one.
/// </summary>
internal sealed class OrderedDownload : IDisposable
{
    /// <summary>
    /// Ends the name a body is written to beside its file before it replaces it, so the file's path holds the
    /// old whole copy or the new one, never a part. A listed name cannot hold the list's field separator, so a
    /// leftover from a killed run is never taken for a file; it is removed before that file is written again.
    /// </summary>
    internal static readonly string PartialSuffix = FilesListFormat.Separator + "download";

    // Bodies the main thread has not reported yet hold memory; beyond this the worker waits (one file always may).
    private const long BytesAhead = 16L << 20;

    private readonly string _dataPath;
    private readonly StoredFile[] _files;
    private readonly int _inFlight;
    private readonly long _bytesAhead;
    private readonly object _gate = new();
    private readonly SemaphoreSlim _released = new(0);
    private readonly CancellationTokenSource _stop = new();
    private int _sent;
    private int _taken;
    private int _held;
    private long _heldBytes;
    private bool _disposed;

    /// <summary>Starts the worker; <paramref name="urls"/> are the files' download URLs, in the same order.</summary>
    public OrderedDownload(IReadOnlyList<DownloadFile> files, IReadOnlyList<string> urls, string dataPath)
    {
        _dataPath = dataPath;
        _files = [.. files.Select((file, i) => new StoredFile(file, new DigestedRequest(urls[i]), this))];
        // The strict pacing fetches a file only once the one before it was reported.
        _inFlight = AppConst.OneFilePerFrame ? 1 : AppConst.DownloadsInFlight;
        _bytesAhead = AppConst.OneFilePerFrame ? 0 : BytesAhead;
        _ = Task.Run(RunAsync);
    }

    /// <summary>The next file in list order; the caller reports it once settled, then disposes it.</summary>
    public StoredFile Next() => _files[_taken++];

    /// <summary>Stops the worker after the step it is in and aborts every request nobody took.</summary>
    public void Dispose()
    {
        // Cancelled first, so the worker sends nothing once it next holds the gate.
        _stop.Cancel();
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            for (var i = _taken; i < _files.Length; i++)
                _files[i].Request.Dispose();
        }
    }

    internal void Release(StoredFile file)
    {
        lock (_gate)
        {
            file.Request.Dispose();
            if (!file.IsSent)
                return;
            _held--;
            _heldBytes -= file.File.Size;
        }
        _released.Release();
    }

    private async Task RunAsync()
    {
        for (var i = 0; i < _files.Length; i++)
        {
            var file = _files[i];
            try
            {
                if (!await StoreAsync(i, file).ConfigureAwait(false))
                    return;
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                file.Faulted(e);
                return;
            }
            finally
            {
                file.Settle();
            }
        }
    }

    // False when the work ends at this file.
    private async Task<bool> StoreAsync(int index, StoredFile file)
    {
        await SendThroughAsync(index).ConfigureAwait(false);
        var path = _dataPath + file.File.Name;
        file.Prepared(FileStep.Try(() => Prepare(file.File.Name, path)));
        if (!file.IsPrepared)
            return false;
        if (await file.Request.Fetched.ConfigureAwait(false) is not { } body)
            return false;
        var digest = await file.Request.Digest.ConfigureAwait(false);
        file.Checked(Mismatch(file.File, body, digest!));
        if (file.Mismatch != null || _stop.IsCancellationRequested)
            return false;
        file.Written(FileStep.Try(() => Replace(path, body)));
        return file.WriteFailure == null;
    }

    private void Prepare(string name, string path)
    {
        var folder = Path.GetDirectoryName(name);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(_dataPath + folder);
        if (File.Exists(path + PartialSuffix)) File.Delete(path + PartialSuffix);
    }

    private static void Replace(string path, byte[] body)
    {
        File.WriteAllBytes(path + PartialSuffix, body);
        File.Move(path + PartialSuffix, path, overwrite: true);
    }

    // Sends the requests from the file at index on, as many as may be in flight and in memory; waits for room for its own.
    private async Task SendThroughAsync(int index)
    {
        while (true)
        {
            lock (_gate)
            {
                _stop.Token.ThrowIfCancellationRequested();
                while (_sent < _files.Length && _sent < index + _inFlight && HasRoomFor(_files[_sent].File.Size))
                {
                    var next = _files[_sent++];
                    next.IsSent = true;
                    _held++;
                    _heldBytes += next.File.Size;
                    GameManager.Fetch(next.Request);
                }
                if (_sent > index)
                    return;
            }
            await _released.WaitAsync(_stop.Token).ConfigureAwait(false);
        }
    }

    private bool HasRoomFor(long size) => _held == 0 || _heldBytes + size <= _bytesAhead;

    private static string? Mismatch(DownloadFile file, byte[] data, string digest)
    {
        if (data.LongLength != file.Size)
            return "size " + data.LongLength + " != " + file.Size;
        return digest == file.Md5 ? null : "md5 " + digest + " != " + file.Md5;
    }
}
