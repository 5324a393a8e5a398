using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Engine.Text;

public sealed partial class TextGenerator
{
    /// <summary>Horizontal shift per unit of height for a slant made without an italic face (about 11°).</summary>
    private const float SlantShear = 0.2f;

    private readonly List<Color32> _colorStack = [];
    private readonly List<int> _sizeStack = [];
    private readonly List<int> _lineStarts = [];
    private Entry[] _entries = new Entry[64];
    private float _measuredWidth;
    private float _measuredHeight;

    private enum EntryKind : byte
    {
        Empty,
        Glyph,
        Blank,
        Quad,
        LineBreak,
    }

    private void Layout(string text, in TextGenerationSettings settings)
    {
        var font = settings.Font!;
        var scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        if (_entries.Length < text.Length)
            _entries = new Entry[Math.Max(text.Length, _entries.Length * 2)];
        Classify(text, settings, font, scale);
        var extents = settings.GenerationExtents * scale;
        BreakLines(text.Length, settings.HorizontalOverflow == HorizontalWrapMode.Wrap, extents.X);
        Place(text.Length, settings, font, scale, extents);
    }

    private void Classify(string text, in TextGenerationSettings settings, Font font, float scale)
    {
        _colorStack.Clear();
        _sizeStack.Clear();
        int bold = 0, italic = 0;
        Color32 baseColor = settings.Color;
        var entries = _entries;
        for (var i = 0; i < text.Length;)
        {
            var size = PixelSize(_sizeStack.Count > 0 ? _sizeStack[^1] : settings.FontSize, scale);
            var style = settings.FontStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            var color = _colorStack.Count > 0 ? _colorStack[^1] : baseColor;
            var c = text[i];
            if (settings.RichText && c == '<' && RichTextTag.TryRead(text, i, out var tag) && Apply(tag, baseColor, ref bold, ref italic))
            {
                for (var k = 0; k < tag.Length; k++)
                    entries[i + k] = new Entry(EntryKind.Empty, 0, size, style, color, default);
                if (tag.Kind == RichTextTagKind.Quad)
                {
                    var side = MathF.Round(tag.Size * scale);
                    entries[i] = new Entry(EntryKind.Quad, 0, size, style, color, new Glyph(side, 0, 0, side, side, new(tag.UvRect.X, tag.UvRect.Y), new(tag.UvRect.X + tag.UvRect.Z, tag.UvRect.Y + tag.UvRect.W)));
                }
                i += tag.Length;
                continue;
            }
            if (c == '\n')
            {
                entries[i++] = new Entry(EntryKind.LineBreak, c, size, style, color, default);
                continue;
            }
            var codepoint = (int)c;
            var units = 1;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                (codepoint, units) = (char.ConvertToUtf32(c, text[i + 1]), 2);
            var glyph = font.GetGlyph(codepoint, size, style);
            var kind = char.IsWhiteSpace(c) || glyph.IsEmpty ? EntryKind.Blank : EntryKind.Glyph;
            entries[i] = new Entry(kind, codepoint, size, style, color, glyph);
            if (units == 2)
                entries[i + 1] = new Entry(EntryKind.Empty, 0, size, style, color, default);
            i += units;
        }
    }

    /// <summary>Updates the style stacks; false for a closing tag with nothing open (then it is plain text).</summary>
    private bool Apply(in RichTextTag tag, Color32 baseColor, ref int bold, ref int italic)
    {
        switch (tag.Kind)
        {
            case RichTextTagKind.Color:
                _colorStack.Add(tag.Color with { A = (byte)(tag.Color.A * baseColor.A / 255) });
                return true;
            case RichTextTagKind.ColorEnd when _colorStack.Count > 0:
                _colorStack.RemoveAt(_colorStack.Count - 1);
                return true;
            case RichTextTagKind.Size:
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
        _lineStarts.Add(0);
        var entries = _entries;
        float pen = 0;
        int lineStart = 0, breakAt = -1;
        var visible = false;
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.Kind == EntryKind.LineBreak)
            {
                if (i + 1 < count)
                    _lineStarts.Add(i + 1);
                (lineStart, breakAt, pen, visible) = (i + 1, -1, 0, false);
                continue;
            }
            var cjk = e.Kind == EntryKind.Glyph && IsCjk(e.Codepoint);
            if (cjk)
                breakAt = i;
            if (wrap && visible && e.Kind is EntryKind.Glyph or EntryKind.Quad && pen + e.Glyph.Advance > width)
            {
                var start = breakAt > lineStart ? breakAt : i;
                _lineStarts.Add(start);
                (lineStart, breakAt, pen, visible) = (start, -1, 0, false);
                for (var k = start; k < i; k++)
                {
                    pen += entries[k].Glyph.Advance;
                    visible |= entries[k].Kind is EntryKind.Glyph or EntryKind.Quad;
                }
            }
            pen += e.Glyph.Advance;
            visible |= e.Kind is EntryKind.Glyph or EntryKind.Quad;
            if (e.Kind == EntryKind.Blank || cjk)
                breakAt = i + 1;
        }
    }

    private void Place(int count, in TextGenerationSettings settings, Font font, float scale, Vector2 extents)
    {
        _verts.Clear();
        _characters.Clear();
        _lines.Clear();
        var left = -settings.Pivot.X * extents.X;
        var bottom = -settings.Pivot.Y * extents.Y;
        var top = bottom + extents.Y;
        RectExtents = new Rect(left / scale, bottom / scale, extents.X / scale, extents.Y / scale);

        var lineCount = _lineStarts.Count;
        float total = 0, widest = 0, shown = 0;
        var shownLines = 0;
        var truncate = settings.VerticalOverflow == VerticalWrapMode.Truncate;
        var basePixels = PixelSize(settings.FontSize, scale);
        for (var l = 0; l < lineCount; l++)
        {
            var (start, end) = LineRange(l, count);
            var metrics = Measure(start, end, font, basePixels, settings.LineSpacing);
            widest = MathF.Max(widest, metrics.Width);
            total += metrics.Height;
            if (shownLines == 0 || !truncate || total <= extents.Y + 0.01f)
            {
                shownLines++;
                shown = total;
            }
        }
        (_measuredWidth, _measuredHeight) = (widest / scale, total / scale);

        var anchor = (int)settings.TextAnchor;
        var (column, row) = (anchor % 3, anchor / 3);
        var lineTop = row switch
        {
            0 => top,
            1 => top - (extents.Y - shown) * 0.5f,
            _ => bottom + shown,
        };
        for (var l = 0; l < shownLines; l++)
        {
            var (start, end) = LineRange(l, count);
            var metrics = Measure(start, end, font, basePixels, settings.LineSpacing);
            var pen = MathF.Round(left + (extents.X - metrics.Width) * column * 0.5f);
            var baseline = MathF.Round(lineTop - metrics.Ascent);
            _lines.Add(new UILineInfo(start, metrics.Height / scale, lineTop / scale));
            for (var i = start; i < end; i++)
                pen = Emit(_entries[i], pen, baseline, lineTop, font, scale);
            lineTop -= metrics.Height;
        }
    }

    private float Emit(in Entry e, float pen, float baseline, float lineTop, Font font, float scale)
    {
        var g = e.Glyph;
        _characters.Add(new UICharInfo(new Vector2(pen / scale, lineTop / scale), g.Advance / scale));
        var inv = 1f / scale;
        switch (e.Kind)
        {
            case EntryKind.Glyph:
            {
                var (x0, x1) = (pen + g.MinX, pen + g.MaxX);
                var (y0, y1) = (baseline + g.MinY, baseline + g.MaxY);
                var slant = font.NeedsSlant(e.Style) ? SlantShear : 0f;
                var (topShift, bottomShift) = (g.MaxY * slant, g.MinY * slant);
                Quad(At(x0 + topShift, y1) * inv, At(x1 + topShift, y1) * inv, At(x1 + bottomShift, y0) * inv, At(x0 + bottomShift, y0) * inv, e.Color, g.UvMin, g.UvMax);
                break;
            }
            case EntryKind.Quad:
                Quad(At(pen, baseline + g.MaxY) * inv, At(pen + g.MaxX, baseline + g.MaxY) * inv, At(pen + g.MaxX, baseline) * inv, At(pen, baseline) * inv, e.Color, g.UvMin, g.UvMax);
                break;
            case EntryKind.Blank:
                Quad(At(pen, baseline) * inv, At(pen + g.Advance, baseline) * inv, At(pen + g.Advance, baseline) * inv, At(pen, baseline) * inv, e.Color, default, default);
                break;
            default:
                var p = At(pen, baseline) * inv;
                Quad(p, p, p, p, e.Color, default, default);
                break;
        }
        return pen + g.Advance;
    }

    private void Quad(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        _verts.Add(new UIVertex(topLeft, color, new(uvMin.X, uvMax.Y)));
        _verts.Add(new UIVertex(topRight, color, uvMax));
        _verts.Add(new UIVertex(bottomRight, color, new(uvMax.X, uvMin.Y)));
        _verts.Add(new UIVertex(bottomLeft, color, uvMin));
    }

    private (int Start, int End) LineRange(int line, int count)
        => (_lineStarts[line], line + 1 < _lineStarts.Count ? _lineStarts[line + 1] : count);

    /// <summary>A line's ascent, height (with spacing) and width up to its last visible character, in pixels.</summary>
    private LineMetrics Measure(int start, int end, Font font, int basePixels, float lineSpacing)
    {
        float ascent = 0, descent = 0, gap = 0, pen = 0, width = 0;
        var sized = false;
        for (var i = start; i < end; i++)
        {
            ref readonly var e = ref _entries[i];
            if (e.Kind != EntryKind.Empty)
            {
                var a = font.Ascent(e.PixelSize);
                var d = font.Descent(e.PixelSize);
                ascent = MathF.Max(ascent, e.Kind == EntryKind.Quad ? MathF.Max(a, e.Glyph.MaxY) : a);
                descent = MathF.Max(descent, d);
                gap = MathF.Max(gap, font.LineHeight(e.PixelSize) - a - d);
                sized = true;
            }
            pen += e.Glyph.Advance;
            if (e.Kind is EntryKind.Glyph or EntryKind.Quad)
                width = pen;
        }
        if (!sized)
        {
            ascent = font.Ascent(basePixels);
            descent = font.Descent(basePixels);
            gap = font.LineHeight(basePixels) - ascent - descent;
        }
        return new LineMetrics(ascent, (ascent + descent + gap) * lineSpacing, width);
    }

    private static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    private static bool IsCjk(int codepoint)
        => codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    private readonly record struct Entry(EntryKind Kind, int Codepoint, int PixelSize, FontStyle Style, Color32 Color, Glyph Glyph);

    private readonly record struct LineMetrics(float Ascent, float Height, float Width);
}
