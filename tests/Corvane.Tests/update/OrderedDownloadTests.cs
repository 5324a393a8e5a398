/*
 * Runs OrderedDownload against a loopback HTTP server and compares the data directory with the
 * bodies that server holds. NewFiles makes the file list and fills _bodies, Old plants earlier
 * copies, and StoreAllAsync then takes the files one at a time and hands back what it took.
 * ServeAsync answers from the same _bodies dictionary, except for the name in _refused, so both
 * must be set up before StoreAllAsync starts the requests. Leftovers also reads _bodies, to find
 * files on disk that the list does not name.
 */
using System.Net.Sockets;
using Corvane.Engine.Formats;
using Corvane.TestSupport.Loopback;

namespace Corvane.Tests.Update;

/// <summary>The data directory holds, at every file's path, the old whole file or the new whole file, never less.</summary>
public sealed class OrderedDownloadTests : IDisposable
{
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "corvane-download-" + Guid.NewGuid().ToString("N")) + "/";
    private readonly Dictionary<string, byte[]> _bodies = [];
    private readonly LoopbackListener _server;
    /// <summary>
    /// The one name answered with 503; null refuses nothing that _bodies holds.
    /// </summary>
    private string? _refused;

    public OrderedDownloadTests()
    {
        Directory.CreateDirectory(_dataPath);
        _server = new LoopbackListener(ServeAsync);
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dataPath, true);
    }

    [Fact]
    public async Task A_refused_download_leaves_the_old_copy_of_that_file_whole()
    {
        var files = NewFiles("a.assetbundle", "b/c.assetbundle", "d.lua");
        var old = Old("b/c.assetbundle");
        _refused = "b/c.assetbundle";

        var stored = await StoreAllAsync(files);

        // The first file was stored and the second refused; the loop stops there, so d.lua is
        // never taken.
        Assert.Equal(2, stored.Count);
        Assert.Null(stored[0].WriteFailure);
        Assert.Null(await stored[1].Request.Fetched);
        Assert.Equal(old, File.ReadAllBytes(_dataPath + "b/c.assetbundle"));
        Assert.Equal(_bodies["a.assetbundle"], File.ReadAllBytes(_dataPath + "a.assetbundle"));
        Assert.False(File.Exists(_dataPath + "d.lua"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public async Task A_stored_update_replaces_every_old_copy_and_leaves_no_partial_file()
    {
        var files = NewFiles("a.assetbundle", "b/c.assetbundle", "d.lua");
        Old("a.assetbundle");
        Old("d.lua");

        var stored = await StoreAllAsync(files);

        Assert.All(stored, file => Assert.Null(file.WriteFailure));
        foreach (var file in files)
            Assert.Equal(_bodies[file.Name], File.ReadAllBytes(_dataPath + file.Name));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public async Task A_partial_file_left_by_a_killed_run_is_replaced_and_gone()
    {
        var files = NewFiles("a.assetbundle", "b/c.assetbundle");
        Old("b/c.assetbundle");
        // Three bytes match neither the old copy nor the new body, so any reuse of them would show
        // in the comparison below.
        File.WriteAllBytes(_dataPath + "b/c.assetbundle" + OrderedDownload.PartialSuffix, [1, 2, 3]);

        var stored = await StoreAllAsync(files);

        Assert.All(stored, file => Assert.Null(file.WriteFailure));
        Assert.Equal(_bodies["b/c.assetbundle"], File.ReadAllBytes(_dataPath + "b/c.assetbundle"));
        Assert.Empty(Leftovers());
    }

    // Every file in the data directory that no list names.
    private List<string> Leftovers() =>
        [.. Directory.EnumerateFiles(_dataPath, "*", SearchOption.AllDirectories)
            .Where(path => !_bodies.ContainsKey(Path.GetRelativePath(_dataPath, path).Replace('\\', '/')))];

    /// <summary>
    /// Registers a body per name for the server and the assertions. Length and content both depend
    /// on the name's length: "d.lua" has 5 characters, so it gets 4101 bytes running 0, 5, 10 and
    /// on, wrapping at 256.
    /// </summary>
    private List<DownloadFile> NewFiles(params string[] names)
    {
        var files = new List<DownloadFile>();
        foreach (var name in names)
        {
            var body = Enumerable.Range(0, 4096 + name.Length).Select(b => (byte)(b * name.Length)).ToArray();
            _bodies[name] = body;
            files.Add(new DownloadFile(name, ContentDigest.Md5(body), body.Length));
        }
        return files;
    }

    private byte[] Old(string name)
    {
        byte[] old = [.. "old copy of "u8, .. System.Text.Encoding.UTF8.GetBytes(name)];
        Directory.CreateDirectory(Path.GetDirectoryName(_dataPath + name)!);
        File.WriteAllBytes(_dataPath + name, old);
        return old;
    }

    // Takes every file in order, as the update does, until the first that was not stored.
    private async Task<List<StoredFile>> StoreAllAsync(List<DownloadFile> files)
    {
        // The digest is part of the requested name, in the form ServeAsync takes apart again at
        // the last '@'.
        var urls = files.Select(file => _server.BaseUrl + ContentDigest.CdnName(file.Name, file.Md5)).ToList();
        var taken = new List<StoredFile>();
        using var download = new OrderedDownload(files, urls, _dataPath);
        for (var i = 0; i < files.Count; i++)
        {
            var stored = download.Next();
            // No frame loop runs here, so the request's own outcome is read from its worker-side result.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!stored.IsSettled)
            {
                Assert.True(DateTime.UtcNow < deadline, "the download never settled");
                await Task.Delay(5);
            }
            stored.ThrowFault();
            // The request is awaited only when preparation succeeded; a null result then means the
            // server's answer was not accepted.
            var refused = stored.IsPrepared && await stored.Request.Fetched.WaitAsync(TimeSpan.FromSeconds(30)) == null;
            taken.Add(stored);
            // Disposed before the checks and the return, so the outcome properties read below and
            // in the tests must remain readable after disposal.
            stored.Dispose();
            if (stored.PrepareFailure != null || refused || stored.Mismatch != null || stored.WriteFailure != null)
                break;
        }
        return taken;
    }

    private async Task ServeAsync(TcpClient client, CancellationToken cancellation)
    {
        var stream = client.GetStream();
        // One connection may carry several requests; the loop ends when no further head arrives.
        while (await HttpExchange.ReadHeadAsync(stream, cancellation) is { } head)
        {
            var target = Uri.UnescapeDataString(HttpExchange.PathOf(head)[1..]);
            // Cutting at the last '@' gives back the plain name that keys _bodies, even if the
            // name holds an '@' itself.
            var name = target[..target.LastIndexOf('@')];
            if (name == _refused || !_bodies.TryGetValue(name, out var body))
                await HttpExchange.AnswerAsync(stream, 503, "busy"u8.ToArray(), cancellation);
            else
                await HttpExchange.AnswerAsync(stream, 200, body, cancellation);
        }
    }
}
