using System.Diagnostics;
using System.Globalization;
using Corvane.Player;

namespace Corvane.Bench.Update;

/// <summary>
/// One start of the real player in this process (its own process, started by the suite), frames paced as the
/// game asks, with a watch on the loading view's notifications that times the asset update: from the message
/// announcing the update's size, sent just before the first file is requested, to the empty error text that
/// clears the percentage once every file has been written.
/// </summary>
internal static class UpdateRun
{
    public const string ChildSuite = "update-run";
    public const string ResultPrefix = "update run: ms=";

    // The loading view's texts the pipeline sends around the downloads.
    private const string SizeMessagePrefix = "本次更新大小";

    public static IEnumerable<string> Arguments(IEnumerable<string> playerArgs) => [ChildSuite, .. playerArgs];

    public static int RunChild(string[] args)
    {
        var watch = new DownloadWatch();
        Controller.Instance.RegisterViewCommand(watch, [NotiConst.Message, NotiConst.Error]);
        var exit = new PlayerRunner(Console.Out, Console.Error).Run(args[1..]);
        if (exit != PlayerRunner.ExitClean)
            return exit;
        if (watch.Milliseconds is not { } ms)
        {
            Console.Error.WriteLine("the start ran no asset update");
            return 1;
        }
        Console.WriteLine(ResultPrefix + ms.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    private sealed class DownloadWatch : IView
    {
        private long _started;

        public double? Milliseconds { get; private set; }

        public void OnMessage(IMessage message)
        {
            var text = message.Body?.ToString() ?? "";
            if (message.Name == NotiConst.Message && text.StartsWith(SizeMessagePrefix, StringComparison.Ordinal))
                _started = Stopwatch.GetTimestamp();
            else if (message.Name == NotiConst.Error && text.Length == 0 && _started != 0 && Milliseconds is null)
                Milliseconds = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        }
    }
}
