using Corvane.Engine.Formats;

namespace Corvane.Content.Output;

/// <summary>The configuration package: a zip of the files of Configs/ (entry names relative to it), named by its own MD5.</summary>
public static class ConfigPackageWriter
{
    public static (string FileName, byte[] Data, string Md5) Write(IReadOnlyList<(string Name, byte[] Data)> configs)
    {
        var data = DeterministicZip.Write(configs);
        var md5 = ContentDigest.Md5(data);
        return (ConfigPackageName.FileName(md5), data, md5);
    }
}
