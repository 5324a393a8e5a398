/*
 * Taps a window-filling button with fake X pointer events and counts the clicks that come out of
 * the engine loop. Each case resets the process state, builds the scene, rests the pointer on the
 * window's centre and only then taps. The press and release are sent with no frame between them,
 * so a click is seen only if the input path keeps both events rather than sampling the button's
 * state once a frame.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib.Tests.Support;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.TestSupport.Display;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib.Tests.Input;

/// <summary>Real pointer events (XTest) into the window, through the engine's input module to a button.</summary>
[Collection(WindowCollection.Name)]
public sealed class MouseButtonEventsTests(SharedWindow window)
{
    private const int Width = 200;
    private const int Height = 100;

    [DisplayTheory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Taps_shorter_than_a_frame_reach_a_button_as_clicks(int taps, int clicks) => window.Run(Width, Height, platform =>
    {
        ProcessState.ResetAll();
        try
        {
            var loop = new EngineLoop(platform, FrameClock.Stepped(1 / 30f));
            var clicked = 0;
            ScreenFillingButton().OnClick.AddListener(() => clicked++);
            using var pointer = new XTestPointer();
            // XTest takes screen coordinates, so the window's position is added to its centre: a
            // window at (30, 40) puts the pointer at (130, 90).
            var origin = Rl.GetWindowPosition();
            pointer.MoveTo((int)origin.X + Width / 2, (int)origin.Y + Height / 2);
            // These frames let the loop take in the pointer's new position before the button goes
            // down.
            loop.RunFrame();
            loop.RunFrame();

            pointer.Tap(XTestPointer.LeftButton, taps);
            // Ends once the expected clicks are in, and gives up after 30 frames so that a lost
            // click fails the assertion instead of hanging.
            for (var frame = 0; frame < 30 && clicked < clicks; frame++)
                loop.RunFrame();
            // One more frame gives a surplus click the chance to show, so the equality also
            // catches too many.
            loop.RunFrame();

            Assert.Equal(clicks, clicked);
        }
        finally
        {
            ProcessState.ResetAll();
        }
    });

    private static Button ScreenFillingButton()
    {
        var system = new GameObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var face = new GameObject("Button");
        var rect = face.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        // Gives the button a graphic for the raycaster to hit.
        face.AddComponent<Image>();
        return face.AddComponent<Button>();
    }
}
