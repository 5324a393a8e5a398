/*
 * Drives an update of ten bundles from a scripted server whose answers each test delays, refuses
 * or spoils. The constructor points the host's web address at that server, AnswerAsync serves the
 * files list itself and passes file requests to _answerFile, which a test must set before the
 * start. StartCountingWritesPerFrame then steps the host to its end and returns the writes of each
 * frame.
 */
using System.Globalization;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.TestSupport;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>Several downloads at once, finishing in any order, still write, log, report and fail file by file in the list's order.</summary>
public sealed class ParallelUpdateTests : IDisposable
{
    /// <summary>
    /// More files than AppConst.DownloadsInFlight, so some requests must wait for a free place.
    /// </summary>
    private const int FileCount = 10;

    private readonly PipelineHost _host = new();
    private readonly GameContent _installed;
    private readonly GameContent _next;
    /// <summary>
    /// Two digits keep the names in the same order as text and as numbers: f02 comes before f10.
    /// </summary>
    private readonly string[] _names = [.. Enumerable.Range(1, FileCount).Select(i => $"f{i:00}.assetbundle")];
    private readonly ScriptedServer _server;
    /// <summary>
    /// Receives the file's zero-based index in _names, so index 4 is f05.assetbundle.
    /// </summary>
    private Func<int, Stream, CancellationToken, Task> _answerFile = (_, _, _) => Task.CompletedTask;

    public ParallelUpdateTests()
    {
        _installed = _host.NewContent();
        _host.Install(_installed);
        _next = _installed.Next();
        // Sizes that are powers of two: every running total names the files behind it.
        for (var i = 0; i < FileCount; i++)
            _next.Set(_names[i], Enumerable.Range(0, 512 << i).Select(b => (byte)(b * (i + 3))).ToArray());
        // Created after _next is filled, because the handler reads it, and before the settings,
        // which need its address.
        _server = new ScriptedServer(AnswerAsync);
        _host.WriteServerSettings($$"""{ "check": { "webUrl": "{{_server.BaseUrl}}" } }""");
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Eight_downloads_finishing_backwards_are_written_logged_and_reported_in_list_order()
    {
        var allEight = new TaskCompletionSource();
        var answered = Enumerable.Range(0, FileCount).Select(_ => new TaskCompletionSource()).ToArray();
        var arrived = 0;
        // The first eight are held until all eight were asked for, then answered last to first.
        _answerFile = async (index, connection, cancellation) =>
        {
            // All requests of the first batch wait until the last has arrived. Then index 7 is
            // answered at once, index 6 after it, and so on down to 0, while later indexes are
            // answered directly. Requests run concurrently, hence the interlocked count. The
            // ten-second limit turns a host that asks for too few files into a failure instead of
            // a hang.
            if (index < AppConst.DownloadsInFlight)
            {
                if (Interlocked.Increment(ref arrived) == AppConst.DownloadsInFlight)
                    allEight.SetResult();
                await allEight.Task.WaitAsync(TimeSpan.FromSeconds(10), cancellation);
                if (index < AppConst.DownloadsInFlight - 1)
                    await answered[index + 1].Task.WaitAsync(cancellation);
            }
            await ScriptedServer.Answer(connection, _next.Files[_names[index]], cancellation);
            answered[index].TrySetResult();
        };

        var writesPerFrame = StartCountingWritesPerFrame();

        Assert.True(GameManager.Started);
        Assert.Equal(AppConst.DownloadsInFlight, _server.MostInFlight);
        Assert.Equal(_names, _host.UpdatedFiles);
        foreach (var name in _names)
            Assert.Equal(_next.Files[name], File.ReadAllBytes(_host.DataPath + name));
        // The first file arrives last, so those behind it are already waiting and several must be
        // written within one frame.
        Assert.True(writesPerFrame.Max() > 1, "ready files wait for no frame: " + string.Join(",", writesPerFrame));
        var progress = ProgressAfterSizeMessage();
        var values = progress.Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(values.Order(), values);
        long total = _names.Sum(n => (long)_next.Files[n].Length), done = 0;
        // The lambda adds to done as it runs, so ToList has to evaluate it exactly once. The sizes
        // run from 512 to 262144 and total 523776; the first file gives 0.10 and the first two,
        // 1536 bytes, give 0.29.
        var expected = _names.Select(n => Percent(done += _next.Files[n].Length, total)).ToList();
        // Reports made midway through a file are allowed, so they are filtered out before the
        // order of the completed totals is compared.
        Assert.Equal(expected, progress.Where(expected.Contains).Distinct());
        Assert.Equal("2", _host.Recorded("ResVersion"));
    }

    // How the fifth file fails, and the start of the error it shows after "更新下载错误:".
    public static TheoryData<string, string> FifthFileFailures => new()
    {
        { "refused", "HTTP/1.1 503" },
        { "corrupted", "f05.assetbundle md5 " },
        { "unwritable", "f05.assetbundle " },
    };

    [Theory]
    [MemberData(nameof(FifthFileFailures))]
    public void A_failed_fifth_file_stops_the_update_there_though_the_later_ones_arrived_first(string failure, string error)
    {
        _answerFile = async (index, connection, cancellation) =>
        {
            var body = _next.Files[_names[index]];
            if (index == 4)
            {
                // A folder where the file goes, made once the first start's copies are done.
                if (failure == "unwritable")
                    Directory.CreateDirectory(_host.DataPath + _names[4]);
                // The delay lets the files after the fifth arrive first, which is the situation
                // under test.
                await Task.Delay(300, cancellation);
                if (failure == "refused")
                {
                    await ScriptedServer.Answer(connection, [], cancellation, 503);
                    return;
                }
                // Inverting each byte keeps the length, so the hash is what gives the file away.
                if (failure == "corrupted")
                    body = [.. body.Select(b => (byte)~b)];
            }
            await ScriptedServer.Answer(connection, body, cancellation);
        };

        StartCountingWritesPerFrame();

        Assert.False(GameManager.Started);
        Assert.StartsWith("更新下载错误:" + error, _host.Notifications.Error);
        Assert.Equal(1, _host.LogCount("更新filename失败:f05.assetbundle|downloadUrl:"));
        // In the unwritable case f05 still counts in UpdatedFiles, because its content was good
        // and the failure came at the write. When refused or corrupted, the count ends at f04.
        Assert.Equal(failure == "unwritable" ? _names[..5] : _names[..4], _host.UpdatedFiles);
        // File.Exists is false for a folder, so the folder planted at f05 passes this check too.
        foreach (var name in _names[4..])
            Assert.False(File.Exists(_host.DataPath + name), name);
        Assert.Empty(_host.RetargetList.Intersect(_names[(failure == "unwritable" ? 5 : 4)..]));
        Assert.Equal("1", _host.Recorded("ResVersion"));
        // The list on disk still describes version 1, although the first four files were already
        // replaced.
        Assert.Equal(_installed.FilesListText(), File.ReadAllText(_host.DataPath + _installed.FilesListName));
    }

    [Fact]
    public void The_strict_setting_fetches_one_file_at_a_time_and_writes_one_per_frame()
    {
        // Must be set before the start. The server answers without delay here, so the single
        // request in flight is the host's own limit.
        _host.OneFilePerFrame = true;
        _answerFile = (index, connection, cancellation) => ScriptedServer.Answer(connection, _next.Files[_names[index]], cancellation);

        var writesPerFrame = StartCountingWritesPerFrame();

        Assert.True(GameManager.Started);
        Assert.Equal(_names, _host.UpdatedFiles);
        Assert.Equal(1, _server.MostInFlight);
        Assert.Equal(1, writesPerFrame.Max());
    }

    // Runs the start to its end, sleeping between frames so answers arrive; the files written in each frame.
    private List<int> StartCountingWritesPerFrame()
    {
        _host.Start();
        var counts = new List<int>();
        // Ending on an error as well as on success lets the failure test share this helper. A
        // start that does neither fails after twenty seconds with the last log lines.
        RealTime.StepUntil(() => GameManager.Started || _host.Notifications.Error is not null,
            () =>
            {
                var before = _host.UpdatedFiles.Count;
                _host.Engine.Step();
                counts.Add(_host.UpdatedFiles.Count - before);
            },
            () => "the start neither failed nor finished; " + RealTime.LastLines(_host.Engine.Logs),
            TimeSpan.FromSeconds(20), pause: TimeSpan.FromMilliseconds(20));
        return counts;
    }

    /// <summary>
    /// Extraction reports progress of the same kind, so everything before the size message is
    /// skipped.
    /// </summary>
    private List<string> ProgressAfterSizeMessage() =>
        [.. _host.Notifications.Entries.SkipWhile(e => !e.Text.StartsWith("本次更新大小", StringComparison.Ordinal))
            .Where(e => e.Kind == NotiConst.Progress).Select(e => e.Text)];

    /// <summary>
    /// The cast to double comes before the division; in whole numbers 512 of 523776 would give 0
    /// instead of 0.10.
    /// </summary>
    private static string Percent(long done, long total) => ((double)done * 100 / total).ToString("0.00", CultureInfo.InvariantCulture);

    private async Task AnswerAsync(string path, Stream connection, CancellationToken cancellation)
    {
        if (path.StartsWith("/" + _next.FilesListName, StringComparison.Ordinal))
        {
            await ScriptedServer.Answer(connection, System.Text.Encoding.UTF8.GetBytes(_next.FilesListText(_server.BaseUrl)), cancellation);
            return;
        }
        // A request for "/f05.assetbundle@..." yields "f05.assetbundle". The path must contain an
        // "@", as the range would otherwise throw.
        var name = path[1..path.LastIndexOf('@')];
        await _answerFile(Array.IndexOf(_names, name), connection, cancellation);
    }
}
