using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Corvane.Content.NewGame;

/// <summary>
/// Writes the smallest game the host starts: its settings, one script, one panel in its own bundle and the primary
/// bundles ("sharedshaders" with the variant list, "sharedmats", "emojis"). The files are this project's
/// NewGame/Template folder, embedded.
/// </summary>
public static partial class GameTemplate
{
    private const string ResourcePrefix = "template/";

    /// <summary>Writes the game into <paramref name="directory"/>, which must be missing or empty; returns the files written.</summary>
    /// <exception cref="BuildException">The folder holds files or its name makes no game id.</exception>
    public static IReadOnlyList<string> Write(string directory)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        if (File.Exists(full) || (Directory.Exists(full) && Directory.EnumerateFileSystemEntries(full).Any()))
            throw new BuildException(full, "a new game needs a new or empty folder");
        var name = Path.GetFileName(full);
        var id = IdOf(name) ?? throw new BuildException(full, "the folder's name must start with a letter and hold letters or digits, as it names the game");

        var assembly = typeof(GameTemplate).Assembly;
        var written = new List<string>();
        foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var relative = resource[ResourcePrefix.Length..];
            var text = Read(assembly, resource).Replace("{{name}}", name, StringComparison.Ordinal).Replace("{{id}}", id, StringComparison.Ordinal);
            var path = Path.Combine(full, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            written.Add(relative);
        }
        return written;
    }

    /// <summary>The folder name lower-cased with everything but letters and digits left out, or null when it starts with no letter.</summary>
    private static string? IdOf(string name)
    {
        var id = NotLetterOrDigit().Replace(name.ToLowerInvariant(), "");
        return id.Length > 0 && char.IsAsciiLetter(id[0]) ? id[..Math.Min(id.Length, 40)] : null;
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
        return reader.ReadToEnd();
    }

    [GeneratedRegex("[^a-z0-9]")]
    private static partial Regex NotLetterOrDigit();
}
