/*
 * Turns the arguments of a build command into BuildOptions in two passes. The first sorts them
 * into one source folder, the --obb flag and a table of option and value pairs. The second takes
 * known options out of that table one at a time and checks their values. Whatever is left in the
 * table is unknown, so a new option has to be taken before that check or it is refused. Rejections
 * are ArgumentExceptions, whose message Cli prints above Usage.
 */
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Device;

namespace Corvane.Content;

/// <summary>
/// build &lt;source&gt; --platform Android|iOS [--res-version N|force:N] [--pub-version V] [--download-base URL]
/// [--build-time T] [--obb] [--package-id ID] [--version-code N] [--out DIR]
/// </summary>
public static class CommandLine
{
    /// <summary>"--res-version force:N" builds N even where the output folder holds N or a later version.</summary>
    public const string ForcePrefix = "force:";

    /// <summary>
    /// Also names --watch and new, which Cli deals with before it calls Parse; Parse on its own
    /// would read --watch as an option that needs a value.
    /// </summary>
    public const string Usage =
        "usage: build <source> --platform Android|iOS [--res-version N|force:N] [--pub-version V] [--download-base URL] " +
        "[--build-time UNIXSECONDS] [--obb] [--package-id ID] [--version-code N] [--out DIR] [--watch]\n       new <folder>";

    /// <summary>The options, or a usage error as an <see cref="ArgumentException"/> with a one-line message.</summary>
    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args[0] != "build")
            throw new ArgumentException("the commands are \"build\" and \"new\"");
        string? source = null;
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var obb = false;
        for (var i = 1; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--obb")
                obb = true;
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{arg} needs a value");
                // The next argument is the value whatever it looks like, and stepping i past it
                // keeps it from being read again as the source folder.
                if (!options.TryAdd(arg, args[++i]))
                    throw new ArgumentException($"{arg} is given twice");
            }
            else if (source is null)
                source = arg;
            else
                throw new ArgumentException($"unexpected argument '{arg}'");
        }

        if (source is null)
            throw new ArgumentException("the source folder is missing");
        var platform = Take(options, "--platform") ?? throw new ArgumentException("--platform is required");
        var resVersion = Take(options, "--res-version");
        var force = resVersion?.StartsWith(ForcePrefix, StringComparison.Ordinal) == true;
        // "force:12" gives version 12 with the force flag, "12" gives 12 without it, and a bare
        // "force:" leaves an empty text that Number refuses.
        var result = new BuildOptions
        {
            SourceDirectory = source,
            Platform = platform switch
            {
                "Android" => RuntimePlatform.Android,
                "iOS" => RuntimePlatform.IPhonePlayer,
                _ => throw new ArgumentException($"--platform must be Android or iOS, not '{platform}'"),
            },
            ResVersion = resVersion is null ? null : Number(force ? resVersion[ForcePrefix.Length..] : resVersion, "--res-version"),
            ForceResVersion = force,
            ExpansionArchive = obb,
        };
        if (Take(options, "--pub-version") is { } pub)
            result = result with { PubVersion = pub.Trim().Length > 0 && !pub.Contains('\n') ? pub : throw new ArgumentException("--pub-version must be one non-empty line") };
        // The download base is a field of the first line of the files list, where '|' separates
        // fields and a line feed ends the line.
        if (Take(options, "--download-base") is { } downloadBase)
            result = result with { DownloadBase = downloadBase.Contains('|') || downloadBase.Contains('\n') ? throw new ArgumentException("--download-base may not hold '|' or line breaks") : downloadBase };
        if (Take(options, "--build-time") is { } buildTime)
            result = result with { BuildTime = Number(buildTime, "--build-time") };
        if (Take(options, "--package-id") is { } packageId)
            result = result with { PackageId = DeviceProfile.IsPackageId(packageId) ? packageId : throw new ArgumentException($"--package-id '{packageId}' is not a package identifier (like com.example.game)") };
        // The range is checked while the value is still a long, so 2147483648 is refused instead
        // of wrapping around in the cast to int.
        if (Take(options, "--version-code") is { } versionCode)
            result = result with { VersionCode = Number(versionCode, "--version-code") is >= 1 and <= int.MaxValue and var code ? (int)code : throw new ArgumentException("--version-code must be 1 or more") };
        if (Take(options, "--out") is { } output)
            result = result with { OutputDirectory = output };
        if (options.Count > 0)
            throw new ArgumentException($"unknown option {options.Keys.First()}");
        if (obb && result.Platform != RuntimePlatform.Android)
            throw new ArgumentException("--obb is for Android builds");
        return result;
    }

    /// <summary>
    /// Removes the option as it reads it, which is what makes the leftovers in Parse the unknown
    /// ones.
    /// </summary>
    private static string? Take(Dictionary<string, string> options, string key)
        => options.Remove(key, out var value) ? value : null;

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+1", " 1" and "1,000" are refused, as is a
    /// number too large for a long; the result is never negative.
    /// </summary>
    private static long Number(string text, string option)
        => long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ArgumentException($"{option} must be a whole number, not '{text}'");
}
