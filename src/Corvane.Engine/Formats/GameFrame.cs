using System.Diagnostics.CodeAnalysis;

namespace Corvane.Engine.Formats;

/// <summary>
/// A text frame between the game and its game server: "name|payload", split at the first "|", so the payload may
/// hold bars of its own. A frame without a bar carries nothing.
/// </summary>
public static class GameFrame
{
    public const char Separator = '|';

    public static string Format(string name, string? payload) => name + Separator + payload;

    public static bool TryParse(string text, [NotNullWhen(true)] out string? name, [NotNullWhen(true)] out string? payload)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bar = text.IndexOf(Separator);
        name = bar < 0 ? null : text[..bar];
        payload = bar < 0 ? null : text[(bar + 1)..];
        return bar >= 0;
    }
}
