/*
 * Covers starts that succeed: what a fresh device holds afterwards, what the loading view is told
 * on the way, and what is logged with the log flag off. The first test publishes the same content
 * it installs, so nothing is left to update. The other two publish a version with a changed
 * bundle, so extraction is followed by a download.
 */
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;

namespace Corvane.EndToEnd.Tests.Pipeline;

public sealed class FirstStartTests
{
    /// <summary>
    /// Each row gives the platform, whether the package comes with an expansion archive, and the
    /// process width in bits.
    /// </summary>
    public static TheoryData<RuntimePlatform, bool, int> Devices => new()
    {
        { RuntimePlatform.Android, false, 64 },
        { RuntimePlatform.Android, false, 32 },
        { RuntimePlatform.Android, true, 64 },
        { RuntimePlatform.Android, true, 32 },
        { RuntimePlatform.IPhonePlayer, false, 64 },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_fresh_device_is_filled_from_its_package_and_hands_over_to_the_scripts(RuntimePlatform platform, bool expansionArchive, int bits)
    {
        using var host = new PipelineHost(platform, bits);
        var content = host.NewContent();
        // The version text ends in a line break, but "1.00" without it is what must be recorded
        // below.
        host.Install(content, "1.00\n", expansionArchive);
        host.Publish(content);

        host.StartAndSettle();

        Assert.Null(host.Notifications.Error);
        Assert.True(GameManager.Started);
        Assert.Equal(["Main", "Game.OnInitOK", "Network.Start"], host.Journal);
        Assert.True(Screen.NeverSleep);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.False(Corvane.Engine.Input.Input.MultiTouchEnabled);
        Assert.Equal("1.00", host.Recorded("PubVersion"));
        Assert.Equal("1", host.Recorded("ResVersion"));
        Assert.Equal(content.FilesListText(), File.ReadAllText(host.DataPath + content.FilesListName));
        foreach (var (name, bytes) in content.Files)
        {
            // Bundles stay in the package unless it came as an archive; only Android leaves the other width's scripts behind.
            var otherWidth = platform == RuntimePlatform.Android && name.StartsWith(bits == 64 ? "Lua32/" : "Lua64/", StringComparison.Ordinal);
            // On 64-bit Android without an archive, Lua64/Main.lua is expected on disk, while a
            // Lua32 script and ui.assetbundle are not. With an archive the bundle is expected too.
            // On iOS otherWidth is false, so the scripts of both widths are copied.
            var expected = !otherWidth && (expansionArchive || FileNames.IsPlainData(name));
            Assert.True(expected == File.Exists(host.DataPath + name), name);
            if (expected)
                Assert.Equal(bytes, File.ReadAllBytes(host.DataPath + name));
        }
        var bundles = content.Files.Keys.Where(n => n.EndsWith(".assetbundle", StringComparison.Ordinal));
        // Bundles enter the retarget list when they were unpacked from an archive. Both sides are
        // sorted, so their order is not tested.
        Assert.Equal(expansionArchive ? bundles.Order() : [], host.RetargetList.Order());
        Assert.Empty(host.UpdatedFiles);
    }

    [Fact]
    public void The_loading_view_follows_the_start_in_order()
    {
        using var host = new PipelineHost();
        var content = host.NewContent();
        host.Install(content);
        host.Publish(content.Next("ui.assetbundle"));

        host.StartAndSettle();

        // The four scripts and data files sit at lines 1 to 4 of the seven-line list left for a 64-bit process.
        var update = content.Next("ui.assetbundle").Files["ui.assetbundle"].Length;
        // Progress is the line number over the list's length: 1/7 gives 14.29 and 4/7 gives 57.14.
        // The remaining three lines report nothing, so the next entry is the 0 that opens the
        // version check.
        string[] start =
        [
            "Message 游戏资源加速中(不消耗流量)", "Progress 14.29", "Progress 28.57", "Progress 42.86", "Progress 57.14",
            "Progress 0", "Message 检查版本...", "Progress 100",
            "Progress 0", "Message 本次更新大小(" + Util.NumberString(update) + "), 请稍后...",
        ];
        var shown = host.Notifications.Entries.Select(e => e.Kind + " " + e.Text).ToList();
        Assert.Equal(start, shown.Take(start.Length));
        Assert.Equal(["Progress 100.00", "Error "], shown.TakeLast(2));
        // How many progress reports the download makes is left open; the entries between the fixed
        // start and the last two must merely be progress.
        Assert.All(shown.Skip(start.Length).SkipLast(2), s => Assert.StartsWith("Progress ", s));
        // The closing error is an empty text, which must leave the message blank and the tip
        // closed, as the view is checked for below.
        Assert.Equal("", host.Notifications.Texts(NotiConst.Error).Single());

        var view = GameObject.Find("LoadingPanel")!.GetComponent<AppView>();
        Assert.NotNull(view);
        Assert.Equal("", view.Message);
        Assert.False(GameObject.Find("Canvas/Windows/LoadingPanel")!.Transform.Find("Tip")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_log_flag_off_nothing_is_logged_after_the_start_settings()
    {
        using var host = new PipelineHost { LogFlag = false };
        var content = host.NewContent();
        host.Install(content);
        host.Publish(content.Next("ui.assetbundle"));

        host.StartAndSettle();

        Assert.True(GameManager.Started);
        // Version 2 on record proves that a whole update ran after the log fell silent.
        Assert.Equal("2", host.Recorded("ResVersion"));
        // The check answer is the last line before the start settings switch the log off.
        Assert.Equal(1, host.LogCount("web check url:"));
        Assert.Contains("包名：", host.Engine.Logs[^1]);
    }
}
