/*
 * Feeds the updater streamed zip archives and checks the files that end up in the data folder.
 * Each test installs the content that the constructor built and published, then puts its own
 * archive in place, and only then starts the host, since the start is what reads it. Two tests
 * expect the archive's exact bytes; the last damages an entry and expects the old file to survive.
 */
using System.Text;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Tests.Update.Support;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>Archives as ordinary tools write them when they stream to a pipe: CRC and sizes after each entry's data.</summary>
public sealed class ArchiveFormTests : IDisposable
{
    private readonly PipelineHost _host = new();
    private readonly GameContent _content;

    public ArchiveFormTests()
    {
        _content = _host.NewContent();
        _host.Publish(_content);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pairs are deflate and zip64: a stored archive, a deflated one, and a stored one with
    /// zip64. Both together are not covered.
    /// </summary>
    public static TheoryData<bool, bool> Forms => new() { { false, false }, { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_streamed_configuration_package_replaces_the_configuration_byte_for_byte(bool deflate, bool zip64)
    {
        _host.Install(_content);
        // One tiny entry at the top level and one in a subfolder; the second is 3000 repeats of
        // ten characters, so 30,000 bytes that compress well.
        var entries = new Dictionary<string, byte[]>
        {
            ["items.json"] = Encoding.UTF8.GetBytes("{ \"sword\": 7 }"),
            ["shop/prices.json"] = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("[1, 2, 3],", 3000))),
        };
        var name = ContentWriter.PublishConfigBytes(_host.ServerContent, _host.SubPath, StreamedZip.Write(entries, deflate, zip64));

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        foreach (var (entry, bytes) in entries)
            Assert.Equal(bytes, File.ReadAllBytes(_host.DataPath + "Configs/" + entry));
        // The name returned on publishing must be the one recorded as applied.
        Assert.Equal(name, AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey));
        Assert.Equal(1, _host.LogCount("[+] 完成配置."));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_streamed_expansion_archive_unpacks_byte_for_byte(bool deflate, bool zip64)
    {
        _host.Install(_content, expansionArchive: true);
        // Repacks the content's own files together with their list, so the start finds a complete
        // archive that differs only in its zip form.
        var entries = new Dictionary<string, byte[]>(_content.Files) { [_content.FilesListName] = Encoding.UTF8.GetBytes(_content.FilesListText()) };
        File.WriteAllBytes(_host.ExpansionArchivePath, StreamedZip.Write(entries, deflate, zip64));

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        // Entries under Lua32/ and Configs/ are left out of this comparison; the others must lie
        // in the data folder under their archive names.
        foreach (var (entry, bytes) in entries.Where(e => !e.Key.StartsWith("Lua32/", StringComparison.Ordinal) && !e.Key.StartsWith("Configs/", StringComparison.Ordinal)))
            Assert.Equal(bytes, File.ReadAllBytes(_host.DataPath + entry));
        // Sorting makes the check independent of the order in which the bundles were retargeted.
        Assert.Equal(["maps/world.assetbundle", "ui.assetbundle"], _host.RetargetList.Order());
    }

    [Fact]
    public void A_configuration_package_with_a_damaged_entry_keeps_the_good_file_it_would_replace()
    {
        _host.Install(_content);
        var fresh = new byte[30_000];
        // The fixed seed gives the same bytes, and so the same damage, on every run.
        new Random(2).NextBytes(fresh);
        // One byte, 1000 into the entry's data, gets flipped bits while the recorded CRC stays. As
        // that CRC follows the data, the mismatch can be confirmed only after reading the entry
        // through; a reader writing straight over the target would have lost the good file by
        // then.
        var package = StreamedZip.Write(new Dictionary<string, byte[]> { ["items.json"] = fresh });
        package[StreamedZip.DataOffset(package, "items.json") + 1000] ^= 0x55;
        ContentWriter.PublishConfigBytes(_host.ServerContent, _host.SubPath, package);

        _host.StartAndSettle();

        Assert.True(GameManager.Started);
        Assert.Equal(_content.Files["Configs/items.json"], File.ReadAllBytes(_host.DataPath + "Configs/items.json"));
        // No package name may be recorded after the failure, or the damaged package would count as
        // applied.
        Assert.Null(AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey));
        Assert.Equal(1, _host.LogCount("[-] 更新失败的配置文件"));
    }
}
