/*
 * Provokes file system errors during extraction, update and configuration, and checks that each
 * reaches the loading view with the path in its text. Name clashes are built into the content,
 * while a full or write-protected disk is played by SmallDisk over the data directory. The last
 * two tests let a first start complete before they spoil the disk, so the error strikes the update
 * and not the extraction.
 */
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>A device that cannot hold a file stops the start with an error tip naming the file, never with a routine that dies unseen.</summary>
public sealed class FileSystemFailureTests
{
    [Theory]
    [InlineData("package copy", "资源加速错误:")]
    [InlineData("expansion archive", "解压错误:")]
    [InlineData("configuration package", "更新配置文件失败:")]
    public void A_name_that_is_both_a_file_and_a_folder_stops_the_start_naming_it(string source, string error)
    {
        using var host = new PipelineHost { LogFlag = false };
        var content = host.NewContent();
        host.Publish(content);
        // The configuration package needs "shop" as a file and as a folder at once. The other rows
        // do the same to Data/strings.json, and set it before the install so that the package
        // carries the clash.
        if (source == "configuration package")
            host.PublishConfig(new Dictionary<string, string> { ["shop"] = "{}", ["shop/prices.json"] = "[1]" });
        else
            content.Set("Data/strings.json/inner.json", "{}");
        host.Install(content, expansionArchive: source == "expansion archive");

        host.StartAndSettle();

        Assert.False(GameManager.Started);
        Assert.StartsWith(error, host.Notifications.Error);
        Assert.Contains(source == "configuration package" ? "Configs/shop" : "Data/strings.json", host.Notifications.Error);
        Assert.True(GameObject.Find("Canvas/Windows/LoadingPanel")!.Transform.Find("Tip")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_first_copy_onto_a_full_disk_stops_naming_the_file()
    {
        using var host = new PipelineHost(RuntimePlatform.IPhonePlayer) { LogFlag = false };
        var content = host.NewContent();
        host.Publish(content);
        host.Install(content);
        // The disk is declared after the host, so it is disposed first. It is filled once the
        // install is done, which leaves the package in place and makes the first copy fail.
        using var disk = new SmallDisk(host.Device.DataDirectory);
        disk.Fill();

        host.StartAndSettle();

        Assert.False(GameManager.Started);
        Assert.StartsWith("资源加速错误:", host.Notifications.Error);
        Assert.Contains(host.DataPath, host.Notifications.Error);
        Assert.Null(host.Recorded("PubVersion"));
    }

    [Fact]
    public void A_files_list_that_cannot_be_rewritten_stays_as_recorded_and_the_next_start_completes()
    {
        using var host = new PipelineHost { LogFlag = false };
        var installed = host.NewContent();
        host.Publish(installed);
        host.Install(installed);
        // The disk still has room here, so the first start completes and leaves version 1 with its
        // list to be updated.
        using var disk = new SmallDisk(host.Device.DataDirectory);
        host.StartAndSettle();
        Assert.True(GameManager.Started);
        // An empty new bundle takes no space, the new list does.
        var next = installed.Next();
        next.Set("empty.assetbundle", []);
        host.Publish(next);
        var list = host.DataPath + installed.FilesListName;
        disk.Fill();

        host.StartAndSettle();

        Assert.False(GameManager.Started);
        Assert.StartsWith("更新下载错误:", host.Notifications.Error);
        Assert.Contains(installed.FilesListName, host.Notifications.Error);
        // The old list must still be whole after the failed rewrite, not emptied or half written,
        // because the next start reads it again.
        Assert.Equal(installed.FilesListText(), File.ReadAllText(list));
        Assert.Equal("1", host.Recorded("ResVersion"));

        // With space back, the same update is run again from the state the failure left.
        disk.Free();
        host.StartAndSettle();

        Assert.True(GameManager.Started);
        // Skip(1) leaves the header line out, so the file lines alone have to match the published
        // list.
        Assert.Equal(next.FilesListText().Split('\n').Skip(1), File.ReadAllText(list).Split('\n').Skip(1));
        Assert.Equal("2", host.Recorded("ResVersion"));
    }

    [Fact]
    public void A_configuration_folder_that_refuses_writes_stops_the_start_naming_the_file()
    {
        using var host = new PipelineHost { LogFlag = false };
        var content = host.NewContent();
        host.Publish(content);
        host.Install(content);
        using var disk = new SmallDisk(host.Device.DataDirectory);
        host.StartAndSettle();
        Assert.True(GameManager.Started);
        // The new configuration is published after the first start, so the denied write hits a
        // file that already exists, and the last assertion can check that its old bytes remain.
        host.PublishConfig(new Dictionary<string, string> { ["items.json"] = "{ \"sword\": 5 }" });
        disk.DenyWrites();

        host.StartAndSettle();

        Assert.False(GameManager.Started);
        Assert.StartsWith("更新配置文件失败:", host.Notifications.Error);
        Assert.Contains("Configs/items.json", host.Notifications.Error);
        Assert.Equal(content.Files["Configs/items.json"], File.ReadAllBytes(host.DataPath + "Configs/items.json"));
    }
}
