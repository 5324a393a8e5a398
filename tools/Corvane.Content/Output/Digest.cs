using System.Security.Cryptography;

namespace Corvane.Content.Output;

internal static class Digest
{
    /// <summary>Lower-case hex MD5, the way the files list and the configuration package name write it.</summary>
    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));
}
