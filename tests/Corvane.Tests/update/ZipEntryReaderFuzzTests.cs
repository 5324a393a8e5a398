/*
 * Feeds randomly damaged copies of one small valid archive to ZipEntryReader. ReadAll drains every
 * entry the reader offers, and ByteMutations.ReadOrRefuse is told that InvalidDataException is the
 * accepted refusal. The sample mixes a deflated entry, an uncompressed one and a folder, so
 * mutations can hit different paths.
 */
using System.IO.Compression;
using System.Text;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Tests.Update;

public sealed class ZipEntryReaderFuzzTests
{
    private const int Trials = 2000;

    private static byte[] Sample()
    {
        using var buffer = new MemoryStream();
        // The archive must be disposed before ToArray, since disposal writes the central
        // directory.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(archive, "configs/items.json", CompressionLevel.Optimal, "{\"items\":[1,2,3,4,5,6,7,8]}");
            AddEntry(archive, "raw.txt", CompressionLevel.NoCompression, "stored bytes");
            archive.CreateEntry("folder/");
        }
        return buffer.ToArray();
    }

    private static void AddEntry(ZipArchive archive, string name, CompressionLevel level, string text)
    {
        using var stream = archive.CreateEntry(name, level).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }

    public static TheoryData<int> Seeds => [1, 2, 3];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Mutated_archives_are_read_or_refused_with_a_format_error(int seed)
    {
        // A fixed seed repeats the same mutations, so the seed and trial in the message identify a
        // failing input.
        var random = new Random(seed);
        var sample = Sample();
        for (var trial = 0; trial < Trials; trial++)
            ByteMutations.ReadOrRefuse<InvalidDataException>(ByteMutations.Mutate(sample, random), ReadAll, $"seed {seed}, trial {trial}");
    }

    private static void ReadAll(byte[] data)
    {
        using var zip = new ZipEntryReader(new MemoryStream(data));
        var buffer = new byte[256];
        while (zip.Next() is not null)
        {
            while (zip.Read(buffer) > 0)
            {
            }
        }
    }
}
