/*
 * Parses in two steps: a loop collects the options by name and refuses unknown, repeated or
 * incomplete ones, then the collected values are checked and put into DevServerOptions. Each error
 * is a DevServerOptionsException whose text names the option.
 */
namespace Corvane.DevServer;

/// <summary>Reads the dev server's command line into options.</summary>
internal static class CommandLine
{
    public const string Usage = "usage: corvane serve --content DIR [--port P] [--web-url URL] [--settings FILE] [--attached]";

    /// <exception cref="DevServerOptionsException">An unknown, repeated or incomplete option.</exception>
    public static DevServerOptions Parse(IReadOnlyList<string> args) => Parse(args, out _);

    /// <param name="attached">Whether the server is to stop once its standard input closes (<see cref="ChildProcess.AttachedFlag"/>).</param>
    /// <exception cref="DevServerOptionsException">An unknown, repeated or incomplete option.</exception>
    public static DevServerOptions Parse(IReadOnlyList<string> args, out bool attached)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        attached = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // The flag takes no value, so it is handled before the name and value pairs; giving it
            // again changes nothing.
            if (name == ChildProcess.AttachedFlag)
            {
                attached = true;
                continue;
            }
            if (name is not ("--content" or "--port" or "--web-url" or "--settings"))
                throw new DevServerOptionsException($"unknown option: {name}");
            // Steps onto the value, so the loop's own increment moves to the next name. The value
            // is taken whatever it looks like, even with leading dashes.
            if (++i >= args.Count)
                throw new DevServerOptionsException($"{name} needs a value");
            if (!values.TryAdd(name, args[i]))
                throw new DevServerOptionsException($"{name} given twice");
        }

        if (!values.TryGetValue("--content", out var content))
            throw new DevServerOptionsException("--content DIR is required");
        var port = 0;
        // Without "--port" the port stays 0, which may also be given explicitly.
        if (values.TryGetValue("--port", out var portText) && (!int.TryParse(portText, out port) || port is < 0 or > 65535))
            throw new DevServerOptionsException($"--port must be a number from 0 to 65535: {portText}");

        // Options not given stay null. Warnings go to standard error with their prefix, apart from
        // the listening line a parent reads on standard output.
        return new DevServerOptions
        {
            ContentDirectory = content,
            Port = port,
            WebUrl = values.GetValueOrDefault("--web-url"),
            SettingsFile = values.GetValueOrDefault("--settings"),
            Log = message => Console.Error.WriteLine(ChildProcess.WarningPrefix + message),
        };
    }
}
