/*
 * Fuzzes the data file reader with seeded random input and checks that bad content ends in
 * InvalidDataException and no other failure. One test mutates a valid sample, another puts random
 * records behind a proper header, and both go through ByteMutations.ReadOrRefuse with Read as the
 * target. The last test declares oversized counts and measures how much the reader allocates
 * before it refuses.
 */
using System.Buffers.Binary;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Tests.Data;

public sealed class DataFileFuzzTests
{
    private const int Trials = 3000;

    private static byte[] Sample() => DataFileFormat.Serialize(new Dictionary<string, object?>
    {
        ["level"] = 12,
        ["volume"] = 0.5f,
        ["name"] = "玩家",
        ["none"] = null,
        ["bundles"] = new Dictionary<string, bool> { ["ui.assetbundle"] = true, ["map"] = false },
    });

    public static TheoryData<int> Seeds => [1, 2, 3];

    // The checksum is written afresh after each change, so the structure, not the checksum, has to catch it.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Mutated_files_with_a_fresh_checksum_are_read_or_refused_with_a_format_error(int seed)
    {
        // The seed makes a failure repeatable. The trials share one generator, so reproducing
        // trial n means running the earlier ones first.
        var random = new Random(seed);
        var sample = Sample();
        for (var trial = 0; trial < Trials; trial++)
        {
            var data = ByteMutations.Mutate(sample, random);
            // The checksum fills the last four bytes and is computed over those before them.
            // Mutation can leave a file too short to hold anything else, and that is passed on
            // unchanged.
            if (data.Length > 4)
                BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(data.Length - 4), DataFileFormat.Checksum(data, data.Length - 4));
            ByteMutations.ReadOrRefuse<InvalidDataException>(data, Read, $"seed {seed}, trial {trial}");
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_records_behind_a_valid_header_are_read_or_refused_with_a_format_error(int seed)
    {
        var random = new Random(seed);
        for (var trial = 0; trial < Trials; trial++)
        {
            // The upper bound is exclusive: lengths run from a bare header to 119 bytes.
            var data = new byte[random.Next(DataFileFormat.HeaderLength, 120)];
            random.NextBytes(data);
            // Records start with a tag the reader knows, so the random bytes reach past the first switch.
            DataFileFormat.Magic.CopyTo(data);
            BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(4), DataFileFormat.Version);
            // A bare header has no tag byte to set. Next(1, 7) yields 1 to 6.
            if (data.Length > DataFileFormat.HeaderLength)
                data[DataFileFormat.HeaderLength] = (byte)random.Next(1, 7);
            ByteMutations.ReadOrRefuse<InvalidDataException>(data, Read, $"seed {seed}, trial {trial}");
        }
    }

    [Theory]
    [InlineData(0x06, int.MaxValue)]
    [InlineData(0x05, int.MaxValue)]
    [InlineData(0x04, int.MaxValue)]
    [InlineData(0x06, 1 << 24)]
    [InlineData(0x05, 18)]
    public void A_huge_count_or_length_allocates_no_more_than_the_file_holds(byte tag, int count)
    {
        // Header, one tag byte, a four-byte count and 90 zero bytes, far less than most of the
        // declared counts would need.
        var data = new byte[DataFileFormat.HeaderLength + 1 + 4 + 90];
        DataFileFormat.Magic.CopyTo(data);
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(4), DataFileFormat.Version);
        data[DataFileFormat.HeaderLength] = tag;
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(DataFileFormat.HeaderLength + 1), count);

        // The counter belongs to the current thread, so tests running in parallel do not disturb
        // it. Record.Exception catches the refusal so that the second reading still happens.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(() => DataFileFormat.Deserialize(data));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.IsType<InvalidDataException>(error);
        // The limit is 16 KiB plus eight bytes per file byte, so a buffer sized from a count of 1
        // << 24 would exceed it at once.
        Assert.True(allocated < 16 * 1024 + 8L * data.Length, $"tag {tag:X2} count {count} allocated {allocated} bytes for a {data.Length}-byte file");
    }

    private static void Read(byte[] data) => DataFileFormat.Deserialize(data);
}
