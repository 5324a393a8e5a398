/*
 * Checks how an update replaces the local files list and how it reports progress when there are no
 * bytes to load. The constructor runs a complete first start, so each test begins with version 1
 * installed and recorded and needs to publish just its own next version.
 */
using Corvane.EndToEnd.Tests.Support;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>The local files list is replaced in one step, and an update of empty files still ends at 100.</summary>
public sealed class ListRewriteTests : IDisposable
{
    private readonly PipelineHost _host = new();
    private readonly GameContent _installed;

    public ListRewriteTests()
    {
        _installed = _host.NewContent();
        _host.Publish(_installed);
        _host.Install(_installed);
        _host.StartAndSettle();
    }

    private string List => _host.DataPath + _installed.FilesListName;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_temporary_list_left_by_an_interrupted_rewrite_changes_nothing_and_the_next_update_completes()
    {
        var interrupted = List + ".tmp";
        // Forty characters of the next list stand for a rewrite that broke off. The file must be
        // made after the constructor's start and must not be taken for the real list.
        File.WriteAllText(interrupted, _installed.Next("ui.assetbundle").FilesListText()[..40]);

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Equal(_installed.FilesListText(), File.ReadAllText(List));

        var next = _installed.Next("ui.assetbundle");
        _host.Publish(next);
        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Equal(next.FilesListText().Split('\n').Skip(1), File.ReadAllText(List).Split('\n').Skip(1));
        // The next rewrite uses the same temporary name, so the leftover has to be gone once it
        // succeeds.
        Assert.False(File.Exists(interrupted));
        Assert.Equal("2", _host.Recorded("ResVersion"));
    }

    [Fact]
    public void An_update_of_empty_files_reports_100_and_never_a_number_that_is_none()
    {
        // Next without names changes no existing file, so the two empty ones are the whole update.
        // Their total is 0 bytes, and a share worked out as 0/0 would be NaN in floating point.
        var next = _installed.Next();
        next.Set("empty.assetbundle", []);
        next.Set("Data/empty.json", []);
        _host.Publish(next);

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Equal(["Data/empty.json", "empty.assetbundle"], _host.UpdatedFiles);
        var progress = _host.Notifications.Texts(NotiConst.Progress).ToList();
        Assert.DoesNotContain(progress, p => p.Contains("NaN", StringComparison.Ordinal));
        Assert.Equal("100.00", progress[^1]);
    }
}
