namespace Corvane.Engine.Assets.Format;

/// <summary>
/// Layout of a bundle file, little-endian: magic "CVAB", format version (u16), reserved (u16, zero),
/// bundle name, entry count (u32), then per entry its name, kind, payload offset from the file start (u64)
/// and payload length (u64), then the payloads in index order. Texts are a u16 byte count and UTF-8 bytes.
/// </summary>
public static class BundleFormat
{
    public const ushort Version = 1;

    public static ReadOnlySpan<byte> Magic => "CVAB"u8;

    /// <summary>The file extension of every bundle except the manifest bundle.</summary>
    public const string Extension = ".assetbundle";

    /// <summary>Appends <see cref="Extension"/> unless the name already ends with it.</summary>
    public static string WithExtension(string bundleName)
        => bundleName.EndsWith(Extension, StringComparison.Ordinal) ? bundleName : bundleName + Extension;
}
