using System.Diagnostics;
using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Engine;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Raylib_cs;
using EngineTexture = Corvane.Engine.Rendering.Texture;
using EngineTexture2D = Corvane.Engine.Rendering.Texture2D;
using FilterMode = Corvane.Engine.Rendering.FilterMode;
using TextureWrapMode = Corvane.Engine.Rendering.TextureWrapMode;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Bench.Ui;

/// <summary>
/// Whole window frames (clear, draw, swap) of the UI scene through the Raylib backend beside the same
/// triangles pushed as textured quads through Raylib-cs's immediate mode, frames uncapped. Runs in a child
/// process with a window of its own, under Xvfb when there is no display.
/// </summary>
internal static unsafe class DrawComparison
{
    public const string ChildSuite = "ui-draw";
    public const int Width = 1280;
    public const int Height = 720;

    private const int Frames = 30;
    private const int WarmUps = 2;
    private const int Repetitions = 7;
    private const int Attempts = 3;

    public readonly record struct Result(double DrawMs, double RawDrawMs, string? Note);

    /// <summary>
    /// Opening a window under a busy Xvfb now and then crashes inside the native window library before
    /// anything is drawn; such a run is tried again, and the failures are reported beside the figures.
    /// </summary>
    public static Result MeasureInChildProcess()
    {
        string? note = null;
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var (result, failure) = RunChildProcess();
            if (failure is null)
                return result with { Note = note };
            note = (note is null ? "" : note + "; ") + $"attempt {attempt}: {failure}";
        }
        return new Result(double.NaN, double.NaN, "the draw comparison did not run: " + note);
    }

    private static (Result Result, string? Failure) RunChildProcess()
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true };
        if (DisplayCheck.IsAvailable())
        {
            start.FileName = BenchChild.Host;
        }
        else
        {
            start.FileName = "xvfb-run";
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add($"-screen 0 {Width}x{Height + 300}x24");
            start.ArgumentList.Add(BenchChild.Host);
        }
        foreach (var arg in BenchChild.Arguments([ChildSuite]))
            start.ArgumentList.Add(arg);
        try
        {
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEnd().Trim().Split(' ');
            child.WaitForExit();
            if (child.ExitCode == 0 && output.Length == 2)
                return (new Result(Parse(output[0]), Parse(output[1]), null), null);
            return (default, $"exit code {child.ExitCode}, errors above");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (default, $"no display and no xvfb-run ({e.Message})");
        }
    }

    public static int RunChild()
    {
        ProcessState.ResetAll();
        using var platform = new RaylibPlatform(Width, Height);
        Rl.SetTargetFPS(0);
        var loop = new EngineLoop(platform, FrameClock.Stepped(TestHost.SecondsPerFrame));
        using var backend = new RaylibRenderBackend();
        platform.RenderPass = backend;
        Graphics.Use(loop, backend, drawnByPlatform: true);
        _ = new UiScene();
        for (var i = 0; i < 3; i++)
            loop.RunFrame();

        var captured = new CapturedDraws();
        RenderQueue.Current.Render(captured, Width, Height);
        var raw = new RawQuads(captured);
        var engineTimings = new Timings();
        var rawTimings = new Timings();
        for (var r = -WarmUps; r < Repetitions; r++)
        {
            // The loop does not step, so the frame's batches stay submitted and each present draws them again.
            var engineMs = Time(platform.Present);
            var rawMs = Time(raw.Frame);
            if (r < 0)
                continue;
            engineTimings.Add(engineMs);
            rawTimings.Add(rawMs);
        }
        raw.Dispose();
        Console.WriteLine(Text(engineTimings.MedianMilliseconds) + " " + Text(rawTimings.MedianMilliseconds));
        ProcessState.ResetAll();
        return 0;
    }

    private static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
            frame();
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static double Parse(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : double.NaN;

    /// <summary>The captured triangles as Raylib-cs textured quads, with the textures uploaded once.</summary>
    private sealed class RawQuads : IDisposable
    {
        private const int GlTextureMagFilter = 0x2800;
        private const int GlTextureMinFilter = 0x2801;
        private const int GlTextureWrapS = 0x2802;
        private const int GlTextureWrapT = 0x2803;
        private const int GlNearest = 0x2600;
        private const int GlLinear = 0x2601;
        private const int GlRepeat = 0x2901;
        private const int GlClampToEdge = 0x812F;

        private readonly (uint Texture, UIVertex[] Vertices)[] _draws;
        private readonly Dictionary<EngineTexture, uint> _textures = [];

        public RawQuads(CapturedDraws captured)
        {
            _draws = new (uint, UIVertex[])[captured.Draws.Count];
            for (var i = 0; i < _draws.Length; i++)
            {
                var (texture, vertices, indices) = captured.Draws[i];
                if (vertices.Length % 4 != 0 || indices.Length != vertices.Length / 4 * 6)
                    throw new InvalidOperationException($"draw {i} is not made of quads ({vertices.Length} vertices, {indices.Length} indices)");
                _draws[i] = (Upload(texture), vertices);
            }
        }

        public void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(RaylibPlatform.ClearColor);
            Rlgl.DisableBackfaceCulling();
            foreach (var (texture, vertices) in _draws)
            {
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                for (var i = 0; i < vertices.Length; i++)
                {
                    ref readonly var v = ref vertices[i];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
                    // Raylib's screen runs top down; the canvas's bottom up.
                    Rlgl.Vertex2f(v.Position.X, Height - v.Position.Y);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rl.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var id in _textures.Values)
                Rlgl.UnloadTexture(id);
        }

        private uint Upload(EngineTexture? texture)
        {
            if (texture is not EngineTexture2D pixels)
                throw new InvalidOperationException($"the scene draws with '{texture?.Name}', not an in-memory texture");
            if (_textures.TryGetValue(texture, out var id))
                return id;
            fixed (Color32* data = pixels.Pixels)
                id = Rlgl.LoadTexture(data, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            // Sampled as the engine samples it, so both sides filter the same texels.
            var filter = texture.FilterMode == FilterMode.Point ? GlNearest : GlLinear;
            var wrap = texture.WrapMode == TextureWrapMode.Repeat ? GlRepeat : GlClampToEdge;
            Rlgl.TextureParameters(id, GlTextureMagFilter, filter);
            Rlgl.TextureParameters(id, GlTextureMinFilter, filter);
            Rlgl.TextureParameters(id, GlTextureWrapS, wrap);
            Rlgl.TextureParameters(id, GlTextureWrapT, wrap);
            _textures[texture] = id;
            return id;
        }
    }
}
