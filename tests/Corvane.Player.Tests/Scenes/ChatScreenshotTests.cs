/*
 * Draws chat texts in a real window and judges the result by counting coloured pixels in saved
 * screenshots. ChatWindow builds the device, platform, render backend, loop, camera and canvas;
 * its Chat method adds a text, Step runs frames and Capture saves an image. The test steps the
 * loop first, then turns the layout rectangles of emoji and links into pixel regions with Screen
 * and hands them to Require together with the colour it expects there.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using static Corvane.Player.Tests.Support.ScreenCapture;

namespace Corvane.Player.Tests.Scenes;

/// <summary>
/// Chat texts in a real window, with the sample's own emoji table read from its "emojis" bundle: a line with
/// two animated emoji and a red link over its underline bar, and a link wrapped over two lines with a bar on
/// each. The overlay canvas is the window itself, so canvas units are pixels from the centre, y up.
/// </summary>
public sealed class ChatScreenshotTests : IDisposable
{
    private const int Width = 720;
    private const int Height = 480;
    private const int Tolerance = 40;

    private static readonly (byte, byte, byte) Background = Hex("#0E1A14");
    private static readonly (byte, byte, byte) LinkRed = Hex("#FF0000");
    private static readonly (byte, byte, byte) HeartRed = Hex("#E6283C");
    private static readonly (byte, byte, byte) StarYellow = Hex("#FFCC33");
    private static readonly (byte, byte, byte) StarOrange = Hex("#F08C1E");

    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Layout units run up from the window's centre, pixel rows run down from the top, so y is
    /// subtracted: a centre at (0, 120) lands on pixel (360, 120), and one at (0, -120) on (360,
    /// 360).
    /// </summary>
    private static PixelRect Screen(ChatTextBase chat, Engine.UI.Rect local)
    {
        var centre = chat.RectTransform.AnchoredPosition + local.Center;
        return PixelRect.Centred(Width / 2f + centre.X, Height / 2f - centre.Y, local.Width, local.Height);
    }

    /// <summary>
    /// Takes in darker reds from blended glyph edges as well: (160, 20, 20) passes, while white
    /// text fails because its green and blue are high.
    /// </summary>
    private static bool Reddish((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 90;

    [DisplayFact]
    public void A_line_shows_two_animated_emoji_and_a_red_link_over_its_bar_and_a_wrapped_link_gets_two_bars()
    {
        using var window = new ChatWindow(_temp);
        var line = window.Chat(new Vector2(0, 120), new Vector2(680, 120), "看看 <e=64>3</e><e=64>4</e> 然后去<a=#ff0000>商店</a>吧");
        var wrapped = window.Chat(new Vector2(0, -120), new Vector2(300, 160), "这里是<a=#ff0000>一个很长很长的链接文字</a>");
        window.Step(4);

        var first = window.Capture("chat-1");
        var heart = Screen(line, new Engine.UI.Rect(line.Emojis![0].AnchoredPosition.X - 32, line.Emojis![0].AnchoredPosition.Y - 32, 64, 64));
        var star = Screen(line, new Engine.UI.Rect(line.Emojis![1].AnchoredPosition.X - 32, line.Emojis![1].AnchoredPosition.Y - 32, 64, 64));
        var heartInk = first.Count(heart, p => Near(p, HeartRed, Tolerance));
        // More than 1024 of the 4096 pixels are needed for the heart; the star below needs more
        // than 512, counted over two colours.
        first.Require(heartInk > 64 * 64 / 4, $"the heart covers {heartInk} pixels of its place", new Expected(heart, HeartRed));
        var starInk = first.Count(star, p => Near(p, StarYellow, Tolerance) || Near(p, StarOrange, Tolerance));
        first.Require(starInk > 64 * 64 / 8, $"the star covers {starInk} pixels of its place", new Expected(star, StarYellow));

        var link = line.Links![0];
        Assert.Single(link.Rects);
        var linkBox = Screen(line, link.Rects[0]);
        var linkInk = first.Count(linkBox, Reddish);
        // Glyph strokes cover a small share of their box, so one twelfth is enough: a 64 by 36 box
        // would need more than 192 red pixels.
        first.Require(linkInk > linkBox.Width * linkBox.Height / 12, $"the link's text shows {linkInk} red pixels", new Expected(linkBox, LinkRed));
        // A strip 50 units wide that ends 10 units left of the link, so smoothed edges of the
        // first link glyph stay out of it.
        var before = Screen(line, new Engine.UI.Rect(link.Rects[0].XMin - 60, link.Rects[0].YMin, 50, link.Rects[0].Height));
        first.Require(first.Count(before, Reddish) == 0, "the text before the link is red too", new Expected(before, Hex("#E6EDF3")));
        RequireBar(first, line, link.Rects[0]);

        var long_ = wrapped.Links![0];
        Assert.Equal(2, long_.Rects.Count);
        foreach (var rect in long_.Rects)
            RequireBar(first, wrapped, rect);

        // A few tenths of a second later both emoji show other frames.
        window.Step(7);
        var later = window.Capture("chat-2");
        later.Require(Differs(first, later, heart) && Differs(first, later, star), "the emoji did not change between frames", new Expected(heart, HeartRed), new Expected(star, StarYellow));
    }

    /// <summary>A solid red bar 2 units high centred on the bottom edge of <paramref name="rect"/>, as wide as it.</summary>
    private static void RequireBar(ScreenCapture shot, ChatTextBase chat, Engine.UI.Rect rect)
    {
        // Starts 1 unit under the rectangle's bottom edge and is 2 high, so it is centred on that
        // edge; 2 units are left off at each end to keep clear of the bar's ends.
        var bar = Screen(chat, new Engine.UI.Rect(rect.XMin + 2, rect.YMin - 1, rect.Width - 4, 2));
        // Every pixel of the bar's top row has to be red, so a gap or a bar that is too short
        // fails.
        var row = new PixelRect(bar.X, bar.Y, bar.Width, 1);
        var red = shot.Count(row, p => Near(p, LinkRed, Tolerance));
        shot.Require(red == row.Width, $"the bar under the link shows {red} of {row.Width} red pixels", new Expected(bar, LinkRed));
        var below = new PixelRect(bar.X, bar.Y + 6, bar.Width, 1);
        shot.Require(shot.Count(below, p => Near(p, LinkRed, Tolerance)) == 0, "red below the bar: it is thicker than 2", new Expected(below, Background));
    }

    private static bool Differs(ScreenCapture a, ScreenCapture b, PixelRect region)
    {
        // One pixel that is off by more than the tolerance of 8 is enough; the small tolerance
        // keeps near-equal colours from counting as a change.
        for (var y = region.Y; y < region.Y + region.Height; y++)
            for (var x = region.X; x < region.X + region.Width; x++)
                if (!Near(a.PixelAt(x, y), b.PixelAt(x, y), 8))
                    return true;
        return false;
    }

    /// <summary>A window with a camera clearing to the chat box's colour, an overlay canvas, and the sample's "emojis" bundle loaded.</summary>
    private sealed class ChatWindow : IDisposable
    {
        private readonly TempDirectory _temp;
        private readonly RaylibPlatform _platform;
        private readonly RaylibRenderBackend _renderer;
        private readonly EngineLoop _loop;
        private readonly Transform _canvas;
        private int _shots;

        public ChatWindow(TempDirectory temp)
        {
            _temp = temp;
            // Clears what an earlier test left in static state; it has to come before the profile
            // and graphics are set below.
            ProcessState.ResetAll();
            var content = SampleContent.Build(temp.Combine("build"));
            var device = new DeviceProfile(temp.Combine("device"));
            device.Install(Path.Combine(content, "Android", "package", "package.zip"));
            Application.ApplyProfile(device);
            AppConst.RebuildPath();

            _platform = new RaylibPlatform(Width, Height);
            _renderer = new RaylibRenderBackend();
            // The clock is stepped, so time per frame does not depend on the machine: 4 frames are
            // about 0.13 s and 7 more about 0.23 s, in which the emoji must change.
            _loop = new EngineLoop(_platform, FrameClock.Stepped(1f / 30f));
            _platform.RenderPass = _renderer;
            Graphics.Use(_loop, _renderer, drawnByPlatform: true);
            HostComponents.Register();

            var resources = new GameObject("GameRoot").AddComponent<ResourceManager>();
            AppFacade.Me.AddManager(ManagerName.Resource, resources);
            resources.Initialize();
            resources.LoadAssetBundleSync("emojis");
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(Background.Item1 / 255f, Background.Item2 / 255f, Background.Item3 / 255f, 1f);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            _canvas = canvas.Transform;
        }

        public ChatText Chat(Vector2 position, Vector2 size, string markup)
        {
            var rect = new GameObject("chat").AddComponent<RectTransform>();
            rect.SetParent(_canvas, worldPositionStays: false);
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            var chat = rect.GameObject.AddComponent<ChatText>();
            chat.Font = Font.Default;
            chat.FontSize = 32;
            chat.Color = Color.White;
            chat.VerticalOverflow = VerticalWrapMode.Overflow;
            chat.text = markup;
            return chat;
        }

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
                _loop.RunFrame();
        }

        public ScreenCapture Capture(string name)
        {
            // The counter goes up before it is formatted, so the first capture is 01-chat-1.png
            // and files do not collide when a name is used again.
            var path = _temp.Combine("shots", $"{++_shots:D2}-{name}.png");
            return ScreenCapture.Take(_platform, path);
        }

        public void Dispose()
        {
            // The temporary folder belongs to the test class and is not deleted here. The renderer
            // goes before the platform, whose window it draws into.
            ProcessState.ResetAll();
            _renderer.Dispose();
            _platform.Dispose();
        }
    }
}
