using Corvane.Engine.Formats;

namespace Corvane.Engine.Assets;

/// <summary>A 128-bit content hash of a bundle, written as 32 lower-case hex digits. The zero hash means "none".</summary>
public readonly record struct Hash128
{
    private readonly UInt128 _value;

    private Hash128(UInt128 value) => _value = value;

    public bool IsValid => _value != UInt128.Zero;

    /// <summary>The MD5 of <paramref name="content"/>: bundles are named by it in caches, so equal bytes share one entry.</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> content)
    {
        Span<byte> digest = stackalloc byte[Md5.DigestBytes];
        Md5.HashData(content, digest);
        return FromBytes(digest);
    }

    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16)
            throw new ArgumentException("a 128-bit hash is 16 bytes", nameof(bytes));
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt128BigEndian(bytes));
    }

    public static Hash128 Parse(string text)
        => TryParse(text, out var hash) ? hash : throw new FormatException($"'{text}' is not a 128-bit hash (32 hex digits)");

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32 || !UInt128.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier, null, out var value))
            return false;
        hash = new Hash128(value);
        return true;
    }

    public override string ToString() => _value.ToString("x32", null);
}
