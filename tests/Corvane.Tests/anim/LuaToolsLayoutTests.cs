/*
 * Checks the LuaTools calls that size rectangles, measure text and content, and convert camera
 * points. Each test builds its own objects, mostly with Rect under the script host's canvas, and
 * calls LuaTools either directly or from a script whose globals are then read back. Where a test
 * reads a rectangle's resulting size, it steps a frame first; the content size is deliberately
 * measured without one. Values cross from scripts as doubles, so comparisons with engine floats
 * cast them or allow a small tolerance.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.Tests.Script;

namespace Corvane.Tests.Anim;

public sealed class LuaToolsLayoutTests : IDisposable
{
    /// <summary>
    /// Long enough to run past 300 units on one line at font size 20 and to fill more than three
    /// lines within 100, as the text test demands.
    /// </summary>
    private const string Sentence = "The quick brown fox jumps over the lazy dog again and again";

    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Both anchors sit on the parent's centre, so nothing stretches and the size delta is the size
    /// itself until a test moves the anchors.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// The parent is 400 wide. Anchors from 0.25 to 0.75 already cover 200, so a width of 300 needs
    /// a delta of 100; equal anchors cover nothing and need 300; anchors from 0 to 1 cover 400 and
    /// need -100.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 300f, 100f)]
    [InlineData(0.5f, 0.5f, 300f, 300f)]
    [InlineData(0f, 1f, 300f, -100f)]
    public void SetSize_subtracts_the_part_the_anchors_stretch_over(float anchorMin, float anchorMax, float width, float expectedDelta)
    {
        var parent = Rect("parent", _ui.Canvas, new Vector2(400, 200));
        var rect = Rect("child", parent, Vector2.Zero);
        // The vertical anchors stay together at 0.5, so the height of 50 goes into the delta
        // unchanged in each case.
        rect.AnchorMin = new Vector2(anchorMin, 0.5f);
        rect.AnchorMax = new Vector2(anchorMax, 0.5f);

        LuaTools.SetSize(rect, width, 50f);
        _ui.Step();

        Assert.Equal(new Vector2(expectedDelta, 50f), rect.SizeDelta);
        Assert.Equal(width, rect.Rect.Width, 1e-3f);
    }

    [Fact]
    public void A_rectangle_without_a_rectangle_parent_takes_the_size_as_its_delta()
    {
        // Without a parent the full-stretch anchors have nothing to stretch over, so nothing is
        // subtracted from 120 by 80.
        var rect = new GameObject("loose").AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;

        LuaTools.SetSize(rect, 120f, 80f);

        Assert.Equal(new Vector2(120f, 80f), rect.SizeDelta);
    }

    [Fact]
    public void Anchors_position_and_sizes_go_in_and_out_as_numbers()
    {
        var rect = Rect("box", _ui.Canvas, new Vector2(10, 10));
        _ui.SetGlobal("box", rect);

        // The table takes all six results before the position is set again, so it still holds 5
        // and 6 while px reads 7.
        _ui.Run("""
            LuaTools.SetAnchorAndPosition(box, 0.1, 0.2, 0.9, 0.8, 5, 6)
            LuaTools.SetSizeDelta(box, -20, -30)
            a = { LuaTools.GetAnchorAndPosition(box) }
            dw, dh = LuaTools.GetSizeDelta(box)
            LuaTools.SetAnchoredPosition(box, 7, 8)
            px, py = LuaTools.GetAnchoredPosition(box)
            """);
        // The anchors and delta were just changed; the frame runs before the script asks for the
        // resulting size.
        _ui.Step();
        _ui.Run("rw, rh = LuaTools.GetRectSize(box)");

        // Floats such as 0.1 turn into slightly different doubles in the script; rounding to six
        // significant digits makes the text comparison exact.
        Assert.Equal("0.1,0.2,0.9,0.8,5,6", (string)_ui.Eval("table.concat((function() local t = {} for i, v in ipairs(a) do t[i] = string.format('%.6g', v) end return t end)(), ',')")!);
        Assert.Equal(new Vector2(-20, -30), new Vector2((float)(double)_ui.Eval("dw")!, (float)(double)_ui.Eval("dh")!));
        Assert.Equal(new Vector2(7, 8), rect.AnchoredPosition);
        Assert.Equal(7d, _ui.Eval("px"));
        Assert.Equal(rect.Rect.Width, (float)(double)_ui.Eval("rw")!, 1e-3f);
        Assert.Equal(rect.Rect.Height, (float)(double)_ui.Eval("rh")!, 1e-3f);
    }

    [Fact]
    public void The_preferred_text_size_is_unwrapped_without_a_width_and_wrapped_within_one()
    {
        var text = Rect("label", _ui.Canvas, new Vector2(50, 20)).GameObject.AddComponent<Text>();
        text.Font = Font.Default;
        text.FontSize = 20;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // A width of 0 means no limit, even though the component itself is set to wrap; the result
        // is the size of one line.
        LuaTools.GetTextPreferredSize(text.Transform, Sentence, 0f, 1f, out var freeWidth, out var freeHeight);
        LuaTools.GetTextPreferredSize(text.Transform, Sentence, 100f, 1f, out var wrappedWidth, out var wrappedHeight);
        // Text that fits reports its own width rather than the 100 it was allowed, and the height
        // of a single line.
        LuaTools.GetTextPreferredSize(text.Transform, "Hi", 100f, 1f, out var shortWidth, out var shortHeight);

        Assert.True(freeWidth > 300f, "one line of the sentence is wide: " + freeWidth);
        Assert.True(wrappedWidth is > 0f and <= 100f, "clamped to the wrap width: " + wrappedWidth);
        Assert.True(wrappedHeight > 3f * freeHeight, $"wrapped lines: {wrappedHeight} against one line of {freeHeight}");
        Assert.True(shortWidth < 100f);
        Assert.Equal(freeHeight, shortHeight, 1e-3f);
    }

    [Fact]
    public void A_script_measures_text_with_two_results_and_a_zero_scale_keeps_the_texts_own()
    {
        var text = Rect("label", _ui.Canvas, new Vector2(50, 20)).GameObject.AddComponent<Text>();
        text.Font = Font.Default;
        _ui.SetGlobal("label", text.Transform);

        // The label's own scale was never changed, so a scale of 0, which falls back to it, has to
        // measure the same as a scale of 1.
        _ui.Run("w1, h1 = LuaTools.GetTextPreferredSize(label, 'Hello', 0, 1) w0, h0 = LuaTools.GetTextPreferredSize(label, 'Hello', 0, 0)");

        Assert.True((double)_ui.Eval("w1")! > 0d);
        Assert.Equal(_ui.Eval("w1"), _ui.Eval("w0"));
        Assert.Equal(_ui.Eval("h1"), _ui.Eval("h0"));
    }

    /// <summary>
    /// The number is row times 3 plus column: 4 is row 1, column 1, the middle centre, and 8 is row
    /// 2, column 2, the lower right.
    /// </summary>
    [Theory]
    [InlineData(0, TextAnchor.UpperLeft)]
    [InlineData(4, TextAnchor.MiddleCenter)]
    [InlineData(8, TextAnchor.LowerRight)]
    public void Text_alignment_is_numbered_row_by_row_from_the_upper_left(int number, TextAnchor expected)
    {
        var text = Rect("label", _ui.Canvas, new Vector2(50, 20)).GameObject.AddComponent<Text>();

        LuaTools.SetTextAlignment(text.Transform, number);

        Assert.Equal(expected, text.Alignment);
    }

    /// <summary>
    /// The four element sizes all differ from each other and from the box's 10, so each result
    /// shows which one was used. An unconstrained axis reports the preferred size: 90 for the
    /// height in the second case.
    /// </summary>
    [Theory]
    [InlineData(ContentSizeFitter.FitMode.PreferredSize, ContentSizeFitter.FitMode.MinSize, 120f, 30f)]
    [InlineData(ContentSizeFitter.FitMode.MinSize, ContentSizeFitter.FitMode.Unconstrained, 40f, 90f)]
    public void The_content_size_is_measured_now_as_the_fitter_would_size_it(
        ContentSizeFitter.FitMode horizontal, ContentSizeFitter.FitMode vertical, float width, float height)
    {
        var box = Rect("box", _ui.Canvas, new Vector2(10, 10));
        var element = box.GameObject.AddComponent<LayoutElement>();
        element.MinWidth = 40f;
        element.PreferredWidth = 120f;
        element.MinHeight = 30f;
        element.PreferredHeight = 90f;
        var fitter = box.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = horizontal;
        fitter.VerticalFit = vertical;
        _ui.SetGlobal("box", box);

        // No frame is stepped between setting the element up and measuring it; the result must not
        // wait for a layout pass.
        _ui.Run("w, h = LuaTools.GetContSizeImmediate(box)");

        Assert.Equal((double)width, _ui.Eval("w"));
        Assert.Equal((double)height, _ui.Eval("h"));
        Assert.NotNull(box.GameObject.GetComponent<ContentImmediate>());
        // The first measurement leaves a ContentImmediate on the box; a second must reuse it
        // instead of adding another.
        _ui.Run("LuaTools.GetContSizeImmediate(box)");
        var measurers = new List<ContentImmediate>();
        box.GameObject.GetComponents(measurers);
        Assert.Single(measurers);
    }

    [Fact]
    public void Camera_conversions_agree_with_the_camera_and_the_local_space()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var holder = new GameObject("holder").Transform;
        holder.Position = new Vector3(1, 1, 0);
        holder.LocalScale = new Vector3(2, 2, 1);

        // The camera stands at z = -10, so a depth of 10 lands on the plane z = 0, and (360, 640)
        // is the screen's centre, which maps to the world origin.
        LuaTools.ScreenToWorldPoint(camera, 360, 640, 10, out var wx, out var wy, out var wz);
        LuaTools.ScreenToLocalPoint(camera, holder, 360, 640, 10, out var lx, out var ly, out _);
        LuaTools.WorldToScreenPoint(camera, 0, 0, 0, out var sx, out var sy, out _);
        LuaTools.WorldToViewportPoint(camera, 0, 0, 0, out var vx, out var vy, out _);

        Assert.Equal(camera.ScreenToWorldPoint(new Vector3(360, 640, 10)), new Vector3(wx, wy, wz));
        // The origin seen from a holder at (1, 1) with scale 2 is (0 - 1) / 2 = -0.5 on both axes.
        Assert.Equal(new Vector2(-0.5f, -0.5f), new Vector2(lx, ly));
        Assert.Equal(new Vector2(360, 640), new Vector2(sx, sy));
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(vx, vy));
    }
}
