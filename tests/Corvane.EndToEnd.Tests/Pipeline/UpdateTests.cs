/*
 * Starts the same host repeatedly while the content on the dev server changes in between. The
 * constructor installs the first content; each test publishes it and runs one start as a baseline,
 * then starts again after publishing something newer, injecting a download fault or changing
 * nothing. Publishing and fault settings have to come before the start that should meet them.
 * Results are read from the data directory, the recorded version, the logs and the host's lists:
 * the journal runs on across starts, while UpdatedFiles covers the latest one.
 */
using Corvane.EndToEnd.Tests.Support;

namespace Corvane.EndToEnd.Tests.Pipeline;

public sealed class UpdateTests : IDisposable
{
    private readonly PipelineHost _host = new();
    private readonly GameContent _installed;

    public UpdateTests()
    {
        _installed = _host.NewContent();
        _host.Install(_installed);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_second_start_with_nothing_new_copies_and_fetches_nothing()
    {
        _host.Publish(_installed);
        _host.StartAndSettle();
        var list = _host.DataPath + _installed.FilesListName;
        // The write time also reveals a rewrite with identical bytes, which comparing the text
        // would miss.
        var listWritten = File.GetLastWriteTimeUtc(list);

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Equal(["Main", "Game.OnInitOK", "Network.Start", "Main", "Game.OnInitOK", "Network.Start"], _host.Journal);
        Assert.Equal(0, _host.LogCount("加速到"));
        // Equal versions take this branch too: both sides are at 1 here, although the message
        // calls the local one higher.
        Assert.Equal(1, _host.LogCount("本地版本比较高，不需要更新，直接进入游戏。"));
        Assert.Empty(_host.UpdatedFiles);
        Assert.DoesNotContain(_host.Notifications.Entries, e => e.Text == "游戏资源加速中(不消耗流量)");
        Assert.Equal(listWritten, File.GetLastWriteTimeUtc(list));
    }

    [Fact]
    public void An_update_fetches_exactly_the_changed_files_and_retargets_its_bundles()
    {
        _host.Publish(_installed);
        _host.StartAndSettle();
        // Configuration files and the other width's scripts never come with the asset update.
        var remote = _installed.Next("Lua64/Game/Rules.lua", "ui.assetbundle", "Configs/items.json", "Lua32/Main.lua");
        _host.Publish(remote);

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        // Four files changed on the server, but only these two may be fetched.
        Assert.Equal(["Lua64/Game/Rules.lua", "ui.assetbundle"], _host.UpdatedFiles);
        Assert.Equal(remote.Files["Lua64/Game/Rules.lua"], File.ReadAllBytes(_host.DataPath + "Lua64/Game/Rules.lua"));
        Assert.Equal(remote.Files["ui.assetbundle"], File.ReadAllBytes(_host.DataPath + "ui.assetbundle"));
        Assert.Equal(_installed.Files["Configs/items.json"], File.ReadAllBytes(_host.DataPath + "Configs/items.json"));
        Assert.Equal(["ui.assetbundle"], _host.RetargetList);
        Assert.Equal("2", _host.Recorded("ResVersion"));
        var local = File.ReadAllLines(_host.DataPath + remote.FilesListName);
        Assert.StartsWith("20261223|2|" + _host.Server.BaseUrl + "/Android/", local[0]);
        // The header line is checked separately above. Splitting "head\na\nb\n" gives "head", "a",
        // "b" and an empty last entry, so Skip and SkipLast leave "a" and "b", matching what
        // ReadAllLines returns after its first line.
        Assert.Equal(remote.FilesListText().Split('\n').Skip(1).SkipLast(1), local.Skip(1));

        // One more start shows that what the update recorded is enough to stop it from being
        // fetched again.
        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Empty(_host.UpdatedFiles);
    }

    [Fact]
    public void A_higher_version_with_the_same_digests_fetches_nothing_but_is_recorded()
    {
        _host.Publish(_installed);
        _host.StartAndSettle();
        var list = File.ReadAllText(_host.DataPath + _installed.FilesListName);
        // Next without names raises the version and changes no file.
        _host.Publish(_installed.Next());

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Empty(_host.UpdatedFiles);
        Assert.Equal("2", _host.Recorded("ResVersion"));
        // Only the recorded version moves to 2; the list on disk stays as the first start left it,
        // so the two may differ.
        Assert.Equal(list, File.ReadAllText(_host.DataPath + _installed.FilesListName));
    }

    [Fact]
    public void A_build_under_store_review_starts_without_updating_anything()
    {
        _host.Publish(_installed);
        _host.StartAndSettle();
        // Both a content update and a configuration package are waiting, so the empty results
        // below come from the review setting and not from a lack of news.
        _host.Publish(_installed.Next("ui.assetbundle"));
        _host.PublishConfig(new Dictionary<string, string> { ["items.json"] = "{}" });
        _host.WriteServerSettings($$"""{ "check": { "storeCheckVersion": "{{_host.Device.VersionText}}" } }""");

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.True(AppConst.AppStoreCheck);
        Assert.Equal(1, _host.LogCount("[不需要更新配置]"));
        // needupdate:True shows that the newer version was seen and then held back by
        // appstorecheck.
        Assert.Equal(1, _host.LogCount("此次启动禁止更新：debugMode:False appstorecheck:True needupdate:True"));
        Assert.Empty(_host.UpdatedFiles);
        Assert.Equal("1", _host.Recorded("ResVersion"));
    }

    [Fact]
    public void The_configuration_package_is_fetched_once_per_name()
    {
        _host.Publish(_installed);
        // The returned name is the package's file name without ".zip", and is also what the client
        // stores under ConfigKey once the package is in place.
        var first = _host.PublishConfig(new Dictionary<string, string> { ["items.json"] = "{ \"sword\": 2 }", ["shop/prices.json"] = "[1, 2]" });

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Equal("{ \"sword\": 2 }", File.ReadAllText(_host.DataPath + "Configs/items.json"));
        Assert.Equal("[1, 2]", File.ReadAllText(_host.DataPath + "Configs/shop/prices.json"));
        Assert.Equal(first, AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey));
        Assert.Equal(1, _host.LogCount("[+] 完成配置."));

        _host.StartAndSettle();

        Assert.Equal(1, _host.LogCount("[最新配置]"));
        Assert.Equal(0, _host.LogCount("请求最新配置文件"));

        // Backdating the first package makes the second clearly newer by write time, even when
        // both are written within one clock tick.
        File.SetLastWriteTimeUtc(Path.Combine(_host.ServerContent, "Android", "config", first + ".zip"), DateTime.UtcNow.AddMinutes(-5));
        var second = _host.PublishConfig(new Dictionary<string, string> { ["items.json"] = "{ \"sword\": 3 }" });
        _host.StartAndSettle();

        Assert.Equal("{ \"sword\": 3 }", File.ReadAllText(_host.DataPath + "Configs/items.json"));
        // The second package holds only items.json; unpacking it must not remove files that came
        // with an earlier one.
        Assert.Equal("[1, 2]", File.ReadAllText(_host.DataPath + "Configs/shop/prices.json"));
        Assert.Equal(second, AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey));
    }

    /// <summary>
    /// A flipped download keeps its length, so only the digest gives it away; a truncated one
    /// already fails on size.
    /// </summary>
    [Theory]
    [InlineData("flip", "md5 ")]
    [InlineData("truncate", "size ")]
    public void A_corrupted_download_is_a_failed_download_and_never_recorded(string corruption, string mismatch)
    {
        _host.Publish(_installed);
        _host.StartAndSettle();
        _host.Publish(_installed.Next("Lua64/Game/Rules.lua", "ui.assetbundle"));
        _host.WriteServerSettings($$"""{ "faults": [ { "route": "/Android/ui.assetbundle@*", "corrupt": "{{corruption}}" } ] }""");

        _host.StartAndSettle();

        Assert.False(GameManager.Started);
        Assert.StartsWith("更新下载错误:ui.assetbundle " + mismatch, _host.Notifications.Error);
        Assert.Equal(1, _host.LogCount("更新filename失败:ui.assetbundle|downloadUrl:"));
        // The baseline start leaves this bundle in the installed package, so a file here could
        // only be the rejected download.
        Assert.False(File.Exists(_host.DataPath + "ui.assetbundle"));
        Assert.Equal("1", _host.Recorded("ResVersion"));
        Assert.Equal(_installed.FilesListText(), File.ReadAllText(_host.DataPath + _installed.FilesListName));
        Assert.Empty(_host.RetargetList);
    }

    [Fact]
    public void An_update_cut_off_mid_download_is_completed_by_the_next_start()
    {
        _host.Publish(_installed);
        _host.StartAndSettle();
        var remote = _installed.Next("Lua64/Game/Rules.lua", "maps/world.assetbundle", "ui.assetbundle");
        _host.Publish(remote);
        _host.WriteServerSettings("""{ "faults": [ { "route": "/Android/maps/world.assetbundle@*", "drop": true } ] }""");

        _host.StartAndSettle();

        Assert.StartsWith("更新下载错误:", _host.Notifications.Error);
        // Files are fetched in list order: Rules.lua arrives, the map bundle is dropped, and
        // ui.assetbundle is never reached.
        Assert.Equal(["Lua64/Game/Rules.lua"], _host.UpdatedFiles);
        Assert.Equal("1", _host.Recorded("ResVersion"));

        _host.WriteServerSettings("{}");
        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        // The retry is expected to list all three, including Rules.lua, which had already arrived
        // before the cut.
        Assert.Equal(["Lua64/Game/Rules.lua", "maps/world.assetbundle", "ui.assetbundle"], _host.UpdatedFiles);
        Assert.Equal("2", _host.Recorded("ResVersion"));
        // Sorted first, so the test doesn't depend on the order in which bundles are retargeted.
        Assert.Equal(["maps/world.assetbundle", "ui.assetbundle"], _host.RetargetList.Order());
        // Every file is current where the host reads it: the data directory, or the package for bundles not retargeted.
        foreach (var (name, bytes) in remote.Files.Where(f => !f.Key.StartsWith("Lua32/", StringComparison.Ordinal)))
        {
            var read = FileNames.IsPlainData(name) || _host.RetargetList.Contains(name)
                ? File.ReadAllBytes(_host.DataPath + name)
                : _installed.Files[name];
            // Comparing digests with the name as message makes a failure point at the file instead
            // of printing byte arrays.
            Assert.True(GameContent.Md5(bytes) == GameContent.Md5(read), name);
        }
    }
}
