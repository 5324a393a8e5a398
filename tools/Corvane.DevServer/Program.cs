using System.Runtime.InteropServices;
using Corvane.DevServer;
using Corvane.DevServer.Settings;

// Command line: --content DIR [--port P] [--web-url URL] [--settings FILE] [--attached]; runs until Ctrl+C or
// SIGTERM, or, attached, until standard input closes.
DevServerOptions options;
bool attached;
try
{
    options = CommandLine.Parse(args, out attached);
}
catch (DevServerOptionsException e)
{
    Console.Error.WriteLine($"{ChildProcess.ErrorPrefix}{e.Message} ({CommandLine.Usage})");
    return 2;
}

using var stop = new CancellationTokenSource();
void StopOnSignal(PosixSignalContext signal)
{
    signal.Cancel = true;
    stop.Cancel();
}
// Attached, a Ctrl+C in the terminal is the parent's to handle: the server ends when the parent does.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, attached ? signal => signal.Cancel = true : StopOnSignal);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
if (attached)
    _ = Task.Run(() => StopWhenInputCloses(stop));

DevServer server;
try
{
    server = await DevServer.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is DevServerOptionsException or SettingsException)
{
    Console.Error.WriteLine($"{ChildProcess.ErrorPrefix}{e.Message}");
    return 2;
}
catch (IOException e)
{
    Console.Error.WriteLine($"{ChildProcess.ErrorPrefix}cannot listen: {e.Message}");
    return 1;
}
catch (OperationCanceledException) when (stop.IsCancellationRequested)
{
    return 0;
}

await using (server)
{
    Console.WriteLine($"{ChildProcess.ListeningPrefix}{server.BaseUrl}");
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

// Whatever the parent writes is ignored; the end of the stream is its end.
static void StopWhenInputCloses(CancellationTokenSource stop)
{
    using var input = Console.OpenStandardInput();
    var buffer = new byte[256];
    while (input.Read(buffer) > 0)
    {
    }
    stop.Cancel();
}
