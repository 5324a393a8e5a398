using Corvane.DevServer.Content;

namespace Corvane.DevServer;

/// <summary>What the command-line server tells its operator once it listens: where clients point, and a folder that serves nothing.</summary>
internal static class StartupLines
{
    public static void Write(DevServer server, TextWriter output, TextWriter error)
    {
        output.WriteLine($"check URL: {server.CheckUrl} (the player's --server)");
        var built = server.BuiltDevices;
        foreach (var device in built.Count > 0 ? built : Devices.All)
            output.WriteLine($"web URL ({device}): {server.WebUrlFor(device)}");
        if (built.Count == 0)
        {
            error.WriteLine($"{ChildProcess.WarningPrefix}{server.ContentDirectory} holds no content build (no <device>/cdn/<device>_files.txt), "
                + "so a start finds no files list; build one with ./corvane content build DIR --platform Android --res-version 1 --out "
                + server.ContentDirectory);
        }
        output.Flush();
    }
}
