/*
 * Unpacks archives made on the spot with ZipUtility.Unzip and checks the files on disk together
 * with the order of the callbacks. Every test works in its own temporary directory, where Archive
 * is the input and Output the usual target. WriteArchive, SizedZip and StreamedZip produce
 * different header layouts, and some tests then cut or patch the bytes before unpacking.
 * RecordingCallback turns the calls into strings, so an assertion on Events covers the order, the
 * result and the size at once.
 */
using System.Text;
using Corvane.Engine.Testing;
using ICSharpCode.SharpZipLib.Checksum;
using Corvane.Tests.Update.Support;
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane.Tests.Update;

public sealed class ZipUtilityTests : IDisposable
{
    /// <summary>
    /// Collects the log lines that the test on escaping names looks through.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("corvane-zip-").FullName;

    private string Archive => Path.Combine(_dir, "main.obb");

    /// <summary>
    /// Ends in a slash so that the tests can append an entry name directly.
    /// </summary>
    private string Output => Path.Combine(_dir, "out") + "/";

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Null data makes an entry without content, used here for directory names ending in a slash.
    /// An archive from an earlier call is overwritten.
    /// </summary>
    private void WriteArchive(params (string Name, byte[]? Data, bool Stored)[] entries)
    {
        using var zip = new ZipOutputStream(File.Create(Archive));
        foreach (var (name, data, stored) in entries)
        {
            var entry = new ZipEntry(name) { CompressionMethod = stored ? CompressionMethod.Stored : CompressionMethod.Deflated };
            // A stored entry gets its size and CRC before PutNextEntry, whereas a deflated one
            // leaves them to the writer.
            if (data is not null && stored)
            {
                var crc = new Crc32();
                crc.Update(data);
                (entry.Size, entry.Crc) = (data.Length, crc.Value);
            }
            zip.PutNextEntry(entry);
            if (data is not null)
                zip.Write(data);
            zip.CloseEntry();
        }
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    // The archive writer cleans names, so a hostile one is put in place byte for byte afterwards.
    private void RenameEntry(string from, string to)
    {
        // Both names must have the same byte length, because the bytes are overwritten in place
        // and the length fields stay as they are. The loop runs until the old name is gone, which
        // covers the local header and the central directory; a new name containing the old one
        // would never let it end.
        var bytes = File.ReadAllBytes(Archive);
        var (old, renamed) = (Text(from), Text(to));
        for (var i = bytes.AsSpan().IndexOf(old); i >= 0; i = bytes.AsSpan().IndexOf(old))
            renamed.CopyTo(bytes, i);
        File.WriteAllBytes(Archive, bytes);
    }

    [Fact]
    public void Stored_and_deflated_entries_are_written_in_file_order_with_every_callback()
    {
        var repetitive = Text(string.Concat(Enumerable.Repeat("a compressible line of text\n", 2000)));
        WriteArchive(
            ("Android_files.txt", Text("1|2|base\n"), true),
            ("Lua64/", null, false),
            ("Lua64/main.lua", repetitive, false),
            ("ui/bag.assetbundle", Text("bundle"), true));
        var callback = new RecordingCallback();

        ZipUtility.Unzip(Archive, Output, null, callback);

        // The directory entry Lua64/ leaves no event, and the number after "before" is the
        // archive's length on disk, not the unpacked total.
        Assert.Equal(
            [
                "before " + new FileInfo(Archive).Length,
                "pre Android_files.txt", "post Android_files.txt True 9",
                "pre Lua64/main.lua", "post Lua64/main.lua True " + repetitive.Length,
                "pre ui/bag.assetbundle", "post ui/bag.assetbundle True 6",
                "after",
            ],
            callback.Events);
        Assert.Equal(repetitive, File.ReadAllBytes(Output + "Lua64/main.lua"));
        Assert.Equal("bundle", File.ReadAllText(Output + "ui/bag.assetbundle"));
        // The entries unpack to 9 + 56000 + 6 = 56015 bytes, far more than the archive with its
        // deflated repeated line.
        Assert.True(callback.EntryBytes > new FileInfo(Archive).Length);
    }

    [Fact]
    public void Entries_whose_sizes_follow_their_data_report_the_bytes_written()
    {
        var text = Text(new string('q', 5000));
        // Leaving this block finishes the entry and the archive and closes the file, which has to
        // happen before Unzip opens it.
        using (var file = File.Create(Archive))
        using (var zip = new ZipOutputStream(new ForwardOnlyStream(file)))
        {
            zip.PutNextEntry(new ZipEntry("streamed.txt"));
            zip.Write(text);
        }
        var callback = new RecordingCallback();

        ZipUtility.Unzip(Archive, Output, null, callback);

        // The local header could not give 5000 in advance, so the size reported afterwards has to
        // come from the unpacking itself.
        Assert.Contains("post streamed.txt True 5000", callback.Events);
        Assert.Equal(text, File.ReadAllBytes(Output + "streamed.txt"));
    }

    /// <summary>
    /// The pairs are deflate and zip64, in the order of the test's parameters.
    /// </summary>
    public static TheoryData<bool, bool> StreamedForms => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [Theory]
    [MemberData(nameof(StreamedForms))]
    public void Entries_whose_crc_and_sizes_follow_their_data_unpack_byte_for_byte(bool deflate, bool zip64)
    {
        // Seeded random bytes hardly compress, which gives a large entry beside the repetitive and
        // the empty one.
        var noise = new byte[70_000];
        new Random(5).NextBytes(noise);
        var entries = new Dictionary<string, byte[]>
        {
            ["Android_files.txt"] = Text("1|2|base\n"),
            // Data that holds the descriptor's signature must not end the entry early.
            ["tricky.bin"] = [.. Text("PK\u0007\u0008"), 1, 2, 3, .. Text("PK\u0007\u0008"), .. new byte[12]],
            ["Lua64/main.lua"] = Text(string.Concat(Enumerable.Repeat("local x = 1\n", 3000))),
            ["ui/noise.assetbundle"] = noise,
            ["empty.txt"] = [],
        };
        File.WriteAllBytes(Archive, StreamedZip.Write(entries, deflate, zip64));
        var callback = new RecordingCallback();

        ZipUtility.Unzip(Archive, Output, null, callback);

        foreach (var (name, data) in entries)
        {
            Assert.Equal(data, File.ReadAllBytes(Output + name));
            Assert.Contains("post " + name + " True " + data.Length, callback.Events);
        }
        Assert.Equal("after", callback.Events[^1]);
    }

    // Streamed: stored, sizes after the data. Sized: deflated, sizes in the header.
    public static TheoryData<string, bool> Damages => new()
    {
        { "flipped byte", false }, { "cut off", false }, { "flipped byte", true }, { "cut off", true },
    };

    /// <summary>
    /// Covers both ways an entry can go bad, altered content and missing content, for both header
    /// layouts. The old file must survive because a failed entry may not touch its target.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_leaves_the_file_it_would_replace_as_it_was(string damage, bool sized)
    {
        Directory.CreateDirectory(Output + "Configs");
        File.WriteAllText(Output + "Configs/items.json", "the good old file");
        var random = new Random(9);
        var fresh = new byte[20_000];
        random.NextBytes(fresh);
        // Text that deflates to real codes, still well beyond the cut.
        if (sized)
            fresh = Text(string.Concat(Enumerable.Range(0, 4000).Select(_ => "{\"id\":" + random.Next(100_000) + "},")));
        var entries = new Dictionary<string, byte[]> { ["Configs/items.json"] = fresh };
        var archive = sized ? SizedZip(entries) : StreamedZip.Write(entries);
        var data = StreamedZip.DataOffset(archive, "Configs/items.json");
        // In the stored archive a flipped byte leaves the lengths right, so only the CRC can
        // reveal it. The cut keeps 5000 bytes of the data and drops the rest along with the
        // central directory.
        if (damage == "flipped byte")
            archive[data + 100] ^= 0xff;
        else
            archive = archive[..(data + 5000)];
        File.WriteAllBytes(Archive, archive);
        var callback = new RecordingCallback();

        Assert.ThrowsAny<InvalidDataException>(() => ZipUtility.Unzip(Archive, Output, null, callback));

        Assert.Equal("the good old file", File.ReadAllText(Output + "Configs/items.json"));
        // The folder holds the old file alone, so no temporary file remains from the failed
        // attempt.
        Assert.Equal(["items.json"], Directory.EnumerateFiles(Output + "Configs").Select(Path.GetFileName));
        // The size is left out of the comparison, as it depends on how far the unpacking got.
        Assert.StartsWith("post Configs/items.json False", callback.Events[^1]);
    }

    [Fact]
    public void An_archive_cut_off_after_its_last_entry_is_refused()
    {
        WriteArchive(("a.txt", Text("whole"), false));
        var whole = File.ReadAllBytes(Archive);
        // The cut falls 10 bytes into the first central directory record, so the entry is complete
        // and only the archive's end is missing.
        File.WriteAllBytes(Archive, whole[..(DirectoryStart(whole) + 10)]);
        var callback = new RecordingCallback();

        Assert.ThrowsAny<InvalidDataException>(() => ZipUtility.Unzip(Archive, Output, null, callback));

        // The entry was unpacked before the damage was met, and it stays; only the final callback
        // is withheld.
        Assert.Equal("whole", File.ReadAllText(Output + "a.txt"));
        Assert.DoesNotContain("after", callback.Events);
    }

    // Written to a seekable stream, so each local header carries its entry's CRC and sizes.
    private static byte[] SizedZip(Dictionary<string, byte[]> entries)
    {
        using var output = new MemoryStream();
        // The inner block closes the archive, which writes the central directory, before the bytes
        // are copied out.
        using (var zip = new System.IO.Compression.ZipArchive(output, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using var entry = zip.CreateEntry(name, System.IO.Compression.CompressionLevel.Optimal).Open();
                entry.Write(data);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Finds the first central directory signature. This holds only while no entry's data contains
    /// those four bytes, and gives -1 when there is none.
    /// </summary>
    private static int DirectoryStart(byte[] archive) => archive.AsSpan().IndexOf(new byte[] { 0x50, 0x4b, 0x01, 0x02 });

    [Fact]
    public void An_output_path_without_a_trailing_slash_unpacks_into_that_directory()
    {
        WriteArchive(("a.txt", Text("x"), false));

        // The archive is not encrypted, so the password has nothing to open; the null callback
        // shows that a caller may go without one.
        ZipUtility.Unzip(Archive, Path.Combine(_dir, "target"), "unused password", null);

        Assert.Equal("x", File.ReadAllText(Path.Combine(_dir, "target", "a.txt")));
        // Plain concatenation of target and entry name would have produced this path.
        Assert.False(File.Exists(Path.Combine(_dir, "targeta.txt")));
    }

    [Fact]
    public void An_archive_of_directories_only_reports_its_start_and_end_and_writes_nothing()
    {
        WriteArchive(("Lua64/", null, false), ("Configs/", null, false));
        var callback = new RecordingCallback();

        ZipUtility.Unzip(Archive, Output, null, callback);

        Assert.Equal(["before " + new FileInfo(Archive).Length, "after"], callback.Events);
        // Directory entries create nothing, not even the output directory itself.
        Assert.False(Directory.Exists(Output));
    }

    [Fact]
    public void A_longer_existing_file_ends_with_exactly_the_entry_bytes()
    {
        Directory.CreateDirectory(Output + "Configs");
        // The old file is longer than the two new bytes, so writing over it without truncation
        // would leave a tail of z.
        File.WriteAllText(Output + "Configs/items.json", new string('z', 10_000));
        WriteArchive(("Configs/items.json", Text("{}"), false));

        ZipUtility.Unzip(Archive, Output, null, null);

        Assert.Equal("{}", File.ReadAllText(Output + "Configs/items.json"));
    }

    [Fact]
    public void A_refused_entry_is_reported_not_written_and_the_others_go_on()
    {
        WriteArchive(("skip.txt", Text("s"), false), ("keep.txt", Text("k"), true));
        var callback = new RecordingCallback { Refuse = "skip.txt" };

        ZipUtility.Unzip(Archive, Output, null, callback);

        // The 0 comes from RecordingCallback, which replaces the size of the entry it refused; it
        // does not show what the entry reported.
        Assert.Contains("post skip.txt False 0", callback.Events);
        Assert.Equal("after", callback.Events[^1]);
        Assert.False(File.Exists(Output + "skip.txt"));
        Assert.True(File.Exists(Output + "keep.txt"));
    }

    /// <summary>
    /// The names climb out directly, climb out after going down one folder, and start at the root.
    /// The first two would end up beside the output directory, as escaped.txt in _dir.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("sub/../../escaped.txt")]
    [InlineData("/escaped.txt")]
    public void An_entry_that_escapes_the_target_directory_is_refused_and_ends_the_unpacking(string name)
    {
        // The placeholder has the name's length, as RenameEntry requires, and a run of x that
        // occurs nowhere else in the archive.
        var placeholder = new string('x', name.Length);
        WriteArchive(("first.txt", Text("1"), false), (placeholder, Text("evil"), false), ("last.txt", Text("3"), false));
        RenameEntry(placeholder, name);
        var callback = new RecordingCallback();

        var error = Assert.Throws<InvalidDataException>(() => ZipUtility.Unzip(Archive, Output, null, callback));

        Assert.Contains(name, error.Message);
        Assert.False(File.Exists(Path.Combine(_dir, "escaped.txt")));
        Assert.False(File.Exists("/escaped.txt"));
        // Entries before the refused one stay on disk, while the exception keeps the later ones
        // from being reached.
        Assert.True(File.Exists(Output + "first.txt"));
        Assert.False(File.Exists(Output + "last.txt"));
        // The 4 is the length of "evil": this entry failed without being named in Refuse, so its
        // own size is recorded.
        Assert.Equal("post " + name + " False 4", callback.Events[^1]);
        Assert.Contains(_host.Logs, line => line.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void An_entry_that_cannot_be_read_is_reported_and_the_failure_passed_on()
    {
        // Random bytes barely shrink, so noise.bin fills nearly the whole archive and cutting the
        // file in half lands inside its data.
        var noise = new byte[100_000];
        new Random(3).NextBytes(noise);
        WriteArchive(("first.txt", Text("1"), true), ("noise.bin", noise, false));
        var whole = File.ReadAllBytes(Archive);
        File.WriteAllBytes(Archive, whole[..(whole.Length / 2)]);
        var callback = new RecordingCallback();

        Assert.ThrowsAny<Exception>(() => ZipUtility.Unzip(Archive, Output, null, callback));

        // Only the first three words are compared, because the size that follows depends on where
        // reading stopped.
        Assert.Equal("post noise.bin False", string.Join(' ', callback.Events[^1].Split(' ')[..3]));
        Assert.DoesNotContain("after", callback.Events);
        Assert.Equal("1", File.ReadAllText(Output + "first.txt"));
    }

    [Theory]
    [InlineData(null, "out", "inputPath is NullOrEmpty")]
    [InlineData("", "out", "inputPath is NullOrEmpty")]
    [InlineData("main.obb", null, "outputPath is NullOrEmpty")]
    [InlineData("main.obb", "", "outputPath is NullOrEmpty")]
    public void Missing_arguments_fail_before_anything_happens(string? input, string? output, string message)
    {
        WriteArchive(("a.txt", Text("x"), false));
        var callback = new RecordingCallback();

        // The text "main.obb" merely stands for a usable input and is swapped for the real path,
        // while null and empty go through unchanged. The archive exists, so the bad argument is
        // the only reason to fail.
        var error = Assert.Throws<ArgumentException>(() =>
            ZipUtility.Unzip(input is null ? null! : input.Length == 0 ? "" : Archive, output!, null, callback));

        // Compared by its start, since ArgumentException may append the parameter name to its
        // message.
        Assert.StartsWith(message, error.Message);
        Assert.Empty(callback.Events);
    }

    [Fact]
    public void A_missing_archive_fails_naming_it_before_any_callback()
    {
        // No archive was written in this test, so the path names a file that does not exist.
        var callback = new RecordingCallback();

        var error = Assert.Throws<FileNotFoundException>(() => ZipUtility.Unzip(Archive, Output, null, callback));

        Assert.Equal(Archive, error.FileName);
        Assert.Empty(callback.Events);
        Assert.False(Directory.Exists(Output));
    }

    /// <summary>
    /// Keeps the calls in the order they arrive, and can turn down one entry by name.
    /// </summary>
    private sealed class RecordingCallback : IUnzipCallback
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Adds up the reported sizes of the entries, including those that failed or were refused.
        /// </summary>
        public long EntryBytes { get; private set; }

        /// <summary>
        /// The entry to turn down; null accepts every entry.
        /// </summary>
        public string? Refuse { get; init; }

        public void OnUnzipBefore(long size) => Events.Add("before " + size);

        public bool OnPreUnzipEntry(UnzipEntry entry)
        {
            Events.Add("pre " + entry.Name);
            // Returning false makes Unzip skip the entry, which still gets its call to
            // OnPostUnzipEntry.
            return entry.Name != Refuse;
        }

        public void OnPostUnzipEntry(UnzipEntry entry, bool result)
        {
            // Writes 0 only for an entry that was both unsuccessful and named in Refuse. Other
            // failures keep the entry's size, which the tests on damaged and escaping entries see.
            Events.Add("post " + entry.Name + " " + result + " " + (result || entry.Name != Refuse ? entry.Size : 0));
            EntryBytes += entry.Size;
        }

        public void OnUnzipAfter() => Events.Add("after");
    }

    // A sink that cannot seek, so the writer puts each entry's sizes after its data.
    private sealed class ForwardOnlyStream(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        /// <summary>
        /// Throws on reading and setting alike, so a writer that depends on the position fails the
        /// test at once.
        /// </summary>
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Passes disposal on to the wrapped stream, so closing the zip writer can release the
            // file as well.
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
