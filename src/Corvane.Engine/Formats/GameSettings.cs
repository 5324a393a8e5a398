using System.Text.Json;
using System.Text.RegularExpressions;
using Corvane.Engine.Device;

namespace Corvane.Engine.Formats;

/// <summary>
/// A game's identity, kept in "game.settings.json" at the root of its sources and carried by every content build
/// in "Configs/game.settings.json": the builder, the dev server's check answer and the player all read it here.
/// </summary>
public sealed partial record GameSettings
{
    public const string FileName = "game.settings.json";

    /// <summary>Where a content build's platform folder carries the settings (with the configs), below the folder.</summary>
    public const string BuildPath = "Configs/" + FileName;

    [ProcessWide("fixed table")]
    private static readonly string[] Keys = ["name", "gameId", "node", "packageId", "publishVersion", "platforms", "startPanel", "gameServer"];

    public required string Name { get; init; }

    /// <summary>The "game" value of the check request.</summary>
    public required string GameId { get; init; }

    /// <summary>The "node" value of the check request: the name of one of the host's node symbols.</summary>
    public required string Node { get; init; }

    public required string PackageId { get; init; }

    /// <summary>Written to the build's Config.txt.</summary>
    public required string PublishVersion { get; init; }

    /// <summary>The platform folders the game is built for: "Android", "iOS" or both.</summary>
    public required IReadOnlyList<string> Platforms { get; init; }

    /// <summary>The short name of the first panel the scripts open.</summary>
    public required string StartPanel { get; init; }

    /// <summary>"host:port" of the game server; empty means beside the check server.</summary>
    public string GameServer { get; init; } = "";

    /// <summary>The settings of a source folder or a build's platform folder, whichever <paramref name="path"/> names.</summary>
    /// <exception cref="GameSettingsException">The file is missing, is no JSON object, has an unknown key or a bad value.</exception>
    public static GameSettings Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameSettingsException(path, e is FileNotFoundException or DirectoryNotFoundException
                ? "the game settings file is missing (./corvane new DIR writes a game with one)"
                : e.Message);
        }
        return Parse(text, path);
    }

    /// <param name="file">Names the file in every refusal.</param>
    public static GameSettings Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new GameSettingsException(file, "not JSON: " + e.Message);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new GameSettingsException(file, "the settings must be one JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                if (Array.IndexOf(Keys, property.Name) < 0)
                    throw new GameSettingsException(file, $"unknown key \"{property.Name}\" (the keys are {string.Join(", ", Keys)})");
                if (!seen.Add(property.Name))
                    throw new GameSettingsException(file, $"the key \"{property.Name}\" is given twice");
            }
            var reader = new Reader(root, file);
            return new GameSettings
            {
                Name = reader.Text("name", OneLine, "one line of text"),
                GameId = reader.Text("gameId", QueryToken().IsMatch, "letters, digits, '.', '_' or '-' (at most 128)"),
                Node = reader.Text("node", Identifier().IsMatch, "a node name (letters, digits and '_', like \"St1\")"),
                PackageId = reader.Text("packageId", DeviceProfile.IsPackageId, "a package identifier (like \"com.example.game\")"),
                PublishVersion = reader.Text("publishVersion", v => OneLine(v) && !v.Contains('|'), "one line of text without '|'"),
                Platforms = reader.Platforms("platforms"),
                StartPanel = reader.Text("startPanel", Identifier().IsMatch, "a panel's short name (letters, digits and '_', like \"Login\")"),
                GameServer = reader.Optional("gameServer", v => v.Length == 0 || HostAndPort().IsMatch(v), "empty or \"host:port\"") ?? "",
            };
        }
    }

    private static bool OneLine(string value) => value.Trim().Length > 0 && value.AsSpan().IndexOfAny('\r', '\n') < 0;

    private readonly struct Reader(JsonElement root, string file)
    {
        public string Text(string key, Func<string, bool> valid, string expected)
            => Optional(key, valid, expected) ?? throw new GameSettingsException(file, $"\"{key}\" is missing; expected {expected}");

        public string? Optional(string key, Func<string, bool> valid, string expected)
        {
            if (!root.TryGetProperty(key, out var value))
                return null;
            if (value.ValueKind != JsonValueKind.String || value.GetString() is not { } text || !valid(text))
                throw new GameSettingsException(file, $"\"{key}\" must be {expected}, not {value.GetRawText()}");
            return text;
        }

        public string[] Platforms(string key)
        {
            const string expected = "a list of \"Android\" and \"iOS\", each at most once";
            if (!root.TryGetProperty(key, out var value))
                throw new GameSettingsException(file, $"\"{key}\" is missing; expected {expected}");
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
                throw new GameSettingsException(file, $"\"{key}\" must be {expected}, not {value.GetRawText()}");
            var platforms = new List<string>();
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || item.GetString() is not ("Android" or "iOS") || platforms.Contains(item.GetString()!))
                    throw new GameSettingsException(file, $"\"{key}\" must be {expected}, not {value.GetRawText()}");
                platforms.Add(item.GetString()!);
            }
            return [.. platforms];
        }
    }

    // The check request carries game id and node as query values, which the check server takes in this shape.
    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex QueryToken();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^[A-Za-z0-9.-]+:[0-9]{1,5}$")]
    private static partial Regex HostAndPort();
}

/// <summary>Game settings that cannot be used; the message names the file and the reason.</summary>
public sealed class GameSettingsException(string file, string reason) : Exception($"{file}: {reason}")
{
    public string File { get; } = file;

    public string Reason { get; } = reason;
}
