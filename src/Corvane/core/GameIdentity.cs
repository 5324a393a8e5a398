using Corvane.Engine.Formats;

namespace Corvane;

/// <summary>
/// Puts a game's identity where a phone build has it built in: the game id and the node the check request names.
/// The package id is the device's own (its profile), so the caller gives it to the device.
/// </summary>
public static class GameIdentity
{
    /// <summary>The game id of a host that was given no game.</summary>
    public const string UnnamedGameId = "0";

    /// <exception cref="GameSettingsException">The node names none of the host's nodes.</exception>
    public static void Apply(GameSettings settings, string file)
    {
        var node = NodeOf(settings.Node) ?? throw new GameSettingsException(file,
            $"\"node\" must be one of {string.Join(", ", Enum.GetNames<NodeSymbol>())}, not \"{settings.Node}\"");
        AppConst.AppName = settings.GameId;
        MySDK.Node = node;
    }

    private static NodeSymbol? NodeOf(string name) =>
        Enum.GetNames<NodeSymbol>().Contains(name, StringComparer.Ordinal) ? Enum.Parse<NodeSymbol>(name) : null;
}
