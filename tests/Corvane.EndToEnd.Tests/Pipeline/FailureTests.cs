/*
 * Breaks one thing per scenario and checks that the start ends with a single error, no script run
 * and the right versions on record. A scenario name links a data row to a case in Arrange, so a
 * new row needs a case there or the default branch throws. The server is given version 2 while the
 * package holds version 1, so a start that survives extraction goes on to an update, where the
 * later scenarios fail.
 */
using System.Text;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>Every way the start can stop: the exact error the loading view shows, and what stays recorded.</summary>
public sealed class FailureTests
{
    /// <summary>
    /// Marks a version that was not recorded; the assertions turn it into null before comparing.
    /// </summary>
    private const string Untouched = "-";

    /// <summary>
    /// The columns are the scenario, the error and the two versions left on record. For "file
    /// fails", extraction records 1.00 and 1, the bundle then answers 503, and version 2 stays
    /// unrecorded.
    /// </summary>
    [Theory]
    // Version check: nothing is recorded.
    [InlineData("no publish version", "读取本地Config失败:HTTP/1.1 404 Not Found", Untouched, Untouched)]
    [InlineData("check error status", "读取CheckUrl失败:HTTP/1.1 503", Untouched, Untouched)]
    [InlineData("check dropped", "读取CheckUrl失败:", Untouched, Untouched)]
    [InlineData("check malformed", "读取CheckUrl失败:格式不正确.", Untouched, Untouched)]
    // First-run extraction: nothing is recorded.
    [InlineData("packaged list header", "资源加速错误", Untouched, Untouched)]
    [InlineData("packaged script missing", "资源加速失败,请重试!", Untouched, Untouched)]
    [InlineData("archive broken", "解压错误", Untouched, Untouched)]
    [InlineData("archive list header", "资源加速错误", Untouched, Untouched)]
    [InlineData("iOS list header", "更新下载错误", Untouched, Untouched)]
    [InlineData("iOS list missing", "更新下载错误", Untouched, Untouched)]
    [InlineData("iOS script missing", "资源加速失败,请重试!", Untouched, Untouched)]
    // Asset update: the extracted versions stay, the remote one is never recorded.
    [InlineData("no remote list", "更新下载错误:HTTP/1.1 404 Not Found", "1.00", "1")]
    [InlineData("remote header short", "清单格式解析错误", "1.00", "1")]
    [InlineData("remote version", "清单版本解析错误", "1.00", "1")]
    [InlineData("remote line", "远程资源解析错误", "1.00", "1")]
    [InlineData("local line", "本地资源解析错误", "1.00", "1")]
    [InlineData("file fails", "更新下载错误:HTTP/1.1 503", "1.00", "1")]
    [InlineData("file dropped", "更新下载错误:", "1.00", "1")]
    public void A_failure_stops_the_start_with_its_error(string scenario, string error, string pubVersion, string resVersion)
    {
        // The prefix of the scenario name chooses the platform, so renaming a scenario can change
        // what it runs on.
        using var host = new PipelineHost(scenario.StartsWith("iOS", StringComparison.Ordinal) ? RuntimePlatform.IPhonePlayer : RuntimePlatform.Android);
        Arrange(host, scenario);

        host.StartAndSettle();
        // Ten more frames let a second error or a late hand-over show itself before the
        // assertions.
        host.Engine.Step(10);

        Assert.False(GameManager.Started);
        Assert.Empty(host.Journal);
        var errors = host.Notifications.Texts(NotiConst.Error).ToList();
        // Single fails on a repeated error as well as on none, so a failure must be reported
        // exactly once.
        var shown = Assert.Single(errors);
        // A row ending in ":" or naming a status gives the start of a text that goes on with the request's error.
        if (error.EndsWith(':'))
            Assert.True(shown.StartsWith(error, StringComparison.Ordinal) && shown.Length > error.Length, shown);
        else if (error.Contains("HTTP/", StringComparison.Ordinal))
            Assert.StartsWith(error, shown);
        else
            Assert.Equal(error, shown);
        Assert.Equal(pubVersion == Untouched ? null : pubVersion, host.Recorded("PubVersion"));
        Assert.Equal(resVersion == Untouched ? null : resVersion, host.Recorded("ResVersion"));
        Assert.True(GameObject.Find("Canvas/Windows/LoadingPanel")!.Transform.Find("Tip")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Publishing comes before the switch because some cases then delete or replace the list on the
    /// server. Each case installs the package itself, since several have to alter it on the way in.
    /// </summary>
    private static void Arrange(PipelineHost host, string scenario)
    {
        var content = host.NewContent();
        var next = content.Next("ui.assetbundle");
        host.Publish(next);
        byte[] Text(string text) => Encoding.UTF8.GetBytes(text);
        switch (scenario)
        {
            case "no publish version":
                host.Install(content, alterPackage: e => e.Remove(host.PackageEntry("Config.txt")));
                break;
            case "check error status":
                host.Install(content);
                host.WriteServerSettings("""{ "faults": [ { "route": "/check", "status": 503 } ] }""");
                break;
            case "check dropped":
                host.Install(content);
                host.WriteServerSettings("""{ "faults": [ { "route": "/check", "drop": true } ] }""");
                break;
            case "check malformed":
                host.Install(content);
                // The answer ends after five fields and has a word in the third.
                host.WriteServerSettings("""{ "check": { "line": "com.corvane.demo,1.0,many,center,notice" } }""");
                break;
            case "packaged list header" or "iOS list header":
                // The first header field is a word here, where the valid headers below carry
                // digits. One edit serves both platforms, which report it with different errors.
                host.Install(content, alterPackage: e => e[host.PackageEntry(content.FilesListName)] = Text("built-today|1|\nLua64/Main.lua|0|1\n"));
                break;
            case "iOS list missing":
                host.Install(content, alterPackage: e => e.Remove(host.PackageEntry(content.FilesListName)));
                break;
            case "packaged script missing" or "iOS script missing":
                // The list still names the script, so the list reads well and the failure comes at
                // the copy.
                host.Install(content, alterPackage: e => e.Remove(host.PackageEntry("Lua64/Game/Rules.lua")));
                break;
            case "archive broken":
                host.Install(content, expansionArchive: true);
                var archive = File.ReadAllBytes(host.ExpansionArchivePath);
                // The archive is read whole before the same path is overwritten, and the first
                // half is kept: 1001 bytes would leave 500. The file exists but ends midway.
                File.WriteAllBytes(host.ExpansionArchivePath, archive[..(archive.Length / 2)]);
                break;
            case "archive list header":
                host.Install(content, expansionArchive: true, alterArchive: e => e[content.FilesListName] = Text("|1|\n"));
                break;
            case "no remote list":
                host.Install(content);
                // The list was published above, so it has to be deleted afterwards for the server
                // to answer 404.
                File.Delete(Path.Combine(host.ServerContent, "Android", "cdn", content.FilesListName));
                break;
            case "remote header short":
                host.Install(content);
                // This header lacks its closing separator and so has two parts. The next case has
                // all three but a word for the version, which keeps the format error and the
                // version error apart.
                host.PublishFilesList("20261223|2\nui.assetbundle|abc|1\n");
                break;
            case "remote version":
                host.Install(content);
                host.PublishFilesList("20261223|two|\nui.assetbundle|abc|1\n");
                break;
            case "remote line":
                host.Install(content);
                // Two fields instead of three, appended after a complete list, so the header
                // passes and the line is what fails.
                host.PublishFilesList(next.FilesListText() + "ui.assetbundle|abc\n");
                break;
            case "local line":
                // The bad line sits in the packaged list, yet extraction gets through and records
                // its versions; the line is refused later, when the update reads the local list.
                host.Install(content, alterPackage: e => e[host.PackageEntry(content.FilesListName)] = Text(content.FilesListText() + "junk\n"));
                break;
            case "file fails":
                host.Install(content);
                // The route ends in "@*" because a file is requested under its name followed by
                // "@" and a suffix.
                host.WriteServerSettings("""{ "faults": [ { "route": "/Android/ui.assetbundle@*", "status": 503 } ] }""");
                break;
            case "file dropped":
                host.Install(content);
                // A dropped connection has no status to report, so this row's expected error stops
                // at the colon and the test demands some text after it.
                host.WriteServerSettings("""{ "faults": [ { "route": "/Android/ui.assetbundle@*", "drop": true } ] }""");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(scenario), scenario, "no such scenario");
        }
    }
}
