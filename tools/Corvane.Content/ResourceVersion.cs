using Corvane.Engine.Formats;

namespace Corvane.Content;

/// <summary>
/// The resource version never goes backwards in an output folder: a device compares versions, not files, and keeps
/// what it has when the server's version is not above its own.
/// </summary>
public static class ResourceVersion
{
    /// <summary>The version a build into a platform folder that holds <paramref name="held"/> (null: no build) gets.</summary>
    /// <exception cref="BuildException">The requested version is not above the held one and was not forced.</exception>
    public static long Choose(long? held, long? requested, bool force, string folder)
    {
        if (requested is not { } version)
            return (held ?? 0) + 1;
        if (force || held is null || version > held)
            return version;
        throw new BuildException(folder, $"the folder holds resource version {held} and {version} is not above it, so devices " +
            $"that have {held} would keep their old files; leave out --res-version to build {held + 1}, " +
            $"or give --res-version force:{version} to build {version} anyway");
    }

    /// <summary>The version of the build in <paramref name="platformDirectory"/>, or null when it holds no readable files list.</summary>
    public static long? Held(string platformDirectory, string platform)
    {
        var list = Path.Combine(platformDirectory, FilesListFormat.FileName(platform));
        if (!File.Exists(list))
            return null;
        using var reader = new StreamReader(list);
        var fields = FilesListFormat.SplitFields(reader.ReadLine() ?? "");
        return fields.Length > 1 && FilesListFormat.TryParseLong(fields[1], out var version) ? version : null;
    }
}
