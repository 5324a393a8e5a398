/*
 * Gathers named payloads in a sorted dictionary and serialises them as one bundle file. Add checks
 * and stores each asset; Write then emits the header and index, with payload offsets based on
 * HeaderLength, and the payloads last in the same sorted order. HeaderLength and Write must cover
 * the same fields, or the stored offsets point at the wrong bytes.
 */
using System.Text;

namespace Corvane.Engine.Assets.Format;

/// <summary>
/// Collects the assets of one bundle and writes the bundle file. Entries are sorted by name, then kind
/// (ordinal), so the same assets always give the same bytes, whatever order they were added in.
/// </summary>
public sealed class BundleWriter
{
    private readonly SortedDictionary<(string Name, string Kind), byte[]> _assets = new(EntryOrder.Instance);

    public BundleWriter(string bundleName)
    {
        CheckText(bundleName, "bundle name");
        BundleName = bundleName;
    }

    public string BundleName { get; }

    public int Count => _assets.Count;

    /// <summary>
    /// Keeps the array itself rather than a copy, so changes made to it before Write end up in the
    /// file. One name may appear under different kinds, but a repeated pair of name and kind
    /// throws.
    /// </summary>
    public void Add(string name, string kind, byte[] payload)
    {
        CheckText(name, "asset name");
        CheckText(kind, "asset kind");
        ArgumentNullException.ThrowIfNull(payload);
        if (!_assets.TryAdd((name, kind), payload))
            throw new ArgumentException($"bundle '{BundleName}' already holds the {kind} '{name}'", nameof(name));
    }

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        Write(stream);
        return stream.ToArray();
    }

    public void Write(Stream stream)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(BundleFormat.Magic);
        writer.Write(BundleFormat.Version);
        writer.Write((ushort)0);
        WriteText(writer, BundleName);
        writer.Write((uint)_assets.Count);

        long offset = HeaderLength();
        foreach (var ((name, kind), payload) in _assets)
        {
            WriteText(writer, name);
            WriteText(writer, kind);
            writer.Write(offset);
            writer.Write((long)payload.Length);
            offset += payload.Length;
        }
        foreach (var payload in _assets.Values)
            writer.Write(payload);
    }

    /// <summary>
    /// Counts every field that Write puts before the payloads. Bundle "ui" holding one asset "a" of
    /// kind "b" gives 4 + 2 + 2 + 4 + 4 = 16, plus 3 + 3 + 8 + 8 = 22 for the entry, so the first
    /// payload starts at 38.
    /// </summary>
    private long HeaderLength()
    {
        long length = BundleFormat.Magic.Length + 2 + 2 + TextLength(BundleName) + 4;
        foreach (var (name, kind) in _assets.Keys)
            length += TextLength(name) + TextLength(kind) + 8 + 8;
        return length;
    }

    private static int TextLength(string text) => 2 + Encoding.UTF8.GetByteCount(text);

    private static void WriteText(BinaryWriter writer, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // CheckText has capped the byte count at 65535, so the cast keeps its value.
        writer.Write((ushort)bytes.Length);
        writer.Write(bytes);
    }

    private static void CheckText(string text, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(text, what);
        if (Encoding.UTF8.GetByteCount(text) > ushort.MaxValue)
            throw new ArgumentException($"the {what} is longer than {ushort.MaxValue} bytes", what);
    }

    private sealed class EntryOrder : IComparer<(string Name, string Kind)>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare((string Name, string Kind) x, (string Name, string Kind) y)
        {
            var byName = string.CompareOrdinal(x.Name, y.Name);
            return byName != 0 ? byName : string.CompareOrdinal(x.Kind, y.Kind);
        }
    }
}
