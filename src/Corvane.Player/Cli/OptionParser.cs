/*
 * Turns the argument list into an immutable PlayerOptions, or throws UsageException at the first
 * argument it cannot accept. The loop splits each argument into a name and an optional inline
 * value, and the matching case validates the value and replaces the options with a changed copy,
 * so a repeated option keeps its last value. Rules that span two options run after the loop, which
 * makes them independent of argument order.
 */
using Corvane.Engine;

namespace Corvane.Player.Cli;

/// <summary>Reads the player's command line; "--name value" and "--name=value" both work.</summary>
public static class OptionParser
{
    private const int MaxWindowSide = 16384;

    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            // Moves the loop index when it takes the following argument, so a case must call it at
            // most once. The next argument is taken whatever it looks like: "--device --headless"
            // makes "--headless" the device directory.
            string Value() => inlineValue ?? (i + 1 < args.Count ? args[++i] : throw new UsageException($"option {name} needs a value"));
            // Rejects "--quiet=yes", and "--quiet=" too, because an empty inline value is not
            // null.
            void NoValue()
            {
                if (inlineValue is not null)
                    throw new UsageException($"option {name} takes no value");
            }

            switch (name)
            {
                case "--platform": options = options with { Platform = ParsePlatform(Value()) }; break;
                case "--device": options = options with { DeviceDirectory = RequireText(name, Value()) }; break;
                case "--reset-device": NoValue(); options = options with { ResetDevice = true }; break;
                case "--headless": NoValue(); options = options with { Headless = true }; break;
                case "--frames": options = options with { Frames = ParseCount(name, Value(), int.MaxValue) }; break;
                case "--screenshot": options = options with { ScreenshotPath = ParsePng(Value()) }; break;
                case "--width": options = options with { Width = ParseCount(name, Value(), MaxWindowSide) }; break;
                case "--height": options = options with { Height = ParseCount(name, Value(), MaxWindowSide) }; break;
                case "--bits": options = options with { ProcessBits = ParseBits(Value()) }; break;
                case "--package": options = options with { PackagePath = RequireText(name, Value()) }; break;
                case "--content": options = options with { ContentDirectory = RequireText(name, Value()) }; break;
                case "--server": options = options with { ServerUrl = ParseHttpUrl(name, Value()) }; break;
                case "--login": options = options with { Login = ParseAccount(Value()) }; break;
                case "--until-started": NoValue(); options = options with { UntilStarted = true }; break;
                case "--until-progress": options = options with { UntilProgress = ParseCount(name, Value(), 100) }; break;
                case "--log-file": options = options with { LogFile = RequireText(name, Value()) }; break;
                case "--check": NoValue(); options = options with { CheckOnly = true }; break;
                case "--verbose": NoValue(); options = options with { Verbose = true }; break;
                case "--quiet": NoValue(); options = options with { Quiet = true }; break;
                case "--after-start": options = options with { AfterStartScript = RequireText(name, Value()) }; break;
                case "--obb": options = options with { ObbPath = RequireText(name, Value()) }; break;
                case "--watch": options = options with { WatchDirectory = RequireText(name, Value()) }; break;
                case "--uncapped": NoValue(); options = options with { Uncapped = true }; break;
                case "--help" or "-h": NoValue(); options = options with { ShowHelp = true }; break;
                default:
                    throw new UsageException(name.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{name}'");
            }
        }

        // Asking for help skips the checks between options, but a bad value or unknown name has
        // already thrown inside the loop.
        if (options is { Headless: true, ScreenshotPath: not null } && !options.ShowHelp)
            throw new UsageException("--screenshot needs a window and cannot be used with --headless");
        if (options is { WatchDirectory: not null, ContentDirectory: null } && !options.ShowHelp)
            throw new UsageException("--watch needs --content: the content build it rebuilds");
        return options;
    }

    private static (string Name, string? Value) Split(string arg)
    {
        var equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 2 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    private static RuntimePlatform ParsePlatform(string value) => value.ToLowerInvariant() switch
    {
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IPhonePlayer,
        _ => throw new UsageException($"bad value '{value}' for --platform: expected Android or iOS"),
    };

    private static int ParseBits(string value) => value switch
    {
        "32" => 32,
        "64" => 64,
        _ => throw new UsageException($"bad value '{value}' for --bits: expected 32 or 64"),
    };

    /// <summary>
    /// Accepts 1 to max inclusive.
    /// </summary>
    private static int ParseCount(string name, string value, int max)
    {
        // NumberStyles.None allows digits alone, so "+5", "-5", " 5" and "1,000" fail; a number
        // too large for int fails the parse and gets the same usage error.
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count) && count is > 0 && count <= max)
            return count;
        throw new UsageException($"bad value '{value}' for {name}: expected a whole number from 1 to {max}");
    }

    private static string ParsePng(string value)
    {
        // Runs first so a blank value is reported as a missing path, not as a wrong extension.
        RequireText("--screenshot", value);
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"bad value '{value}' for --screenshot: expected a file name ending in .png");
        return value;
    }

    // Used exactly as given: the host appends the query itself, so no slash is added.
    private static string ParseHttpUrl(string name, string value)
    {
        // Uri parsing tolerates spaces around the text, but the raw string is what gets returned,
        // so whitespace is looked for in that string itself.
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && !value.Any(char.IsWhiteSpace))
            return value;
        throw new UsageException($"bad value '{value}' for {name}: expected an absolute http:// or https:// URL");
    }

    private static string ParseAccount(string value)
    {
        // Length counts UTF-16 units, so a character outside the basic plane, such as an emoji,
        // uses two of the 32.
        if (value.Length is > 0 and <= 32 && !value.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return value;
        throw new UsageException($"bad value '{value}' for --login: expected an account name of 1 to 32 characters without spaces");
    }

    /// <summary>
    /// Checks only for blank text; whether the path exists is not tested here.
    /// </summary>
    private static string RequireText(string name, string value)
        => string.IsNullOrWhiteSpace(value) ? throw new UsageException($"bad value '' for {name}: expected a path") : value;
}
