namespace Corvane.DevServer.Content;

/// <summary>An MD5 as the content build writes it: 32 lower-case hexadecimal digits.</summary>
internal static class Md5Name
{
    public static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
