using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Bench.Ui;
using Corvane.Engine.Rendering;

namespace Corvane.Bench.Chat;

/// <summary>
/// Frame chat texts headless: parsing 1000 lines of three emoji and two links each, rebuilding their meshes
/// (glyphs, emoji placeholders, link rectangles and colours), then frames with 200 of them shown and nothing
/// changed but the emoji animation, whose managed allocation must be none. Figures are medians of the runs.
/// </summary>
internal static class ChatSuite
{
    private const int Repetitions = 9;
    private const int Frames = 60;

    public static int Run()
    {
        using var lines = new ChatLines();
        Graphics.Use(lines.Host.Loop, new HeadlessRenderBackend());
        lines.Host.Step(3);
        // What the device set-up logged (no retarget list yet) is not the chat's.
        var setUpLogs = lines.Host.Logs.Count;
        var parse = new Timings();
        var rebuild = new Timings();
        for (var round = -1; round < Repetitions; round++)
        {
            var (parseMs, rebuildMs) = ParseAndRebuild(lines, round);
            if (round < 0)
                continue;
            parse.Add(parseMs);
            rebuild.Add(rebuildMs);
        }

        lines.HideTheRest();
        // Long enough for every animated emoji to have shown each of its frames.
        lines.Host.Step(30);
        var frame = new Timings();
        long allocated = 0;
        for (var r = 0; r < Repetitions; r++)
        {
            var (ms, bytes) = StaticFrames(lines);
            frame.Add(ms);
            allocated = Math.Max(allocated, bytes);
        }
        if (lines.Texts[0].Emojis is not [{ Node.Image.Sprite: not null }, ..] || lines.Texts[0].Links is not [{ Nodes.Count: > 0 }, ..])
            throw new InvalidOperationException("the shown lines have no emoji images or link bars: the static frames measured nothing");
        if (lines.Host.Logs.Count > setUpLogs)
            throw new InvalidOperationException("the chat logged while it was measured:\n" + string.Join("\n", lines.Host.Logs.Skip(setUpLogs).Take(5)));

        Console.WriteLine($"{ChatLines.Lines} lines like \"{ChatLines.Markup(0, 0)}\"; {Repetitions} runs, {ThreadCpuClock.Kind}");
        Console.WriteLine($"parse      median {Us(parse.MedianMilliseconds)} us/line, best {Us(parse.BestMilliseconds)}");
        Console.WriteLine($"rebuild    median {Us(rebuild.MedianMilliseconds)} us/line, best {Us(rebuild.BestMilliseconds)}");
        Console.WriteLine($"static     {ChatLines.Shown} lines shown, median {UiSuite.Ms(frame.MedianMilliseconds)} ms/frame over {Frames} frames, {allocated} bytes/frame at most");
        Console.WriteLine($"chat parse_us_per_line={Us(parse.MedianMilliseconds)} rebuild_us_per_line={Us(rebuild.MedianMilliseconds)} alloc_bytes_per_static_frame={allocated}");
        return 0;
    }

    /// <summary>Milliseconds per line of setting every line's markup, then of rebuilding every line's mesh.</summary>
    private static (double Parse, double Rebuild) ParseAndRebuild(ChatLines lines, int round)
    {
        var texts = lines.Texts;
        var markup = new string[texts.Length];
        for (var i = 0; i < texts.Length; i++)
            markup[i] = ChatLines.Markup(i, round + 2);
        var started = ThreadCpuClock.NowMilliseconds;
        for (var i = 0; i < texts.Length; i++)
            texts[i].text = markup[i];
        var parsed = ThreadCpuClock.NowMilliseconds;
        for (var i = 0; i < texts.Length; i++)
            texts[i].Rebuild();
        var rebuilt = ThreadCpuClock.NowMilliseconds;
        // The nodes follow the new geometry in the next frame.
        lines.Host.Step();
        return ((parsed - started) / texts.Length, (rebuilt - parsed) / texts.Length);
    }

    private static (double Ms, long Bytes) StaticFrames(ChatLines lines)
    {
        var loop = lines.Host.Loop;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = ThreadCpuClock.NowMilliseconds;
        for (var i = 0; i < Frames; i++)
            loop.RunFrame();
        var elapsed = ThreadCpuClock.NowMilliseconds - started;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed / Frames, (bytes + Frames - 1) / Frames);
    }

    private static string Us(double milliseconds) => (milliseconds * 1000).ToString("0.00", CultureInfo.InvariantCulture);
}
