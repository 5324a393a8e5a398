/*
 * Turns a text and its settings into positioned quads, character infos and line infos. Layout
 * first tries a short path for a single line of ASCII glyphs already in the atlas row; otherwise
 * Classify writes an entry for each UTF-16 unit and BreakLines finds the line starts. Both paths
 * end in Place, which measures, aligns and emits. The passes share the entries, the line starts
 * and the plain-text sums, so they must run in that order. They work in pixels, and Place converts
 * its results back to UI units.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Engine.Text;

public sealed partial class TextGenerator
{
    /// <summary>Horizontal shift per unit of height for a slant made without an italic face (about 11°).</summary>
    private const float SlantShear = 0.2f;

    /// <summary>
    /// Colours of the open color tags, innermost last, with the base alpha already multiplied in.
    /// </summary>
    private readonly List<Color32> _colorStack = [];
    /// <summary>
    /// Sizes of the open size tags in UI units; the scale is applied only when a pixel size is
    /// taken from the top.
    /// </summary>
    private readonly List<int> _sizeStack = [];
    /// <summary>
    /// Text indices in ascending order, starting with 0; a line ends where the next one starts.
    /// </summary>
    private readonly List<int> _lineStarts = [];
    /// <summary>
    /// One element per line found, hidden lines included, at the same index as in the line starts.
    /// </summary>
    private readonly List<LineMetrics> _lineMetrics = [];
    /// <summary>
    /// Indexed by UTF-16 unit and reused between layouts, so it can be longer than the text; what
    /// lies past the text's length is left over and must not be read.
    /// </summary>
    private Entry[] _entries = new Entry[64];
    /// <summary>
    /// In UI units over all lines, including those that truncation hides.
    /// </summary>
    private float _measuredWidth;
    private float _measuredHeight;
    // Text without line breaks and tags is one run of one size: its pen sums come from the classifying pass.
    private bool _plain;
    /// <summary>
    /// The pen after the last character, trailing blanks included; it decides whether the text can
    /// wrap. For "ab " with advances 10, 10 and 5 it is 25.
    /// </summary>
    private float _plainAdvance;
    /// <summary>
    /// The pen after the last visible glyph, used for alignment; 20 in the same example.
    /// </summary>
    private float _plainWidth;

    /// <summary>
    /// Empty marks units that draw nothing and take no room, such as tag characters and the second
    /// half of a surrogate pair. Blank still moves the pen and offers a place to break.
    /// </summary>
    private enum EntryKind : byte
    {
        Empty,
        Glyph,
        Blank,
        Quad,
        LineBreak,
    }

    /// <summary>
    /// The settings must carry a font. A scale factor of zero or less counts as 1, which also keeps
    /// the later divisions by the scale valid.
    /// </summary>
    private void Layout(string text, in TextGenerationSettings settings)
    {
        var font = settings.Font!;
        var scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        var extents = settings.GenerationExtents * scale;
        if (TryMeasureAsciiLine(text, settings, font, scale, extents.X, out var row))
        {
            // The short path skips BreakLines, so the single line start that Place needs is set
            // here.
            _lineStarts.Clear();
            _lineStarts.Add(0);
            Place(text, row, settings, font, scale, extents);
            return;
        }
        // Old contents need not be copied, because Classify writes an entry for each unit of the
        // text before they are read.
        if (_entries.Length < text.Length)
            _entries = new Entry[Math.Max(text.Length, _entries.Length * 2)];
        Classify(text, settings, font, scale);
        BreakLines(text.Length, settings.HorizontalOverflow == HorizontalWrapMode.Wrap, extents.X);
        Place(text, null, settings, font, scale, extents);
    }

    /// <summary>
    /// Sums the pen over a text that is one line of glyphs already in the size's ASCII row (no tags, no
    /// line breaks, nothing to wrap): such text is placed straight from the row, without per-character entries.
    /// </summary>
    private bool TryMeasureAsciiLine(string text, in TextGenerationSettings settings, Font font, float scale, float width, out AsciiRow row)
    {
        // The row is looked up without rasterising anything: a character not yet known ends the
        // short path, and Classify then adds it to the atlas for later layouts.
        row = font.Atlas.RowFor(PixelSize(settings.FontSize, scale), settings.FontStyle);
        var (glyphs, known) = (row.Glyphs, row.Known);
        var tags = settings.RichText;
        float pen = 0, inked = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // The range test comes first because it guards the index into the known flags. With
            // rich text on, a '<' is refused even if it turns out to be no tag; the full path
            // settles that.
            if (c >= AsciiRow.Length || !known[c] || c == '\n' || (c == '<' && tags))
                return false;
            ref readonly var g = ref glyphs[c];
            pen += g.Advance;
            if (KindOf(c, g) == EntryKind.Glyph)
                inked = pen;
        }
        // Compares the whole pen, trailing blanks included, so a text whose blanks alone stick out
        // goes to BreakLines, which lets them hang past the edge.
        if (settings.HorizontalOverflow == HorizontalWrapMode.Wrap && pen > width)
            return false;
        (_plain, _plainAdvance, _plainWidth) = (true, pen, inked);
        return true;
    }

    /// <summary>
    /// For a surrogate pair the first unit is passed, which is not white space, so the glyph's box
    /// decides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static EntryKind KindOf(char c, in Glyph glyph) => char.IsWhiteSpace(c) || glyph.IsEmpty ? EntryKind.Blank : EntryKind.Glyph;

    /// <summary>
    /// Fills the entries for the whole text and the plain-text sums. The stacks are cleared first
    /// because a tag left open in the previous text would otherwise carry over.
    /// </summary>
    private void Classify(string text, in TextGenerationSettings settings, Font font, float scale)
    {
        _colorStack.Clear();
        _sizeStack.Clear();
        int bold = 0, italic = 0;
        Color32 baseColor = settings.Color;
        var entries = _entries;
        var size = PixelSize(settings.FontSize, scale);
        var style = settings.FontStyle;
        var color = baseColor;
        var ascii = font.Atlas.RowFor(size, style);
        var richText = settings.RichText;
        var plain = true;
        float pen = 0, width = 0;
        for (var i = 0; i < text.Length;)
        {
            var c = text[i];
            // Apply runs last because it changes the stacks; when either call refuses, the '<'
            // falls through and is classified as an ordinary character.
            if (c == '<' && richText && RichTextTag.TryRead(text, i, out var tag) && Apply(tag, baseColor, ref bold, ref italic))
            {
                plain = false;
                // Keeps one entry per character: "<b>" becomes three Empty entries, so indices
                // into the entries stay equal to indices into the text.
                for (var k = 0; k < tag.Length; k++)
                    entries[i + k] = new Entry(EntryKind.Empty, 0, size, style, color, default);
                if (tag.Kind == RichTextTagKind.Quad)
                {
                    // The quad replaces the entry of the tag's '<' and is a square standing on the
                    // baseline, as wide as its advance. Its texture rectangle turns from position
                    // and size into corners: x=0.25 with width=0.5 gives 0.25 to 0.75.
                    var side = MathF.Round(tag.Size * scale);
                    entries[i] = new Entry(EntryKind.Quad, 0, size, style, color, new Glyph(side, 0, 0, side, side, new(tag.UvRect.X, tag.UvRect.Y), new(tag.UvRect.X + tag.UvRect.Z, tag.UvRect.Y + tag.UvRect.W)));
                }
                i += tag.Length;
                // The tag changed the stacks: what follows is drawn with their tops.
                size = PixelSize(_sizeStack.Count > 0 ? _sizeStack[^1] : settings.FontSize, scale);
                // Tags only add to the style of the settings; closing a bold tag does not remove a
                // bold set there.
                style = settings.FontStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
                color = _colorStack.Count > 0 ? _colorStack[^1] : baseColor;
                ascii = font.Atlas.RowFor(size, style);
                continue;
            }
            if (c == '\n')
            {
                plain = false;
                // The break carries the current size, so an empty line between two breaks still
                // gets a height.
                entries[i++] = new Entry(EntryKind.LineBreak, c, size, style, color, default);
                continue;
            }
            var codepoint = (int)c;
            var units = 1;
            // Joins a valid pair into one code point; a surrogate without its partner is looked up
            // by its own value.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                (codepoint, units) = (char.ConvertToUtf32(c, text[i + 1]), 2);
            // Filled in place: entries are written once per character, so no copy of them is made on the way.
            ref var entry = ref entries[i];
            if (codepoint < AsciiRow.Length && ascii.Known[codepoint])
            {
                entry.Glyph = ascii.Glyphs[codepoint];
            }
            else
            {
                entry.Glyph = font.GetGlyph(codepoint, size, style);
                // A new glyph may have repacked the atlas, which drops its rows.
                ascii = font.Atlas.RowFor(size, style);
            }
            entry.Kind = KindOf(c, entry.Glyph);
            (entry.Codepoint, entry.PixelSize, entry.Style, entry.Color) = (codepoint, size, style, color);
            // The same sums, in the same order, as the line breaking and measuring passes make.
            pen += entry.Glyph.Advance;
            if (entry.Kind == EntryKind.Glyph)
                width = pen;
            // The second unit repeats no advance, so the pen counts the glyph once.
            if (units == 2)
                entries[i + 1] = new Entry(EntryKind.Empty, 0, size, style, color, default);
            i += units;
        }
        (_plain, _plainAdvance, _plainWidth) = (plain, pen, width);
    }

    /// <summary>Updates the style stacks; false for a closing tag with nothing open (then it is plain text).</summary>
    private bool Apply(in RichTextTag tag, Color32 baseColor, ref int bold, ref int italic)
    {
        switch (tag.Kind)
        {
            case RichTextTagKind.Color:
                // The tag replaces the colour but is faded by the base alpha: 128 in the tag and
                // 128 in the base give 128 * 128 / 255 = 64. The alpha of an enclosing color tag
                // plays no part.
                _colorStack.Add(tag.Color with { A = (byte)(tag.Color.A * baseColor.A / 255) });
                return true;
            case RichTextTagKind.ColorEnd when _colorStack.Count > 0:
                _colorStack.RemoveAt(_colorStack.Count - 1);
                return true;
            case RichTextTagKind.Size:
                // Rounded to whole UI units before scaling, unlike a quad's size, which is scaled
                // first.
                _sizeStack.Add((int)MathF.Round(tag.Size));
                return true;
            case RichTextTagKind.SizeEnd when _sizeStack.Count > 0:
                _sizeStack.RemoveAt(_sizeStack.Count - 1);
                return true;
            case RichTextTagKind.Bold:
                bold++;
                return true;
            case RichTextTagKind.BoldEnd when bold > 0:
                bold--;
                return true;
            case RichTextTagKind.Italic:
                italic++;
                return true;
            case RichTextTagKind.ItalicEnd when italic > 0:
                italic--;
                return true;
            case RichTextTagKind.Quad:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Finds where lines start: after line breaks, and when wrapping, before what would leave the width.</summary>
    private void BreakLines(int count, bool wrap, float width)
    {
        _lineStarts.Clear();
        // Even an empty text has one line, which Place relies on for its first line's range.
        _lineStarts.Add(0);
        // Advances are never negative, so a plain text that fits as a whole never breaks.
        if (_plain && (!wrap || _plainAdvance <= width))
            return;
        var entries = _entries;
        float pen = 0;
        // The last index at which the current line may be cut, or -1 when it has offered none yet.
        int lineStart = 0, breakAt = -1;
        var visible = false;
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.Kind == EntryKind.LineBreak)
            {
                // A break at the very end of the text opens no further line: "a\n" has one line,
                // "a\nb" has starts 0 and 2.
                if (i + 1 < count)
                    _lineStarts.Add(i + 1);
                (lineStart, breakAt, pen, visible) = (i + 1, -1, 0, false);
                continue;
            }
            var cjk = e.Kind == EntryKind.Glyph && IsCjk(e.Codepoint);
            // Such a character can be cut off before itself even without a blank; set ahead of the
            // width test so that it can move down alone.
            if (cjk)
                breakAt = i;
            // Only something visible can overflow, so blanks hang past the edge. The line must
            // already show something, which keeps a glyph wider than the box from being pushed
            // down again and again.
            if (wrap && visible && e.Kind is EntryKind.Glyph or EntryKind.Quad && pen + e.Glyph.Advance > width)
            {
                // Cuts at the last allowed place, or in mid-word when there is none. With advances
                // of 10 and a width of 50, "aaa bbb" overflows at index 5 and is cut at 4, after
                // the blank.
                var start = breakAt > lineStart ? breakAt : i;
                _lineStarts.Add(start);
                (lineStart, breakAt, pen, visible) = (start, -1, 0, false);
                // What moved down with the cut is summed again for the new line; in that example
                // index 4 brings the pen to 10 before index 5 is added.
                for (var k = start; k < i; k++)
                {
                    pen += entries[k].Glyph.Advance;
                    visible |= entries[k].Kind is EntryKind.Glyph or EntryKind.Quad;
                }
            }
            pen += e.Glyph.Advance;
            visible |= e.Kind is EntryKind.Glyph or EntryKind.Quad;
            // The cut goes after a blank, so the blank stays at the end of the upper line.
            if (e.Kind == EntryKind.Blank || cjk)
                breakAt = i + 1;
        }
    }

    /// <summary>Places the lines found; with an ASCII <paramref name="asciiRow"/> the glyphs come from it instead of the entries.</summary>
    private void Place(string text, AsciiRow? asciiRow, in TextGenerationSettings settings, Font font, float scale, Vector2 extents)
    {
        var count = text.Length;
        _lines.Clear();
        _lineMetrics.Clear();
        // The box is laid out around the pivot at the origin, y up: a pivot of 0.5 and a width of
        // 100 put the left edge at -50.
        var left = -settings.Pivot.X * extents.X;
        var bottom = -settings.Pivot.Y * extents.Y;
        var top = bottom + extents.Y;
        RectExtents = new Rect(left / scale, bottom / scale, extents.X / scale, extents.Y / scale);

        // Each line is measured once; the shown lines are then placed from what was measured.
        var lineCount = _lineStarts.Count;
        float total = 0, widest = 0, shown = 0;
        var shownLines = 0;
        var truncate = settings.VerticalOverflow == VerticalWrapMode.Truncate;
        var basePixels = PixelSize(settings.FontSize, scale);
        for (var l = 0; l < lineCount; l++)
        {
            var (start, end) = LineRange(l, count);
            var metrics = Measure(start, end, font, basePixels, settings.LineSpacing);
            _lineMetrics.Add(metrics);
            widest = MathF.Max(widest, metrics.Width);
            total += metrics.Height;
            // The first line is shown even if it is too tall. With lines of 20 and a box of 50 the
            // totals are 20, 40 and 60, so two are shown; the small tolerance absorbs float error
            // in the sum.
            if (shownLines == 0 || !truncate || total <= extents.Y + 0.01f)
            {
                shownLines++;
                shown = total;
            }
        }
        (_measuredWidth, _measuredHeight) = (widest / scale, total / scale);

        // Every character of the shown lines gets a quad: the lists take their final length once.
        var placed = shownLines < lineCount ? _lineStarts[shownLines] : count;
        // SetCount does not clear the slots it adds, so each index below the count must be
        // emitted; the shown lines cover them without gaps. The lists must not be resized while
        // the spans are in use.
        CollectionsMarshal.SetCount(_verts, placed * 4);
        CollectionsMarshal.SetCount(_characters, placed);
        var output = new Output(CollectionsMarshal.AsSpan(_verts), CollectionsMarshal.AsSpan(_characters), 1f / scale);

        var anchor = (int)settings.TextAnchor;
        // Depends on the numeric order of the anchors: columns run left, centre, right within rows
        // from top to bottom. A value of 5 gives column 2 and row 1, right and middle.
        var (column, row) = (anchor % 3, anchor / 3);
        var lineTop = row switch
        {
            0 => top,
            1 => top - (extents.Y - shown) * 0.5f,
            _ => bottom + shown,
        };
        // Differs from ordinary styles, so the first entry asks the font about slanting;
        // afterwards it is asked only when the style changes.
        var slantStyle = (FontStyle)(-1);
        var slant = 0f;
        var entries = _entries;
        for (var l = 0; l < shownLines; l++)
        {
            var (start, end) = LineRange(l, count);
            var metrics = _lineMetrics[l];
            // The free width is shared by column: with 40 to spare, column 1 shifts the line by 20
            // and column 2 by 40. Only the line's start is snapped to a whole pixel.
            var pen = MathF.Round(left + (extents.X - metrics.Width) * column * 0.5f);
            var baseline = MathF.Round(lineTop - metrics.Ascent);
            _lines.Add(new UILineInfo(start, metrics.Height / scale, lineTop / scale));
            if (asciiRow is not null)
            {
                slant = font.NeedsSlant(settings.FontStyle) ? SlantShear : 0f;
                PlaceAscii(text, start, end, asciiRow.Glyphs, settings.Color, output, pen, baseline, lineTop, slant);
            }
            else
            {
                for (var i = start; i < end; i++)
                {
                    ref readonly var e = ref entries[i];
                    if (e.Style != slantStyle)
                        (slantStyle, slant) = (e.Style, font.NeedsSlant(e.Style) ? SlantShear : 0f);
                    pen = output.Emit(i, e.Kind, e.Glyph, e.Color, pen, baseline, lineTop, slant);
                }
            }
            // The line top stays unrounded, so rounding the baselines does not add up from line to
            // line.
            lineTop -= metrics.Height;
        }
    }

    // A method of its own: inside the long Place the compiler runs out of inlining budget and would call out per vertex.
    private static void PlaceAscii(string text, int start, int end, Glyph[] glyphs, Color32 color, in Output output,
        float pen, float baseline, float lineTop, float slant)
    {
        // Indexes the row directly by character, which holds because TryMeasureAsciiLine accepted
        // only characters within it.
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            ref readonly var g = ref glyphs[c];
            pen = output.Emit(i, KindOf(c, g), g, color, pen, baseline, lineTop, slant);
        }
    }

    /// <summary>
    /// The end is exclusive and takes in the line's trailing blanks and its line break.
    /// </summary>
    private (int Start, int End) LineRange(int line, int count)
        => (_lineStarts[line], line + 1 < _lineStarts.Count ? _lineStarts[line + 1] : count);

    /// <summary>A line's ascent, height (with spacing) and width up to its last visible character, in pixels.</summary>
    private LineMetrics Measure(int start, int end, Font font, int basePixels, float lineSpacing)
    {
        // Needed for more than speed: on the short path the entries were not written for this
        // text, and this test keeps Measure from reading them. A plain text that wrapped has
        // several lines and goes through its entries.
        if (_plain && _lineStarts.Count == 1)
            return MeasurePlain(end > start, font, basePixels, lineSpacing);
        float ascent = 0, descent = 0, gap = 0, pen = 0, width = 0;
        var sized = false;
        // Font metrics are looked up again only where the size changes.
        var metricsSize = 0;
        // PixelSize is at least 1, so the starting size of 0 forces a lookup at the first entry
        // that counts.
        float a = 0, d = 0, height = 0;
        for (var i = start; i < end; i++)
        {
            ref readonly var e = ref _entries[i];
            // Tag characters carry the size in force before the tag, so counting them would make a
            // line of small text as tall as the text before it.
            if (e.Kind != EntryKind.Empty)
            {
                if (e.PixelSize != metricsSize)
                    (metricsSize, a, d, height) = (e.PixelSize, font.Ascent(e.PixelSize), font.Descent(e.PixelSize), font.LineHeight(e.PixelSize));
                // A quad stands on the baseline, so one taller than the font's ascent raises the
                // line.
                ascent = MathF.Max(ascent, e.Kind == EntryKind.Quad ? MathF.Max(a, e.Glyph.MaxY) : a);
                descent = MathF.Max(descent, d);
                gap = MathF.Max(gap, height - a - d);
                sized = true;
            }
            pen += e.Glyph.Advance;
            if (e.Kind is EntryKind.Glyph or EntryKind.Quad)
                width = pen;
        }
        // A line of nothing but tags takes the height of the base size.
        if (!sized)
        {
            ascent = font.Ascent(basePixels);
            descent = font.Descent(basePixels);
            gap = font.LineHeight(basePixels) - ascent - descent;
        }
        // Spacing scales the height but not the ascent, so the extra room falls below the line: 12
        // + 4 + 2 at a spacing of 1.5 gives 27.
        return new LineMetrics(ascent, (ascent + descent + gap) * lineSpacing, width);
    }

    /// <summary>The one line of a plain text: one size throughout, the width summed while classifying.</summary>
    private LineMetrics MeasurePlain(bool sized, Font font, int pixels, float lineSpacing)
    {
        var (a, d, height) = (font.Ascent(pixels), font.Descent(pixels), font.LineHeight(pixels));
        // The clamps at zero match the sums in Measure, which start from zero, so both ways give
        // the same height. An empty text takes the raw metrics, as a line of only tags does there.
        var (ascent, descent, gap) = sized ? (MathF.Max(0, a), MathF.Max(0, d), MathF.Max(0, height - a - d)) : (a, d, height - a - d);
        return new LineMetrics(ascent, (ascent + descent + gap) * lineSpacing, _plainWidth);
    }

    /// <summary>
    /// At least one pixel, however small the size; halves round to the even number, so 10.5 gives
    /// 10.
    /// </summary>
    private static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>
    /// Tells which glyphs allow a break on either side without a blank. The last range has no upper
    /// end, and it works for surrogate pairs because Classify has joined them.
    /// </summary>
    private static bool IsCjk(int codepoint)
        => codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    /// <summary>
    /// Plain mutable fields, because Classify fills entries in place through a reference.
    /// </summary>
    private struct Entry(EntryKind kind, int codepoint, int pixelSize, FontStyle style, Color32 color, Glyph glyph)
    {
        public EntryKind Kind = kind;
        public int Codepoint = codepoint;
        public int PixelSize = pixelSize;
        public FontStyle Style = style;
        public Color32 Color = color;
        public Glyph Glyph = glyph;
    }

    private readonly record struct LineMetrics(float Ascent, float Height, float Width);

    /// <summary>Writes each character's quad and info straight into the generator's lists, at the character's index.</summary>
    private readonly ref struct Output(Span<UIVertex> vertices, Span<UICharInfo> characters, float inverseScale)
    {
        private readonly Span<UIVertex> _vertices = vertices;
        private readonly Span<UICharInfo> _characters = characters;

        /// <summary>Places character <paramref name="index"/> at the pen; returns the pen after it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Emit(int index, EntryKind kind, in Glyph g, Color32 color, float pen, float baseline, float lineTop, float slant)
        {
            var inv = inverseScale;
            // The character's position is the pen at the top of the line, not at the glyph's box.
            _characters[index] = new UICharInfo(new Vector2(pen * inv, lineTop * inv), g.Advance * inv);
            var quad = _vertices.Slice(index * 4, 4);
            switch (kind)
            {
                case EntryKind.Glyph:
                {
                    var (x0, x1) = (pen + g.MinX, pen + g.MaxX);
                    var (y0, y1) = (baseline + g.MinY, baseline + g.MaxY);
                    // The slant pivots on the baseline: with a shear of 0.2, a top at 10 moves
                    // right by 2 and a bottom at -2 moves left by 0.4.
                    var (topShift, bottomShift) = (g.MaxY * slant, g.MinY * slant);
                    Quad(quad, x0 + topShift, x1 + topShift, y1, x1 + bottomShift, x0 + bottomShift, y0, color, g.UvMin, g.UvMax);
                    break;
                }
                case EntryKind.Quad:
                    Quad(quad, pen, pen + g.MaxX, baseline + g.MaxY, pen + g.MaxX, pen, baseline, color, g.UvMin, g.UvMax);
                    break;
                case EntryKind.Blank:
                    // Has the width of the advance but no height, so it draws nothing while the
                    // character keeps its four vertices.
                    Quad(quad, pen, pen + g.Advance, baseline, pen + g.Advance, pen, baseline, color, default, default);
                    break;
                default:
                    // Tag characters, second surrogate units and line breaks collapse to a point
                    // at the pen, keeping vertex index = character index * 4.
                    Quad(quad, pen, pen, baseline, pen, pen, baseline, color, default, default);
                    break;
            }
            return pen + g.Advance;
        }

        /// <summary>Top-left, top-right, bottom-right, bottom-left, from pixels to UI units.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Quad(Span<UIVertex> quad, float topLeft, float topRight, float topY, float bottomRight, float bottomLeft, float bottomY,
            Color32 color, Vector2 uvMin, Vector2 uvMax)
        {
            var inv = inverseScale;
            var (top, bottom) = (topY * inv, bottomY * inv);
            // The last vertex first: once it is in range the others need no range check.
            quad[3] = new UIVertex(new Vector3(bottomLeft * inv, bottom, 0), color, uvMin);
            quad[0] = new UIVertex(new Vector3(topLeft * inv, top, 0), color, new(uvMin.X, uvMax.Y));
            quad[1] = new UIVertex(new Vector3(topRight * inv, top, 0), color, uvMax);
            quad[2] = new UIVertex(new Vector3(bottomRight * inv, bottom, 0), color, new(uvMax.X, uvMin.Y));
        }
    }
}
