/*
 * Parses a bundle's bytes into a name and an index of entries, and hands out payloads as slices of
 * those same bytes. Parse wraps ParseCore, which reads the header and then each entry in file
 * order through SpanReader, a forward-only little-endian cursor. Every entry is checked before a
 * BundleFile exists, so Payload can slice without checks of its own.
 */
using System.Buffers.Binary;
using System.Text;

namespace Corvane.Engine.Assets.Format;

/// <summary>A bundle file read into memory: its name, its index and its payloads.</summary>
public sealed class BundleFile
{
    private readonly byte[] _data;

    private BundleFile(string name, byte[] data, BundleEntry[] entries)
    {
        Name = name;
        _data = data;
        Entries = entries;
    }

    /// <summary>The bundle's own name, as the builder gave it ("ui.assetbundle", or "Android" for a manifest bundle).</summary>
    public string Name { get; }

    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>
    /// Gives a view over the file's array, not a copy, so the array must stay unchanged after
    /// Parse. The casts lose nothing for entries of this file, because ParseCore keeps them within
    /// the array.
    /// </summary>
    public ReadOnlyMemory<byte> Payload(BundleEntry entry) => _data.AsMemory((int)entry.Offset, (int)entry.Length);

    /// <summary>Reads a bundle file; <paramref name="source"/> names it in the error when it is not a valid bundle.</summary>
    public static BundleFile Parse(byte[] data, string source)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            // Format errors leave as InvalidDataException, which AssetBundle.LoadFromFile catches
            // and logs as broken content.
            return ParseCore(data);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or DecoderFallbackException)
        {
            throw new InvalidDataException($"'{source}' is not a readable asset bundle: {e.Message}", e);
        }
    }

    private static BundleFile ParseCore(byte[] data)
    {
        var reader = new SpanReader(data);
        if (data.Length < BundleFormat.Magic.Length || !data.AsSpan(0, BundleFormat.Magic.Length).SequenceEqual(BundleFormat.Magic))
            throw new FormatException("the file does not start with \"CVAB\"");
        reader.Skip(BundleFormat.Magic.Length);
        var version = reader.ReadUInt16();
        if (version != BundleFormat.Version)
            throw new FormatException($"format version {version} is not supported (this engine reads version {BundleFormat.Version})");
        // The value is ignored, but reading it moves the cursor on to the name.
        reader.ReadUInt16();
        var name = reader.ReadText();
        var count = reader.ReadUInt32();
        // An entry takes at least 20 bytes: two 2-byte text lengths and two 8-byte numbers. A
        // 100-byte file can thus claim at most 5, which bounds the array allocated next.
        if (count > (uint)(data.Length / 20))
            throw new FormatException($"the index claims {count} entries, more than the file can hold");

        var entries = new BundleEntry[count];
        var seen = new HashSet<(string, string)>();
        for (var i = 0; i < entries.Length; i++)
        {
            // Arguments are evaluated left to right, so their order must match the file's layout.
            var entry = new BundleEntry(reader.ReadText(), reader.ReadText(), reader.ReadInt64(), reader.ReadInt64());
            if (entry.Name.Length == 0 || entry.Kind.Length == 0)
                throw new FormatException($"entry {i} has an empty name or kind");
            // Subtracting avoids the overflow that offset + length could cause. In a 100-byte
            // file, offset 90 with length 10 passes and length 11 fails.
            if (entry.Offset < 0 || entry.Length < 0 || entry.Offset > data.Length - entry.Length)
                throw new FormatException($"the payload of '{entry.Name}' ({entry.Kind}) lies outside the file");
            // Entries may share a name if their kinds differ.
            if (!seen.Add((entry.Name, entry.Kind)))
                throw new FormatException($"the index names the {entry.Kind} '{entry.Name}' twice");
            entries[i] = entry;
        }
        return new BundleFile(name, data, entries);
    }

    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private static readonly UTF8Encoding s_strictUtf8 = new(false, throwOnInvalidBytes: true);
        private readonly ReadOnlySpan<byte> _data = data;
        private int _position;

        public void Skip(int count) => Take(count);

        public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        /// <summary>
        /// The 2-byte length counts bytes, not characters, and malformed UTF-8 throws instead of
        /// being replaced.
        /// </summary>
        public string ReadText() => s_strictUtf8.GetString(Take(ReadUInt16()));

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > _data.Length - _position)
                throw new FormatException("the file ends inside its index");
            var span = _data.Slice(_position, count);
            _position += count;
            return span;
        }
    }
}
