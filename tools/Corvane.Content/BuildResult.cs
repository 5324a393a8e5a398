namespace Corvane.Content;

/// <summary>Where a build put its outputs.</summary>
public sealed record BuildResult(
    string PlatformDirectory,
    string FilesList,
    string PackageArchive,
    string? ExpansionArchive,
    string ConfigPackage,
    string ConfigMd5,
    string CdnDirectory);
