using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>Horizontal advance of a character at font size 1 (the caller scales).</summary>
public interface IGlyphAdvances
{
    float Advance(char c);
}

/// <summary>One laid-out line: a slice of the text and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines (at newlines, and at spaces when wrapping; a word wider than the box is split
/// between characters) and places the block in a rectangle. Canvas units, y up; a line box is one font
/// size tall.
/// </summary>
public static class TextLayout
{
    public static void BreakLines(string text, float fontSize, float maxWidth, bool wrap, IGlyphAdvances glyphs, List<TextLine> into)
    {
        into.Clear();
        int lineStart = 0;
        int lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                into.Add(Line(text, lineStart, i, fontSize, glyphs));
                lineStart = i + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            float advance = glyphs.Advance(c) * fontSize;
            if (wrap && c != ' ' && width + advance > maxWidth && TrimmedEnd(text, lineStart, i) > lineStart)
            {
                bool breakAtSpace = lastSpace >= lineStart && TrimmedEnd(text, lineStart, lastSpace) > lineStart;
                int breakAt = breakAtSpace ? lastSpace : i;
                into.Add(Line(text, lineStart, breakAt, fontSize, glyphs));
                lineStart = breakAtSpace ? breakAt + 1 : i;
                while (lineStart < i && text[lineStart] == ' ') lineStart++;
                lastSpace = -1;
                width = Measure(text, lineStart, i, fontSize, glyphs);
            }
            if (c == ' ') lastSpace = i;
            width += advance;
        }
        into.Add(Line(text, lineStart, text.Length, fontSize, glyphs));
    }

    /// <summary>Left edge of a line of the given width inside the rectangle.</summary>
    public static float LineX(Rect rect, float lineWidth, TextAlign align) => Column(align) switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - lineWidth) / 2f,
        _ => rect.XMax - lineWidth,
    };

    /// <summary>Top of the first line box for a block of <paramref name="lineCount"/> lines.</summary>
    public static float BlockTop(Rect rect, int lineCount, float lineHeight, TextAlign align)
    {
        float height = lineCount * lineHeight;
        return Row(align) switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + height) / 2f,
            _ => rect.Y + height,
        };
    }

    /// <summary>Width of the widest line, ignoring wrapping.</summary>
    public static float MeasureWidest(string text, float fontSize, IGlyphAdvances glyphs)
    {
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, Measure(text, start, TrimmedEnd(text, start, i), fontSize, glyphs));
            start = i + 1;
        }
        return widest;
    }

    private static int Column(TextAlign a) => (int)a % 3;
    private static int Row(TextAlign a) => (int)a / 3;

    private static TextLine Line(string text, int start, int end, float fontSize, IGlyphAdvances glyphs)
    {
        int trimmed = TrimmedEnd(text, start, end);
        return new TextLine(start, end - start, Measure(text, start, trimmed, fontSize, glyphs));
    }

    private static int TrimmedEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private static float Measure(string text, int start, int end, float fontSize, IGlyphAdvances glyphs)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += glyphs.Advance(text[i]);
        return w * fontSize;
    }
}
