namespace Corvane.DevServer;

/// <summary>How a dev server is started: what it serves, where it listens, what it tells clients.</summary>
public sealed class DevServerOptions
{
    /// <summary>The content build folder holding one folder per device (see README.md).</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Files base given to clients in the check response instead of this server's own, for a content
    /// build published on another static server. "{device}" is replaced by the requesting device.
    /// </summary>
    public string? WebUrl { get; init; }

    /// <summary>The settings file; null means "devserver.json" in the content directory, which may be missing.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>
    /// Signs login tokens; wins over the settings file's "signingKey" and the environment variable. With
    /// none of them the server signs with a random key of its own.
    /// </summary>
    public string? SigningKey { get; init; }

    /// <summary>Receives the server's own warnings (a settings file that no longer reads, for example).</summary>
    public Action<string>? Log { get; init; }

    internal const string DefaultSettingsFileName = "devserver.json";

    /// <summary>Checks the options and returns the full content and settings paths; throws <see cref="DevServerOptionsException"/>.</summary>
    internal (string Content, string Settings) Resolve()
    {
        if (string.IsNullOrWhiteSpace(ContentDirectory))
            throw new DevServerOptionsException("the content directory is required");
        var content = Path.GetFullPath(ContentDirectory);
        if (!Directory.Exists(content))
            throw new DevServerOptionsException($"content directory not found: {content}");
        if (Port is < 0 or > 65535)
            throw new DevServerOptionsException($"port out of range: {Port}");
        if (WebUrl is not null)
            CheckFields.RequireAbsoluteHttp(WebUrl, "web URL", message => new DevServerOptionsException(message));

        if (SettingsFile is null)
            return (content, Path.Combine(content, DefaultSettingsFileName));
        var settings = Path.GetFullPath(SettingsFile);
        if (!File.Exists(settings))
            throw new DevServerOptionsException($"settings file not found: {settings}");
        return (content, settings);
    }
}

/// <summary>Options the server cannot start with; the message is one line meant for the operator.</summary>
public sealed class DevServerOptionsException(string message) : Exception(message);
