namespace Corvane.DevServer;

/// <summary>Reads the dev server's command line into options.</summary>
internal static class CommandLine
{
    /// <summary>In front of each of the server's own warnings on standard error.</summary>
    public const string WarningPrefix = "corvane dev server: warning: ";

    public const string Usage = "usage: corvane serve --content DIR [--port P] [--web-url URL] [--settings FILE]";

    /// <exception cref="DevServerOptionsException">An unknown, repeated or incomplete option.</exception>
    public static DevServerOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i += 2)
        {
            var name = args[i];
            if (name is not ("--content" or "--port" or "--web-url" or "--settings"))
                throw new DevServerOptionsException($"unknown option: {name}");
            if (i + 1 >= args.Count)
                throw new DevServerOptionsException($"{name} needs a value");
            if (!values.TryAdd(name, args[i + 1]))
                throw new DevServerOptionsException($"{name} given twice");
        }

        if (!values.TryGetValue("--content", out var content))
            throw new DevServerOptionsException("--content DIR is required");
        var port = 0;
        if (values.TryGetValue("--port", out var portText) && (!int.TryParse(portText, out port) || port is < 0 or > 65535))
            throw new DevServerOptionsException($"--port must be a number from 0 to 65535: {portText}");

        return new DevServerOptions
        {
            ContentDirectory = content,
            Port = port,
            WebUrl = values.GetValueOrDefault("--web-url"),
            SettingsFile = values.GetValueOrDefault("--settings"),
            Log = message => Console.Error.WriteLine(WarningPrefix + message),
        };
    }
}
