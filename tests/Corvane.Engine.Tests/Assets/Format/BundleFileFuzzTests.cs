/*
 * Feeds BundleFile damaged, random and generated data to check that it either reads a file or
 * refuses it with InvalidDataException. The fuzz tests pass bytes to Read, which parses them and
 * touches the payloads, through ByteMutations.ReadOrRefuse. A property test covers the round trip
 * from BundleWriter, and the last test limits what a false entry count may allocate.
 */
using System.Buffers.Binary;
using Corvane.Engine.Assets.Format;
using Corvane.TestSupport.Fixtures;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Engine.Tests.Assets.Format;

public sealed class BundleFileFuzzTests
{
    private const int Trials = 3000;

    // Offset of the entry count in a bundle named "ui": magic, version, reserved, then a 2-byte length and "ui".
    private const int CountOffset = 4 + 2 + 2 + 2 + 2;

    /// <summary>
    /// The name must stay "ui", because CountOffset is worked out from its length. The third entry
    /// adds a non-ASCII name and an empty payload.
    /// </summary>
    private static byte[] Sample()
    {
        var writer = new BundleWriter("ui");
        writer.Add("panel", "TextAsset", [1, 2, 3, 4]);
        writer.Add("icon", "Texture2D", new byte[40]);
        writer.Add("名", "Sprite", []);
        return writer.ToArray();
    }

    /// <summary>
    /// Fixed seeds make a failure repeatable; the seed and trial in the message point to the exact
    /// input.
    /// </summary>
    public static TheoryData<int> Seeds => [1, 2, 3];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Mutated_bundles_are_read_or_refused_with_a_format_error(int seed)
    {
        var random = new Random(seed);
        var sample = Sample();
        for (var trial = 0; trial < Trials; trial++)
            ByteMutations.ReadOrRefuse<InvalidDataException>(ByteMutations.Mutate(sample, random), Read, $"seed {seed}, trial {trial}");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_bytes_behind_a_valid_header_are_read_or_refused_with_a_format_error(int seed)
    {
        var random = new Random(seed);
        for (var trial = 0; trial < Trials; trial++)
        {
            // Lengths run from 8 to 199. Eight bytes are the least that hold the magic, the
            // version and the reserved field.
            var data = new byte[random.Next(8, 200)];
            random.NextBytes(data);
            "CVAB"u8.CopyTo(data);
            BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(4), BundleFormat.Version);
            ByteMutations.ReadOrRefuse<InvalidDataException>(data, Read, $"seed {seed}, trial {trial}");
        }
    }

    [Property(MaxTest = 300)]
    public Property Written_bundles_read_back_with_the_same_entries_and_payloads() =>
        Prop.ForAll(Assets().ToArbitrary(), assets =>
        {
            var writer = new BundleWriter("b");
            foreach (var (name, payload) in assets)
                writer.Add(name, "TextAsset", payload);
            var file = BundleFile.Parse(writer.ToArray(), "generated");
            // The count is compared too, as All would also pass for a file that lost entries.
            return file.Entries.Count == assets.Count
                && file.Entries.All(e => file.Payload(e).Span.SequenceEqual(assets[e.Name]));
        });

    [Fact]
    public void A_huge_entry_count_allocates_no_more_than_the_file_holds()
    {
        var sample = Sample();
        // Beyond any file, far beyond this one, and the largest count whose entries could still fit.
        foreach (var count in new[] { uint.MaxValue, 1u << 24, (uint)(sample.Length / 20) })
        {
            var data = (byte[])sample.Clone();
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(CountOffset), count);

            var before = GC.GetAllocatedBytesForCurrentThread();
            // The exception is recorded inside the measured span, so its own cost counts towards
            // the limit and the fixed 16 KB leaves room for it.
            var error = Record.Exception(() => BundleFile.Parse(data, "huge"));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(error is InvalidDataException, $"count {count}: {error}");
            Assert.True(allocated < 16 * 1024 + 8L * data.Length, $"count {count} allocated {allocated} bytes for a {data.Length}-byte file");
        }
    }

    private static Gen<Dictionary<string, byte[]>> Assets() =>
        Gen.Zip(
                ArbMap.Default.GeneratorFor<NonEmptyString>().Select(s => string.Concat(s.Get.Where(c => !char.IsSurrogate(c)))).Where(s => s.Length > 0),
                ArbMap.Default.GeneratorFor<byte[]>().Where(b => b is not null))
            .ListOf()
            .Select(pairs => pairs.DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal));

    private static void Read(byte[] data)
    {
        var file = BundleFile.Parse(data, "fuzzed");
        // Payloads are fetched as well, so a bad range that only shows on access is also caught.
        foreach (var entry in file.Entries)
            _ = file.Payload(entry);
    }
}
