namespace Corvane.Engine.Formats;

/// <summary>
/// A configuration package is a zip named by the MD5 of its own bytes: "md5.zip" on disk, and that MD5 is the
/// package's name (version) in the check answer and in the package's location.
/// </summary>
public static class ConfigPackageName
{
    public const string Extension = ".zip";

    public static string FileName(string md5) => md5 + Extension;

    /// <summary>The package name a file name carries, or null when it is no "md5.zip".</summary>
    public static string? FromFileName(string fileName) =>
        fileName.EndsWith(Extension, StringComparison.Ordinal) && ContentDigest.IsMd5(fileName[..^Extension.Length])
            ? fileName[..^Extension.Length]
            : null;
}
