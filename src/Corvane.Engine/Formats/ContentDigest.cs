namespace Corvane.Engine.Formats;

/// <summary>The digest every content format writes: 32 lower-case hexadecimal MD5 digits, compared only as text.</summary>
public static class ContentDigest
{
    public static string Md5(byte[] data) => Convert.ToHexStringLower(Formats.Md5.HashData(data));

    /// <summary>The digest of a stream's remaining bytes, read to its end.</summary>
    public static string Md5(Stream data) => Convert.ToHexStringLower(Formats.Md5.HashData(data));

    public static bool IsMd5(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    /// <summary>The name a changed file is published under on the content server: "name@md5".</summary>
    public static string CdnName(string name, string md5) => name + "@" + md5;
}
