using System.Text.RegularExpressions;
using Corvane.Engine;

namespace Corvane.Runtimes.Web;

/// <summary>
/// The web package's log, written through the engine log behind one global level. Every line passes
/// through <see cref="Redact"/>, so a login token carried in a URL never reaches a log sink.
/// </summary>
public static partial class WebLog
{
    private static volatile WebLogLevel s_level = WebLogLevel.Warning;

    public static WebLogLevel Level
    {
        get => s_level;
        set => s_level = value;
    }

    public static void Error(string text) => Write(WebLogLevel.Error, text);

    public static void Warning(string text) => Write(WebLogLevel.Warning, text);

    public static void Info(string text) => Write(WebLogLevel.Info, text);

    /// <summary>Replaces the value of every "jwt" query parameter in <paramref name="text"/> with "***".</summary>
    public static string Redact(string text) =>
        text.Contains("jwt=", StringComparison.OrdinalIgnoreCase) ? JwtValue().Replace(text, "${key}***") : text;

    internal static void Reset() => s_level = WebLogLevel.Warning;

    private static void Write(WebLogLevel level, string text)
    {
        if (level > s_level)
            return;
        var line = "[Web] " + Redact(text);
        switch (level)
        {
            case WebLogLevel.Error: Log.Error(line); break;
            case WebLogLevel.Warning: Log.Warning(line); break;
            default: Log.Info(line); break;
        }
    }

    // The value ends where a URL query value ends; an escaped ampersand stays inside it.
    [GeneratedRegex(@"(?<key>\bjwt=)[^&#\s""'<>]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JwtValue();
}
