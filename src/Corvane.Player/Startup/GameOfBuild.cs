using Corvane.Engine;
using Corvane.Engine.Formats;

namespace Corvane.Player.Startup;

/// <summary>The identity of the game a content build was made from, as the build carries it for one platform.</summary>
public static class GameOfBuild
{
    /// <summary>The settings and their file, or null without a build or for a build that carries none (made by hand).</summary>
    /// <exception cref="StartupException">The build carries settings that do not read.</exception>
    public static (GameSettings Settings, string File)? Read(string? contentDirectory, RuntimePlatform platform)
    {
        if (contentDirectory is null)
            return null;
        var file = Path.Combine(contentDirectory, DeviceSetup.FolderName(platform), GameSettings.BuildPath);
        if (!File.Exists(file))
            return null;
        try
        {
            return (GameSettings.Read(file), file);
        }
        catch (GameSettingsException e)
        {
            throw new StartupException(e.Message);
        }
    }

    /// <summary>Gives the host the game id and node; the package id went to the device.</summary>
    /// <exception cref="StartupException">The node names none of the host's nodes.</exception>
    public static void Apply((GameSettings Settings, string File) game)
    {
        try
        {
            GameIdentity.Apply(game.Settings, game.File);
        }
        catch (GameSettingsException e)
        {
            throw new StartupException(e.Message);
        }
        Log.Info($"Game {game.Settings.Name}: game {game.Settings.GameId}, node {game.Settings.Node}, package {game.Settings.PackageId}");
    }
}
