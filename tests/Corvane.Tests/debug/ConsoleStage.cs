using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Tests.Script;

namespace Corvane.Tests.Debug;

/// <summary>
/// The script host of <see cref="ScriptUi"/> with the debug console installed as the host installs it, and a
/// keyboard that presses, types and submits across stepped frames.
/// </summary>
internal sealed class ConsoleStage : IDisposable
{
    public ConsoleStage()
    {
        Ui = new ScriptUi();
        DebugConsole.Install();
        // The Lua manager of the stage was made before the console; the host attaches every later state itself.
        DebugConsole.Attach(Ui.State);
    }

    public ScriptUi Ui { get; }

    public static ConsoleOverlay Overlay => DebugConsole.Overlay!;

    public static ConsoleView View => Overlay.View!;

    /// <summary>The texts of the rows that show a line, oldest at the top, as the screen reads.</summary>
    public static IReadOnlyList<string> Shown =>
        View.Rows.Select(r => r.Value).Where(v => v.Length > 0).Reverse().ToList();

    public void Step(int frames = 1) => Ui.Step(frames);

    /// <summary>Holds <paramref name="key"/> for a frame, then lets it go for one.</summary>
    public void Tap(KeyCode key, KeyCode? held = null)
    {
        var platform = Ui.Fixture.Host.Platform;
        if (held is { } modifier) platform.PressKey(modifier);
        platform.PressKey(key);
        Step();
        platform.ReleaseKey(key);
        Step();
        if (held is { } released) platform.ReleaseKey(released);
    }

    /// <summary>Types <paramref name="text"/>; a field shows it from the frame after the keyboard took it.</summary>
    public void Type(string text)
    {
        Ui.Fixture.Host.Platform.QueueForNextFrame(input => input.AddText(text));
        Step(2);
    }

    /// <summary>Opens the console with its key and waits until its prompt has the keyboard.</summary>
    public void Open()
    {
        Tap(KeyCode.BackQuote);
        Ui.Fixture.Host.StepUntil(() => DebugConsole.IsVisible() && View.Prompt.IsFocused, 10);
    }

    /// <summary>Types <paramref name="line"/> into the prompt and presses Return; waits until the prompt is ready again.</summary>
    public void Submit(string line)
    {
        Type(line);
        Tap(KeyCode.Return);
        Ui.Fixture.Host.StepUntil(() => View.Prompt.IsFocused && View.Prompt.Text.Length == 0, 10);
    }

    /// <summary>The screen point at the middle of a console control (the canvas matches the 720×1280 screen).</summary>
    public static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    public void Dispose() => Ui.Dispose();
}
