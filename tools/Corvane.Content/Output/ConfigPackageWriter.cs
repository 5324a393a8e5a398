using Corvane.Engine.Formats;

namespace Corvane.Content.Output;

/// <summary>The configuration package: a zip of the files of Configs/ (entry names relative to it), named by its own MD5.</summary>
public static class ConfigPackageWriter
{
    public static (string Path, string Md5) Write(string directory, IReadOnlyList<(string Name, byte[] Data)> configs)
    {
        Directory.CreateDirectory(directory);
        var staging = Path.Combine(directory, "package.zip.tmp");
        DeterministicZip.Write(staging, configs);
        var md5 = ContentDigest.Md5(File.ReadAllBytes(staging));
        var path = Path.Combine(directory, ConfigPackageName.FileName(md5));
        File.Move(staging, path, overwrite: true);
        return (path, md5);
    }
}
