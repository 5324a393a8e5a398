/*
 * Checks the loading panel's drawn pixels after notifications are sent through AppFacade. Each
 * test opens a LoadingScreen, sends a message, steps so that the change gets drawn, and captures
 * the window. The captures are then measured in fixed regions: by the extent of a colour along one
 * row, by counts of matching pixels, or by ink masks, which mark pixels that differ from a
 * background. The helpers at the end turn font metrics and masks into widths, shares and
 * differences to compare.
 */
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using static Corvane.Player.Tests.Support.SampleWindow;
using static Corvane.Player.Tests.Support.ScreenCapture;

namespace Corvane.Player.Tests.Scenes;

/// <summary>
/// The loading panel as a real window shows it. Places come from the first scene's layout (canvas units
/// from the panel's centre, y up) at the window's scale; colours are checked with a tolerance.
/// </summary>
public sealed class LoadingViewScreenshotTests : IDisposable
{
    private const int ColourTolerance = 10;
    /// <summary>
    /// Allowed error in pixels for measured widths and centres, which absorbs rounding from the
    /// window's scale and soft glyph edges.
    /// </summary>
    private const int PixelTolerance = 3;
    private static readonly (byte, byte, byte) Panel = Hex("#22303C");
    private static readonly (byte, byte, byte) Track = Hex("#0E151C");
    private static readonly (byte, byte, byte) Fill = Hex("#4CC38A");
    private static readonly (byte, byte, byte) Box = Hex("#2E3B48");
    private static readonly (byte, byte, byte) CancelFace = Hex("#C9513F");

    private static readonly PixelRect BarBox = At(0, -420, 560, 20);
    private static readonly PixelRect ProgressBox = At(0, -466, 200, 40);
    private static readonly PixelRect TipTextBox = At(0, 50, 540, 200);
    private static readonly PixelRect CancelLabelBox = At(130, -110, 220, 72);

    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The bar's middle row, where its extents are measured, away from its top and bottom edges.
    /// </summary>
    private static int BarRow => BarBox.Y + BarBox.Height / 2;

    private static void Send(NotiConst kind, string text) => AppFacade.Me.SendMessageCommand(kind, text);

    [DisplayFact]
    public void Progress_draws_its_percentage_and_fills_that_share_of_the_bar()
    {
        using var screen = new LoadingScreen(_temp);
        var before = screen.Capture("before-progress");
        // The empty state is checked first; otherwise fill or text that was there from the start
        // could pass for the result of the message.
        before.Require(before.Extent(BarRow, p => Near(p, Fill, ColourTolerance)) is null, "the bar shows fill before any progress", new Expected(BarBox, Track));
        before.Require(before.Count(ProgressBox, p => !Near(p, Panel, ColourTolerance)) == 0, "the percentage line shows ink before any progress", new Expected(ProgressBox, Panel));

        Send(NotiConst.Progress, "37.50");
        screen.Step();
        var shot = screen.Capture("progress-37.50");

        // The bar's box cut to its first 37.5 %, with the left edge and height kept; it only
        // illustrates the expected picture when a check fails.
        var fillOnly = new Expected(BarBox with { Width = (int)MathF.Round(BarBox.Width * 0.375f) }, Fill);
        // Fill and track together make up the whole bar, so its extent is found by accepting
        // either colour.
        var bar = shot.Extent(BarRow, p => Near(p, Fill, ColourTolerance) || Near(p, Track, ColourTolerance));
        var fill = shot.Extent(BarRow, p => Near(p, Fill, ColourTolerance));
        shot.Require(bar is { } b && Math.Abs(b.Last - b.First + 1 - BarBox.Width) <= PixelTolerance,
            $"the bar spans {bar} along row {BarRow}, expected {BarBox.Width} pixels from {BarBox.X}", new Expected(BarBox, Track), fillOnly);
        // Reading the value relies on the check above having ruled out null. The fill is then
        // judged against the bar as measured, not its nominal box, so a rounding error in the bar
        // does not count twice. First and last are both inside the span, hence the + 1: columns
        // 100 to 499 are 400 wide, and their fill should be 150.
        var (barStart, barEnd) = bar!.Value;
        var barWidth = barEnd - barStart + 1;
        shot.Require(fill is { } f && Math.Abs(f.First - barStart) <= 1 && Math.Abs(f.Last - f.First + 1 - 0.375f * barWidth) <= PixelTolerance,
            $"the fill spans {fill} of the bar's {barStart}..{barEnd}, expected its first {0.375f * barWidth:F1} pixels", new Expected(BarBox, Track), fillOnly);

        var ink = InkColumns(shot, ProgressBox, Panel);
        var expectedWidth = InkWidth("37.50%", (int)MathF.Round(24 * LoadingScreen.Scale));
        var centre = ProgressBox.X + ProgressBox.Width / 2f;
        // The centre also counts the last column's full width: ink in columns 10 to 19 covers 10
        // up to 20, so its centre is (10 + 19 + 1) / 2 = 15.
        shot.Require(ink is { } i && Math.Abs(i.Last - i.First + 1 - expectedWidth) <= PixelTolerance && Math.Abs((i.First + i.Last + 1) / 2f - centre) <= PixelTolerance,
            $"the percentage ink spans columns {ink}, expected {expectedWidth:F1} pixels (the width of \"37.50%\") centred on {centre}",
            new Expected(PixelRect.Centred(centre, ProgressBox.Y + ProgressBox.Height / 2f, expectedWidth, 18), Hex("#9FB3C8")));
    }

    [DisplayFact]
    public void An_error_opens_the_tip_with_its_text_and_a_cancel_label_drawn_in_CJK_glyphs()
    {
        using var screen = new LoadingScreen(_temp);
        Send(NotiConst.Error, "更新下载错误:404");
        screen.Step();
        var shot = screen.Capture("error");

        var box = At(0, 0, 600, 360);
        // A small patch just inside the box's top left corner, clear of its edge; all 128 pixels
        // have to match.
        var boxCorner = new PixelRect(box.X + 4, box.Y + 4, 16, 8);
        shot.Require(shot.Count(boxCorner, p => Near(p, Box, ColourTolerance)) == 16 * 8, "the tip's box is not drawn", new Expected(boxCorner, Box));
        var dimmed = new PixelRect(8, 8, 24, 24);
        // Each channel has to fall below half of the panel's own: under 17, 24 and 30 for #22303C.
        // The patch lies in the window's corner, outside the tip's box.
        shot.Require(shot.Count(dimmed, p => p.R < Panel.Item1 / 2 && p.G < Panel.Item2 / 2 && p.B < Panel.Item3 / 2) == 24 * 24,
            "the tip's veil does not darken the panel", new Expected(dimmed, Hex("#0B0F13")));
        var tipInk = Share(shot.Ink(TipTextBox, Box));
        shot.Require(tipInk > 0.01, $"the tip's message covers {tipInk:P1} of its box: not drawn", new Expected(TipTextBox, Hex("#F0F4F8")));

        // This mask comes from the capture made before the label's text is replaced below, and is
        // kept for the comparison with the missing glyphs.
        var label = shot.Ink(CancelLabelBox, CancelFace);
        shot.Require(Share(label) > 0.03, $"the cancel label covers {Share(label):P1} of its button: not drawn", new Expected(CancelLabelBox, Hex("#F0F4F8")));

        // Characters the font lacks, as many as the label has, drawn the same way: what boxes would look like.
        screen.Part<Text>("Tip/CancelBtn/Text").Value = MissingCharacters(screen.Part<Text>("Tip/CancelBtn/Text").Value.Length);
        screen.Step();
        var boxes = screen.Capture("missing-glyphs").Ink(CancelLabelBox, CancelFace);
        var difference = Difference(label, boxes);
        // Ink alone does not prove the right glyphs, since placeholder boxes are ink too. More
        // than half of the combined ink has to differ.
        shot.Require(difference > 0.5, $"\"退出游戏\" differs from missing-glyph boxes in only {difference:P0} of their ink", new Expected(CancelLabelBox, CancelFace));
    }

    /// <summary>Width in pixels from the first glyph's left ink edge to the last glyph's right one, from the font's metrics.</summary>
    private static float InkWidth(string text, int pixelSize)
    {
        // The pen moves on by each glyph's advance; left is set once, by the first glyph, and
        // right is overwritten until the last. Two glyphs with MinX 1, MaxX 9 and advance 10 give
        // 10 + 9 - 1 = 18. Empty text leaves left unset and yields NaN.
        var pen = 0f;
        float left = float.NaN, right = 0f;
        foreach (var c in text)
        {
            var glyph = Font.Default.GetGlyph(c, pixelSize, FontStyle.Normal);
            if (float.IsNaN(left)) left = glyph.MinX;
            right = pen + glyph.MaxX;
            pen += glyph.Advance;
        }
        return right - left;
    }

    private static (int First, int Last)? InkColumns(ScreenCapture shot, PixelRect region, (byte, byte, byte) background)
    {
        // The mask is stored row by row and relative to the region, so it is indexed by y * Width
        // + x, and region.X is added back on return. One inked pixel settles a column. With
        // region.X at 200, ink in mask columns 30 to 80 returns (230, 280); no ink returns null.
        var mask = shot.Ink(region, background);
        int first = -1, last = -1;
        for (var x = 0; x < region.Width; x++)
        {
            for (var y = 0; y < region.Height; y++)
            {
                if (!mask[y * region.Width + x]) continue;
                if (first < 0) first = x;
                last = x;
                break;
            }
        }
        return first < 0 ? null : (region.X + first, region.X + last);
    }

    private static string MissingCharacters(int count)
    {
        // Searches U+E000 to U+F8FF, the private use area, where fonts seldom have glyphs; each
        // value fits a single char. The assertion stops the test if too few are missing, as a
        // shorter string would spoil the comparison.
        var missing = Enumerable.Range(0xE000, 0x1900).Where(c => !Font.Default.HasCharacter(c)).Take(count).ToArray();
        Assert.Equal(count, missing.Length);
        return string.Concat(missing.Select(c => (char)c));
    }

    private static double Share(bool[] mask) => mask.Count(m => m) / (double)mask.Length;

    /// <summary>Pixels inked in one mask but not the other, over the pixels inked in either.</summary>
    private static double Difference(bool[] a, bool[] b)
    {
        // Identical masks give 0 and masks with no ink in common give 1. With 100 and 80 inked
        // pixels, 40 of them shared, either is 140 and one is 100, about 0.71. Two blank masks
        // give 0, which avoids dividing by zero. Both have to cover the same region, as they are
        // compared index by index.
        int either = 0, one = 0;
        for (var i = 0; i < a.Length; i++)
        {
            either += a[i] || b[i] ? 1 : 0;
            one += a[i] != b[i] ? 1 : 0;
        }
        return either == 0 ? 0 : one / (double)either;
    }
}
