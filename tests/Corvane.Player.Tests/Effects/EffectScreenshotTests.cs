/*
 * Draws UI effects in a real window and judges them by the pixels of a screenshot. Each test
 * builds its scene on a fresh EffectsWindowStage inside window.Run, steps some frames so the scene
 * is drawn, captures it, and turns canvas positions into capture pixels with stage.Pixel. Checks
 * count matching pixels in a rectangle kept a little inside the shape, so edge pixels do not
 * matter, and pass the expected colour along for the failure report. The window and the built
 * sample are class fixtures shared by the tests, while the stage is disposed after each.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using static Corvane.Player.Tests.Support.ScreenCapture;

namespace Corvane.Player.Tests.Effects;

/// <summary>
/// The host's UI effects drawn in the real window over the sample's shipped shaders and materials: the guide
/// mask's hole and its clicks, a particle effect cut off by a renderer mask, and a list fading at its edges.
/// Places are canvas pixels from the window's centre, y up.
/// </summary>
public sealed class EffectScreenshotTests(WindowThread window, BuiltSample sample) : IClassFixture<WindowThread>, IClassFixture<BuiltSample>
{
    private const int Width = 360;
    private const int Height = 640;
    /// <summary>
    /// Allowed colour difference handed to Near. The list fade raises it by 6, because there the
    /// brightness changes from row to row.
    /// </summary>
    private const int Tolerance = 12;

    private static readonly (byte, byte, byte) Sky = Hex("#2E6FD8");
    private static readonly (byte, byte, byte) Gold = Hex("#F2C14E");
    private static readonly (byte, byte, byte) Leaf = Hex("#4CC38A");
    /// <summary>
    /// Matches the start colour set in Sparks: 0.19 of 255 is 48, or hex 30.
    /// </summary>
    private static readonly (byte, byte, byte) Ember = Hex("#FF3030");

    /// <summary>
    /// Colour left under a black overlay, where keep is one minus the overlay's alpha. With the
    /// guide's alpha of 0.75, keep is 0.25 and Sky (46, 111, 216) becomes (12, 28, 54).
    /// </summary>
    private static (byte, byte, byte) Dimmed((byte R, byte G, byte B) c, float keep)
        => ((byte)MathF.Round(c.R * keep), (byte)MathF.Round(c.G * keep), (byte)MathF.Round(c.B * keep));

    [DisplayFact]
    public void The_guide_masks_hole_shows_the_control_below_undimmed_and_only_a_click_inside_it_reaches_a_control() => window.Run(Width, Height, w =>
    {
        using var stage = new EffectsWindowStage(w, sample);
        stage.Fill("Background", "#2E6FD8");
        // Target spans y 90 to 150 and decoy y -190 to -130, both x -60 to 60. Only the target
        // lies in the hole, so the two click counters tell a click let through from one that is
        // blocked.
        var target = stage.Fill("Target", "#F2C14E", new Vector2(120, 60), new Vector2(0, 120)).GameObject.AddComponent<Button>();
        var decoy = stage.Fill("Decoy", "#4CC38A", new Vector2(120, 60), new Vector2(0, -160)).GameObject.AddComponent<Button>();
        var (targetClicks, decoyClicks) = (0, 0);
        target.OnClick.AddListener(() => targetClicks++);
        decoy.OnClick.AddListener(() => decoyClicks++);
        // Anchors from zero to one with a size of zero stretch the guide over its whole parent, so
        // everything outside the hole is dimmed.
        var guide = stage.Rect("Guide", Vector2.Zero);
        (guide.AnchorMin, guide.AnchorMax) = (Vector2.Zero, Vector2.One);
        // The hole is centred on the target but larger, 160 x 100 against 120 x 60, which leaves a
        // 20 pixel strip of bare background on each side of the control.
        stage.Rect("Mask", new Vector2(160, 100), new Vector2(0, 120), guide);
        guide.GameObject.AddComponent<GuiderImage>().Color = new Color(0f, 0f, 0f, 0.75f);
        stage.Step(3);

        var shot = stage.Screenshot("guide");
        var (tx, ty) = stage.Pixel(new Vector2(0, 120));
        var gold = PixelRect.Centred(tx, ty, 100, 40);
        shot.Require(shot.Count(gold, p => Near(p, Gold, Tolerance)) == gold.Width * gold.Height,
            "the control in the hole is not shown undimmed", new Expected(gold, Gold));
        var (mx, my) = stage.Pixel(new Vector2(70, 120));
        // Covers x 64 to 76, between the target's edge at 60 and the hole's edge at 80, so it can
        // contain only background.
        var margin = PixelRect.Centred(mx, my, 12, 80);
        shot.Require(shot.Count(margin, p => Near(p, Sky, Tolerance)) == margin.Width * margin.Height,
            "the hole's margin beside the control does not show the background as it is", new Expected(margin, Sky));
        var corner = new PixelRect(10, 10, 40, 40);
        shot.Require(shot.Count(corner, p => Near(p, Dimmed(Sky, 0.25f), Tolerance)) == corner.Width * corner.Height,
            "the background outside the hole is not dimmed", new Expected(corner, Dimmed(Sky, 0.25f)));
        var (dx, dy) = stage.Pixel(new Vector2(0, -160));
        var leaf = PixelRect.Centred(dx, dy, 100, 40);
        shot.Require(shot.Count(leaf, p => Near(p, Dimmed(Leaf, 0.25f), Tolerance)) == leaf.Width * leaf.Height,
            "the control outside the hole is not dimmed", new Expected(leaf, Dimmed(Leaf, 0.25f)));

        // Inside both the target and the hole, and off centre so that not just the middle is shown
        // to let clicks through.
        stage.Click(new Vector2(30, 110));
        Assert.Equal((1, 0), (targetClicks, decoyClicks));
        // The first of these clicks hits the decoy under the dimmed part. The second, at y 60,
        // falls between the hole's lower edge at 70 and any control. Neither may change a counter.
        stage.Click(new Vector2(0, -160));
        stage.Click(new Vector2(0, 60));
        Assert.Equal((1, 0), (targetClicks, decoyClicks));
    });

    [DisplayFact]
    public void A_particle_effect_under_a_renderer_mask_is_cut_off_at_the_rectangle() => window.Run(Width, Height, w =>
    {
        using var stage = new EffectsWindowStage(w, sample);
        // This material goes only to the effect under the panel. The open effect gets null, so a
        // difference in where sparks appear comes from the mask and its material.
        var masked = stage.Resources.LoadMaterialSyncFromBundle("sharedmats", "StencilMasked")!;
        var panel = stage.Rect("Panel", new Vector2(120, 120), new Vector2(0, 150));
        Sparks(panel, masked);
        panel.GameObject.AddComponent<MaskExtension>();
        // The same effect in the open, to show how far the sparks fly when nothing cuts them off.
        Sparks(stage.Rect("Open", new Vector2(120, 120), new Vector2(0, -150)), null);
        // A UI mask elsewhere on the canvas draws while the renderer mask's mark is down: it must still show its content.
        var clip = stage.Fill("Clip", "#FFFFFF", new Vector2(60, 60), new Vector2(-140, 0));
        // Hides the white graphic but keeps its shape as the mask, so the gold child, 100 pixels
        // wide, must show through the 60 x 60 opening.
        clip.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        stage.Fill("Clipped", "#F2C14E", new Vector2(100, 100), default, clip.Transform);
        stage.Step(45);

        var shot = stage.Screenshot("sparks");
        // Wider than Near around Ember, as overlapping and soft-edged sparks vary in shade. Gold
        // (242, 193, 78) fails on its green, so the clipped square is never counted as sparks.
        static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 90;
        var (px, py) = stage.Pixel(new Vector2(0, 150));
        var inside = PixelRect.Centred(px, py, 116, 116);
        // Asks for more than a twentieth of the 116 x 116 area, that is over 672 red pixels, so a
        // few stray ones are not enough.
        shot.Require(shot.Count(inside, Red) > inside.Width * inside.Height / 20, "no sparks inside the masked rectangle",
            new Expected(inside, Ember));
        foreach (var (name, band) in Bands(px, py))
            shot.Require(shot.Count(band, Red) == 0, $"sparks show {name} the masked rectangle", new Expected(band, (0, 0, 0)));
        var (cx, cy) = stage.Pixel(new Vector2(-140, 0));
        var clipped = PixelRect.Centred(cx, cy, 56, 56);
        shot.Require(shot.Count(clipped, p => Near(p, Gold, Tolerance)) == clipped.Width * clipped.Height,
            "a UI mask outside the masked rectangle lost its content", new Expected(clipped, Gold));
        var (ox, oy) = stage.Pixel(new Vector2(0, -150));
        // The counter-check for the zero counts above: the same bands round the unmasked effect
        // must hold sparks, or the masked bands could be empty merely because nothing flew that
        // far.
        var reach = Bands(ox, oy).Sum(b => shot.Count(b.Band, Red));
        shot.Require(reach > 200, $"the open effect's sparks cover only {reach} pixels beyond its rectangle: they do not fly far enough to test the cut",
            Bands(ox, oy).Select(b => new Expected(b.Band, Ember)).ToArray());
    });

    [DisplayFact]
    public void A_list_under_a_gradient_mask_fades_out_over_the_given_widths_at_its_edges() => window.Run(Width, Height, w =>
    {
        using var stage = new EffectsWindowStage(w, sample);
        var list = stage.Rect("List", new Vector2(200, 300));
        // Content runs from y 260 down to -340 while the list spans 150 to -150, so it overshoots
        // both ends and there is something to fade and cut at each.
        stage.Fill("Content", "#FFFFFF", new Vector2(200, 600), new Vector2(0, -40), list);
        // The two zeros leave the sides unfaded and the two 60s give the top and bottom bands, as
        // the checks below confirm. Equal values mean the test does not show which of the last two
        // is the top.
        list.GameObject.AddComponent<GradientMask>().Thick = new Vector4(0, 0, 60, 60);
        stage.Step(3);

        var shot = stage.Screenshot("fade");
        // Inside the top band the brightness climbs with the distance from the edge; past it the content is white.
        var (cx, top) = stage.Pixel(new Vector2(0, 150));
        foreach (var depth in (int[])[10, 30, 50, 90, 150])
        {
            // Brightness rises linearly over the 60 pixel band and is capped past it: depth 30
            // gives 127.5, rounded to 128, and depth 90 gives 255.
            var expected = (byte)MathF.Round(255f * MathF.Min(depth / 60f, 1f));
            // A single row, since brightness moves by about 4 levels a pixel. Capture rows count
            // downwards, so adding depth goes into the list.
            var at = new PixelRect(cx - 40, top + depth, 80, 1);
            shot.Require(shot.Count(at, p => Near(p, (expected, expected, expected), Tolerance + 6)) == at.Width,
                $"the list {depth} px below its top edge is not {expected} bright", new Expected(at, (expected, expected, expected)));
        }
        var (_, bottom) = stage.Pixel(new Vector2(0, -150));
        // Fifteen pixels above the lower edge is a quarter of the band, and a quarter of 255
        // rounds to 64.
        var nearBottom = new PixelRect(cx - 40, bottom - 15, 80, 1);
        shot.Require(shot.Count(nearBottom, p => Near(p, (64, 64, 64), Tolerance + 6)) == nearBottom.Width,
            "the list does not fade towards its bottom edge", new Expected(nearBottom, (64, 64, 64)));
        // Rows 40 to 10 pixels above the list. The content reaches 110 pixels above it, so black
        // here means the mask removed it.
        var outside = new PixelRect(cx - 40, top - 40, 80, 30);
        shot.Require(shot.Count(outside, p => Near(p, (0, 0, 0), Tolerance)) == outside.Width * outside.Height,
            "the content past the list's edge is not faded out", new Expected(outside, (0, 0, 0)));
        // Starts one pixel inside the left edge, at half height where neither the top nor the
        // bottom band reaches.
        var side = new PixelRect(cx - 99, top + 150, 4, 1);
        shot.Require(shot.Count(side, p => Near(p, (255, 255, 255), Tolerance)) == side.Width,
            "the sides, given no fade, are not white to the edge", new Expected(side, (255, 255, 255)));
    });

    [DisplayFact]
    public void A_half_filled_sliced_bar_keeps_its_borders_and_gradients_shade_across_their_graphics() => window.Run(Width, Height, w =>
    {
        using var stage = new EffectsWindowStage(w, sample);
        // A 30 x 30 texel frame: a 10 texel white border round a leaf-green centre, one texel a canvas pixel.
        var texture = new Texture2D(30, 30);
        for (var x = 0; x < 30; x++)
        {
            for (var y = 0; y < 30; y++)
                texture.SetPixel(x, y, x is >= 10 and < 20 && y is >= 10 and < 20 ? new Color32(0x4C, 0xC3, 0x8A, 255) : Color32.White);
        }
        texture.Apply();
        var bar = stage.Rect("Bar", new Vector2(200, 60), new Vector2(0, 180)).GameObject.AddComponent<SlicedImage>();
        bar.Sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        // The bar spans x -100 to 100, so half filled it must end at x 0, the column called cut
        // below.
        bar.FillAmount = 0.5f;
        var ramp = stage.Fill("Ramp", "#FFFFFF", new Vector2(200, 60), new Vector2(0, 20));
        // The three colours spread evenly from left to right: red at x -100, green at 0, blue at
        // 100. At x -50 red and green are mixed half and half, giving (128, 128, 0).
        ramp.GameObject.AddComponent<ColorGradient>().Colors = [Color.Red, Color.Green, Color.Blue];
        var fade = stage.Fill("Fade", "#FFFFFF", new Vector2(200, 60), new Vector2(0, -140));
        // Opaque up to the middle, then falling to nothing at the right edge. At x 25 a quarter of
        // that fall is done, leaving 191 of 255 over the black background.
        fade.GameObject.AddComponent<AlphaGradient>().FadeStart = 0.5f;
        stage.Step(3);

        var shot = stage.Screenshot("fills");
        var white = (byte.MaxValue, byte.MaxValue, byte.MaxValue);
        var (_, barRow) = stage.Pixel(new Vector2(0, 180));
        var left = stage.Pixel(new Vector2(-100, 180)).X;
        var cut = stage.Pixel(Vector2.Zero).X;
        // The pattern fails when the row has no drawn pixel, so an absent bar is reported like one
        // of wrong length. The last drawn column is cut - 1, and a pixel either way is allowed for
        // rounding.
        shot.Require(shot.Extent(barRow, p => !Near(p, (0, 0, 0), Tolerance)) is { } drawn && Math.Abs(drawn.First - left) <= 1 && Math.Abs(drawn.Last - (cut - 1)) <= 1,
            $"the half-filled bar does not run from x {left} to the middle {cut}", new Expected(new PixelRect(left, barRow, cut - left, 1), Leaf));
        // Columns 2 to 8 of a border 10 wide. Had the fill squeezed the whole sprite to half its
        // width, the border would be 5 wide and this would fail.
        var leftBorder = new PixelRect(left + 2, barRow - 5, 6, 10);
        shot.Require(shot.Count(leftBorder, p => Near(p, white, Tolerance)) == leftBorder.Width * leftBorder.Height,
            "the bar's left border is not its 10 white texels", new Expected(leftBorder, white));
        var (_, top) = stage.Pixel(new Vector2(0, 210));
        var topBorder = new PixelRect(left + 30, top + 2, 60, 6);
        shot.Require(shot.Count(topBorder, p => Near(p, white, Tolerance)) == topBorder.Width * topBorder.Height,
            "the bar's top border is not 10 pixels thick", new Expected(topBorder, white));
        // Clear of where a smoothed texture blends the border into the centre, 18 pixels a texel across.
        var centre = new PixelRect(left + 24, top + 14, cut - left - 30, 32);
        // The patch runs to 6 pixels before the cut, where a bar that merely shrank would show its
        // right border instead of green.
        shot.Require(shot.Count(centre, p => Near(p, Leaf, Tolerance)) == centre.Width * centre.Height,
            "the bar's stretched centre is not green up to the cut", new Expected(centre, Leaf));
        var unfilled = new PixelRect(cut + 3, top + 2, 90, 56);
        shot.Require(shot.Count(unfilled, p => Near(p, (0, 0, 0), Tolerance)) == unfilled.Width * unfilled.Height,
            "the unfilled half of the bar is drawn", new Expected(unfilled, (0, 0, 0)));

        var (_, rampRow) = stage.Pixel(new Vector2(0, 20));
        foreach (var (x, colour) in ((float, (byte, byte, byte))[])[(-97, (250, 4, 0)), (-50, (128, 128, 0)), (0, (0, 255, 0)), (50, (0, 128, 128)), (97, (0, 4, 250))])
        {
            // Three columns keep the colour nearly constant, as a channel moves about 2.5 levels a
            // pixel, while the height of 40 shows that the shade does not vary from top to bottom.
            var at = new PixelRect(stage.Pixel(new Vector2(x, 0)).X - 1, rampRow - 20, 3, 40);
            shot.Require(shot.Count(at, p => Near(p, colour, Tolerance)) == at.Width * at.Height,
                $"the gradient at x {x} is not {colour}", new Expected(at, colour));
        }

        var (_, fadeRow) = stage.Pixel(new Vector2(0, -140));
        foreach (var (x, level) in ((float, byte)[])[(-80, 255), (-10, 255), (25, 191), (50, 128), (75, 64)])
        {
            var at = new PixelRect(stage.Pixel(new Vector2(x, 0)).X - 1, fadeRow - 20, 3, 40);
            shot.Require(shot.Count(at, p => Near(p, (level, level, level), Tolerance)) == at.Width * at.Height,
                $"the fade at x {x} is not {level} bright", new Expected(at, (level, level, level)));
        }
    });

    /// <summary>A red spark fountain at the rectangle's centre, fast enough to leave it well within the frames stepped.</summary>
    private static void Sparks(RectTransform at, Material? material)
    {
        var effect = new GameObject("Sparks");
        // Keeps the new object's local placement instead of its world position, which puts the
        // fountain on the rectangle it is given.
        effect.Transform.SetParent(at, worldPositionStays: false);
        var particles = effect.AddComponent<ParticleSystem>();
        (particles.EmissionRate, particles.StartLifetime, particles.StartSpeed, particles.StartSize) = (120f, 3f, 90f, 10f);
        particles.StartColor = new Color(1f, 0.19f, 0.19f, 1f);
        // A fixed seed makes the sparks repeat from run to run, so the pixel thresholds in the
        // mask test do not depend on chance.
        particles.RandomSeed = 7;
        var renderer = effect.GetComponent<ParticleSystemRenderer>()!;
        renderer.SharedMaterial = material;
        renderer.SortingOrder = 10;
    }

    /// <summary>Bands 20 to 60 pixels out from each side of a 120 x 120 rectangle centred at a capture pixel.</summary>
    private static (string Name, PixelRect Band)[] Bands(int x, int y) =>
    [
        ("above", new PixelRect(x - 60, y - 120, 120, 40)),
        ("below", new PixelRect(x - 60, y + 80, 120, 40)),
        ("left of", new PixelRect(x - 120, y - 60, 40, 120)),
        ("right of", new PixelRect(x + 80, y - 60, 40, 120)),
    ];
}
