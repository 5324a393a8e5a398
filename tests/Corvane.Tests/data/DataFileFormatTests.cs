/*
 * Pins the data file format with fixed examples: which values survive a round trip, how the header
 * is laid out, and which inputs the reader and the writer refuse. Most tests serialize the map
 * from EveryKind, alter the bytes, and expect InvalidDataException from Deserialize; unsupported
 * values are refused earlier, by Serialize, with NotSupportedException.
 */
namespace Corvane.Tests.Data;

public sealed class DataFileFormatTests
{
    /// <summary>
    /// One entry for each kind of value the format stores. A new map is built on each call, and the
    /// count of five is relied on below.
    /// </summary>
    private static Dictionary<string, object?> EveryKind() => new()
    {
        ["int"] = -123456,
        ["float"] = 0.1f,
        ["text"] = "资源版本 ✓",
        ["none"] = null,
        ["flags"] = new Dictionary<string, bool> { ["a.assetbundle"] = true, ["b"] = false },
    };

    [Fact]
    public void A_map_of_every_kind_comes_back_with_the_same_types_and_values()
    {
        var restored = Assert.IsType<Dictionary<string, object?>>(DataFileFormat.Deserialize(DataFileFormat.Serialize(EveryKind())));

        // Keys are sorted on both sides because the order of a dictionary is not part of the
        // contract.
        Assert.Equal(EveryKind().Keys.Order(), restored.Keys.Order());
        Assert.IsType<int>(restored["int"]);
        Assert.Equal(-123456, restored["int"]);
        Assert.IsType<float>(restored["float"]);
        Assert.Equal(0.1f, restored["float"]);
        Assert.Equal("资源版本 ✓", restored["text"]);
        Assert.Null(restored["none"]);
        Assert.Equal(new Dictionary<string, bool> { ["a.assetbundle"] = true, ["b"] = false }, restored["flags"]);
    }

    [Fact]
    public void The_file_starts_with_its_magic_and_version()
    {
        var bytes = DataFileFormat.Serialize(new Dictionary<string, object?>());

        Assert.Equal("CVDF"u8.ToArray(), bytes[..4]);
        // The version is a 16-bit number right after the four magic bytes.
        Assert.Equal(DataFileFormat.Version, BitConverter.ToUInt16(bytes, 4));
    }

    [Fact]
    public void Every_truncation_is_detected()
    {
        var bytes = DataFileFormat.Serialize(EveryKind());

        // Starts at one, so empty input is not covered here.
        for (var length = 1; length < bytes.Length; length++)
            Assert.Throws<InvalidDataException>(() => DataFileFormat.Deserialize(bytes[..length]));
    }

    [Fact]
    public void Every_changed_byte_is_detected()
    {
        var bytes = DataFileFormat.Serialize(EveryKind());

        for (var i = 0; i < bytes.Length; i++)
        {
            var damaged = (byte[])bytes.Clone();
            // XOR with a non-zero mask changes the byte whatever its value, so no round of the
            // loop tests an undamaged file.
            damaged[i] ^= 0x5A;
            Assert.Throws<InvalidDataException>(() => DataFileFormat.Deserialize(damaged));
        }
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        var bytes = DataFileFormat.Serialize(EveryKind());

        // The reader has to find the end from the records themselves, not from the length of the
        // array.
        var restored = DataFileFormat.Deserialize([.. bytes, .. "leftover of a longer file"u8]);

        Assert.Equal(5, Assert.IsType<Dictionary<string, object?>>(restored).Count);
    }

    [Fact]
    public void A_file_of_another_version_is_refused()
    {
        var bytes = DataFileFormat.Serialize(EveryKind());
        // Offset 4 is the low byte of the version. The checksum is not refreshed, yet the message
        // must name the version, so a bare checksum error would not do.
        bytes[4] = 2;

        var error = Assert.Throws<InvalidDataException>(() => DataFileFormat.Deserialize(bytes));
        Assert.Contains("version 2", error.Message);
    }

    [Theory]
    [MemberData(nameof(UnstorableValues))]
    public void Values_the_format_cannot_restore_are_refused_when_writing(object value)
    {
        Assert.Throws<NotSupportedException>(() => DataFileFormat.Serialize(new Dictionary<string, object?> { ["k"] = value }));
    }

    /// <summary>
    /// Near misses of the supported kinds: long and double instead of int and float, a bool outside
    /// a map, and maps whose values are not bool.
    /// </summary>
    public static TheoryData<object> UnstorableValues() => new()
    {
        42L,
        3.5,
        true,
        new Dictionary<string, int> { ["a"] = 1 },
        new Dictionary<string, object?> { ["nested"] = 1 },
    };
}
