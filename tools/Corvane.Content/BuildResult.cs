using Corvane.Engine.Formats;

namespace Corvane.Content;

/// <summary>Where a build put its outputs, with which version and settings, and which files it had to write.</summary>
public sealed record BuildResult(
    string PlatformDirectory,
    string FilesList,
    string PackageArchive,
    string? ExpansionArchive,
    string ConfigPackage,
    string ConfigMd5,
    string CdnDirectory,
    long ResVersion,
    GameSettings Settings,
    IReadOnlyList<string> Written);
