namespace Quorrel.Desktop.Rendering;

/// <summary>Glyph widths of a font, in pixels at its base size.</summary>
public interface IGlyphMetrics
{
    /// <summary>The size the font was rasterised at (its line height in pixels).</summary>
    int BaseSize { get; }

    /// <summary>How far the pen moves after <paramref name="codepoint"/>.</summary>
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a range of the text and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Lays a label's text into its rectangle. Text wider than the rectangle wraps at spaces when the
/// rectangle is tall enough for a second line, and is scaled down to fit when it still does not;
/// text is never drawn outside its label. The lines are kept in one reused list, so laying out a
/// label every frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];

    /// <summary>The lines of the last layout, top first.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Canvas units per font pixel (font size over base size, times any shrink).</summary>
    public float GlyphScale { get; private set; }

    /// <summary>Height of one line in canvas units.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Widest line in canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines in canvas units.</summary>
    public float Height => LineHeight * _lines.Count;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="fontSize"/> units into a box of the given size (0 or less: unbounded).</summary>
    public void Layout(string text, IGlyphMetrics metrics, float fontSize, float boxWidth, float boxHeight)
    {
        _lines.Clear();
        float scale = fontSize / Math.Max(1, metrics.BaseSize);
        GlyphScale = scale;
        LineHeight = fontSize;
        Width = 0;
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return;

        bool mayWrap = boxWidth > 0 && boxHeight >= fontSize * 1.9f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            AddParagraph(text, start, i, metrics, scale, mayWrap ? boxWidth : 0);
            start = i + 1;
        }

        float widest = 0;
        foreach (var l in _lines) widest = MathF.Max(widest, l.Width);
        float shrink = 1f;
        if (boxWidth > 0 && widest > boxWidth) shrink = boxWidth / widest;
        if (_lines.Count > 1 && boxHeight > 0 && fontSize * _lines.Count * shrink > boxHeight)
            shrink = boxHeight / (fontSize * _lines.Count);
        if (shrink < 1f)
        {
            for (int k = 0; k < _lines.Count; k++) _lines[k] = _lines[k] with { Width = _lines[k].Width * shrink };
            GlyphScale = scale * shrink;
            LineHeight = fontSize * shrink;
            widest *= shrink;
        }
        Width = widest;
    }

    private void AddParagraph(string text, int start, int end, IGlyphMetrics metrics, float scale, float wrapWidth)
    {
        int lineStart = start;
        int lastSpace = -1;
        float width = 0;
        int i = start;
        while (i < end)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == ' ') lastSpace = i;
            float adv = metrics.Advance(cp) * scale;
            if (wrapWidth > 0 && width + adv > wrapWidth && cp != ' ' && lastSpace > lineStart)
            {
                Emit(text, lineStart, lastSpace, metrics, scale);
                lineStart = lastSpace + 1;
                lastSpace = -1;
                i = lineStart;
                width = 0;
                continue;
            }
            width += adv;
            i += len;
        }
        Emit(text, lineStart, end, metrics, scale);
    }

    private void Emit(string text, int start, int end, IGlyphMetrics metrics, float scale)
    {
        int trimmed = end;
        while (trimmed > start && (text[trimmed - 1] == ' ' || text[trimmed - 1] == '\r')) trimmed--;
        _lines.Add(new TextLine(start, trimmed - start, Measure(text, start, trimmed, metrics) * scale));
    }

    /// <summary>Width of text[start..end) in font pixels at the base size.</summary>
    public static float Measure(string text, int start, int end, IGlyphMetrics metrics)
    {
        float w = 0;
        for (int i = start; i < end;)
        {
            w += metrics.Advance(CodepointAt(text, i, out int len));
            i += len;
        }
        return w;
    }

    /// <summary>The codepoint at <paramref name="i"/>, reading a surrogate pair as one.</summary>
    public static int CodepointAt(string text, int i, out int length)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        length = 1;
        return c;
    }
}
