/*
 * Pins down the bundle file format by writing files with BundleWriter and reading them with
 * BundleFile.Parse. It covers the round trip, output that does not depend on the order of adding,
 * the refusal of duplicates, and the message given for each kind of damage.
 */
using System.Buffers.Binary;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Engine.Tests.Assets.Format;

public class BundleFileTests
{
    [Fact]
    public void Round_trip_keeps_name_entries_and_payloads()
    {
        var writer = new BundleWriter("ui.assetbundle");
        writer.Add("b", AssetKind.TextAsset, [1, 2, 3]);
        writer.Add("a", AssetKind.Texture2D, PngFile.RedOverBlue);
        writer.Add("a", AssetKind.Sprite, []);

        var file = BundleFile.Parse(writer.ToArray(), "test");

        Assert.Equal("ui.assetbundle", file.Name);
        // Entries come back sorted by name and then kind, not in the order they were added, so the
        // indexes used below follow this list.
        Assert.Equal(["a/Sprite", "a/Texture2D", "b/TextAsset"], file.Entries.Select(e => e.Name + "/" + e.Kind));
        Assert.Equal(PngFile.RedOverBlue, file.Payload(file.Entries[1]).ToArray());
        Assert.Equal([1, 2, 3], file.Payload(file.Entries[2]).ToArray());
        Assert.Empty(file.Payload(file.Entries[0]).ToArray());
    }

    [Fact]
    public void Same_assets_in_any_order_give_the_same_bytes()
    {
        var first = new BundleWriter("x");
        first.Add("one", "TextAsset", [1]);
        first.Add("two", "TextAsset", [2]);
        var second = new BundleWriter("x");
        second.Add("two", "TextAsset", [2]);
        second.Add("one", "TextAsset", [1]);

        Assert.Equal(first.ToArray(), second.ToArray());
        Assert.Equal("CVAB"u8.ToArray(), first.ToArray()[..4]);
    }

    [Fact]
    public void An_asset_added_twice_under_one_kind_is_refused()
    {
        var writer = new BundleWriter("x");
        writer.Add("one", "TextAsset", [1]);
        // The second Add throws at once, before anything is written. The same name under another
        // kind is allowed, as the round trip shows.
        var e = Assert.Throws<ArgumentException>(() => writer.Add("one", "TextAsset", [2]));
        Assert.Contains("'one'", e.Message);
    }

    /// <summary>
    /// The offsets fit a bundle named "x": the version is at 4 and the entry count at 4 + 2 + 2 + 2
    /// + 1 = 11. The index starts at 15, so cutting at 20 ends inside the first entry, and dropping
    /// the last byte leaves the payload one byte short.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "does not start with \"CVAB\"", bytes => { bytes[0] = (byte)'X'; return bytes; } },
        { "format version 9", bytes => { BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), 9); return bytes; } },
        { "ends inside its index", bytes => bytes[..20] },
        { "lies outside the file", bytes => bytes[..^1] },
        { "more than the file can hold", bytes => { BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(11), uint.MaxValue); return bytes; } },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Damaged_files_are_refused_with_the_reason(string reason, Func<byte[], byte[]> damage)
    {
        // A longer name would shift the count away from offset 11.
        var writer = new BundleWriter("x");
        writer.Add("one", "TextAsset", [1, 2, 3, 4]);

        var e = Assert.Throws<InvalidDataException>(() => BundleFile.Parse(damage(writer.ToArray()), "broken.assetbundle"));

        Assert.Contains("'broken.assetbundle'", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
