using System.Runtime.InteropServices;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Engine.Raylib.Input;
using Corvane.Engine.Raylib.Logging;
using Corvane.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib;

/// <summary>A real desktop window through Raylib: one per process, created and used on the main thread.</summary>
public sealed partial class RaylibPlatform : IPlatformBackend
{
    public const string WindowTitle = "Corvane";

    /// <summary>Frame rate held until the game asks for another (and when it asks for "default", -1).</summary>
    public const int DefaultFrameRate = 60;

    private const int ResizeTimeoutMilliseconds = 5000;

    /// <summary>Dark slate: what an empty frame shows before anything is drawn over it.</summary>
    public static readonly Color ClearColor = new(40, 46, 56, 255);

    [ProcessWide("fixed table")]
    private static readonly KeyCode[] s_keys = [.. RaylibKeyMap.Keys];
    [ProcessWide("fixed table")]
    private static readonly KeyboardKey[] s_raylibKeys = Array.ConvertAll(s_keys, RaylibKeyMap.ToRaylib);
    [ProcessWide("fixed table")]
    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly TouchTracker _touches = new();
    private readonly bool _uncapped;
    private bool _open;

    /// <summary>Opens the window; fails with <see cref="NoDisplayException"/> when there is no display.</summary>
    /// <param name="uncapped">Frames as fast as they come, whatever rate is asked for (benchmarks).</param>
    public RaylibPlatform(int width, int height, bool uncapped = false)
    {
        _uncapped = uncapped;
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "the window needs a positive size");
        using (DisplayCheck.EnsureAvailable())
        {
            RaylibLogBridge.Install();
            Rl.InitWindow(width, height, WindowTitle);
        }
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("could not open a window (see the Raylib warnings above)");
        _open = true;
        // Escape belongs to the game (its back button), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        if (MouseButtonEvents.Install(WindowHandle()) is { } problem)
            Log.Warning($"taps shorter than a frame may be lost: the window's button events cannot be followed ({problem})");
        SetTargetFrameRate(DefaultFrameRate);
    }

    /// <summary>What draws the frame's content over the cleared window; nothing by default.</summary>
    public IRaylibRenderPass? RenderPass { get; set; }

    public int ScreenWidth => Rl.GetScreenWidth();

    public int ScreenHeight => Rl.GetScreenHeight();

    public bool CloseRequested => Rl.WindowShouldClose();

    public bool IsFocused => Rl.IsWindowFocused();

    public void PollInput(InputState input)
    {
        for (var i = 0; i < s_keys.Length; i++)
            input.SetKey(s_keys[i], Rl.IsKeyDown(s_raylibKeys[i]));
        MouseButtonEvents.Drain(input);
        // Agrees with the events drained above; it alone counts when they could not be followed.
        for (var i = 0; i < s_buttons.Length; i++)
            input.SetMouseButton(i, Rl.IsMouseButtonDown(s_buttons[i]));

        var height = Rl.GetScreenHeight();
        var mouse = Rl.GetMousePosition();
        input.MousePosition = new(mouse.X, height - mouse.Y);
        input.MouseScrollDelta = Rl.GetMouseWheelMoveV();

        _touches.Begin();
        var touchCount = Rl.GetTouchPointCount();
        for (var i = 0; i < touchCount; i++)
        {
            var position = Rl.GetTouchPosition(i);
            _touches.Report(Rl.GetTouchPointId(i), new(position.X, height - position.Y));
        }
        _touches.Flush(input);

        int codepoint;
        while ((codepoint = Rl.GetCharPressed()) != 0)
            input.AddText(char.ConvertFromUtf32(codepoint));
    }

    /// <summary>Draws the frame and swaps; Raylib waits here to hold the target frame rate.</summary>
    public void Present()
    {
        DrawFrame();
        Rl.EndDrawing();
    }

    /// <summary>Gives the window a new size and waits, a few seconds at most, until the window system applied it.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "the window needs a positive size");
        if (Rl.GetScreenWidth() == width && Rl.GetScreenHeight() == height)
            return;
        Rl.SetWindowSize(width, height);
        var deadline = Environment.TickCount64 + ResizeTimeoutMilliseconds;
        // Raylib takes the new size into its viewport when the window system's answer arrives in a poll.
        while (!Rl.IsWindowResized())
        {
            if (Environment.TickCount64 > deadline)
                throw new InvalidOperationException($"the window did not take the size {width}x{height} within {ResizeTimeoutMilliseconds} ms");
            Thread.Sleep(1);
            Rl.PollInputEvents();
        }
        // rlgl keeps the framebuffer size it started with; the window target is drawn at this one.
        SetFramebufferWidth(width);
        SetFramebufferHeight(height);
    }

    public void SetTargetFrameRate(int fps) => Rl.SetTargetFPS(_uncapped ? 0 : fps > 0 ? fps : DefaultFrameRate);

    /// <summary>
    /// Draws the current frame again and reads it back before the swap (after a swap the back buffer
    /// holds nothing reliable), then writes it as PNG, making the folder when needed.
    /// </summary>
    public void SaveScreenshot(string pngPath)
    {
        var fullPath = Path.GetFullPath(pngPath);
        if (!string.Equals(Path.GetExtension(fullPath), ".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"screenshots are PNG files: '{pngPath}' does not end in .png", nameof(pngPath));
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);

        DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        Rl.EndDrawing();
        try
        {
            if (!Rl.ExportImage(image, fullPath))
                throw new IOException($"could not write the screenshot '{fullPath}'");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        MouseButtonEvents.Uninstall();
        Rl.CloseWindow();
    }

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetFramebufferWidth(int width);

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetFramebufferHeight(int height);

    private static unsafe IntPtr WindowHandle() => (IntPtr)Rl.GetWindowHandle();

    private void DrawFrame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(ClearColor);
        RenderPass?.Render(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }
}
