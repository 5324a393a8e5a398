using System.Runtime.InteropServices;
using Corvane.DevServer;
using Corvane.DevServer.Settings;

// Command line: --content DIR [--port P] [--web-url URL] [--settings FILE]; runs until Ctrl+C or SIGTERM.
DevServerOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (DevServerOptionsException e)
{
    Console.Error.WriteLine($"corvane dev server: {e.Message} ({CommandLine.Usage})");
    return 2;
}

using var stop = new CancellationTokenSource();
void StopOnSignal(PosixSignalContext signal)
{
    signal.Cancel = true;
    stop.Cancel();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);

DevServer server;
try
{
    server = await DevServer.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is DevServerOptionsException or SettingsException)
{
    Console.Error.WriteLine($"corvane dev server: {e.Message}");
    return 2;
}
catch (IOException e)
{
    Console.Error.WriteLine($"corvane dev server: cannot listen: {e.Message}");
    return 1;
}

await using (server)
{
    Console.WriteLine($"corvane dev server listening on {server.BaseUrl}");
    StartupLines.Write(server, Console.Out, Console.Error);
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }
}
return 0;
