using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>What of an outlined label one draw writes: both (outline copies, then the fill), or one of them.</summary>
internal enum TextPass { Whole, Outline, Fill }

/// <summary>
/// Lays out a text command and writes one quad per visible glyph: the outline as one quad a glyph from a
/// baked outline atlas when there is one for its radius (else as offset copies), then the fill.
/// </summary>
internal sealed class TextRenderer(FontAtlas font)
{
    private readonly List<TextLine> scratch = new();

    /// <summary>
    /// Appends the command's lines to <paramref name="into"/> and returns the top of the first line box.
    /// <paramref name="bounds"/> is where the glyphs and their outline can reach.
    /// </summary>
    public float Layout(in UiDraw d, List<TextLine> into, out Rect bounds)
    {
        TextLayout.BreakLines(d.Text!, d.FontSize, d.Rect.Width, d.Wrap, font, scratch);
        float top = TextLayout.BlockTop(d.Rect, scratch.Count, d.FontSize, d.Align);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in scratch)
        {
            float x = TextLayout.LineX(d.Rect, line.Width, d.Align);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
        }
        // Glyphs may overhang their advance and line box a little (accents, italics of the outline).
        float reach = d.FontSize * 0.25f + MathF.Max(d.OutlineWidth, 0f);
        bounds = new Rect(left - reach, top - scratch.Count * d.FontSize - reach, right - left + 2 * reach, scratch.Count * d.FontSize + 2 * reach);
        into.AddRange(scratch);
        return top;
    }

    /// <summary>The outline's radius in font-atlas pixels, the key of its baked atlas; 0 for no outline.</summary>
    public static int OutlineRadius(in UiDraw d) =>
        d.OutlineWidth > 0f && d.OutlineColor.A > 0 && d.FontSize > 0f
            ? Math.Max(1, (int)MathF.Round(d.OutlineWidth * FontAtlas.BaseSize / d.FontSize))
            : 0;

    public void Draw(QuadWriter quads, in UiDraw d, ReadOnlySpan<TextLine> lines, float top, float pixelsPerUnit,
        TextPass pass = TextPass.Whole, OutlineAtlas? outlines = null)
    {
        float scale = d.FontSize / FontAtlas.BaseSize;
        // Draw enough of each glyph's empty margin to hold about one screen pixel of filtering.
        float margin = Math.Clamp(1f / (scale * pixelsPerUnit), 1f, FontAtlas.Padding);

        if (pass == TextPass.Outline)
        {
            DrawOutlines(quads, d, lines, top, scale, margin, outlines!);
            return;
        }
        if (pass == TextPass.Whole && d.OutlineWidth > 0f && d.OutlineColor.A > 0)
        {
            var outline = Premultiplied.From(d.OutlineColor);
            float widthPixels = d.OutlineWidth * pixelsPerUnit;
            // Each direction is one more copy of every glyph, and copies are most of a label's cost on a
            // software rasteriser. An outline up to about a pixel wide looks the same with four copies (the
            // corners it misses are under a third of a pixel); wider ones need more to stay round.
            int directions = widthPixels >= 3f ? 16 : widthPixels > 1.25f ? 8 : 4;
            // A second, inner ring keeps thick outlines solid next to thin strokes.
            int rings = widthPixels > 4f ? 2 : 1;
            for (int ring = 0; ring < rings; ring++)
            {
                float radius = d.OutlineWidth * (ring == 0 ? 1f : 0.5f);
                for (int k = 0; k < directions; k++)
                {
                    float a = k * (2f * MathF.PI / directions);
                    DrawLines(quads, d, lines, top, scale, margin, new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, outline);
                }
            }
        }
        if (d.Color.A > 0) DrawLines(quads, d, lines, top, scale, margin, Vector2.Zero, Premultiplied.From(d.Color));
    }

    private void DrawOutlines(QuadWriter quads, in UiDraw d, ReadOnlySpan<TextLine> lines, float top, float scale, float margin, OutlineAtlas atlas)
    {
        string text = d.Text!;
        var color = Premultiplied.From(d.OutlineColor);
        float reach = atlas.Radius + margin;
        float du = 1f / atlas.Width, dv = 1f / atlas.Height, k = OutlineAtlases.Resolution;
        for (int li = 0; li < lines.Length; li++)
        {
            TextLine line = lines[li];
            float pen = TextLayout.LineX(d.Rect, line.Width, d.Align);
            float lineTop = top - li * d.FontSize;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                char c = text[i];
                int index = font.IndexOf(c);
                ref readonly Glyph g = ref font.Glyphs[index];
                if (c != ' ' && g.Width > 0f)
                {
                    (int bx, int by) = atlas.Box(index);
                    float x0 = pen + (g.OffsetX - reach) * scale;
                    float x1 = x0 + (g.Width + 2f * reach) * scale;
                    float y1 = lineTop - (g.OffsetY - reach) * scale;
                    float y0 = y1 - (g.Height + 2f * reach) * scale;
                    quads.Rect(x0, y0, x1, y1, (bx - reach * k) * du, (by - reach * k) * dv,
                        (bx + (g.Width + reach) * k) * du, (by + (g.Height + reach) * k) * dv, color);
                }
                pen += g.Advance * scale;
            }
        }
    }

    private void DrawLines(QuadWriter quads, in UiDraw d, ReadOnlySpan<TextLine> lines, float top, float scale, float margin, Vector2 offset, Premultiplied color)
    {
        string text = d.Text!;
        float du = margin / font.AtlasWidth, dv = margin / font.AtlasHeight;
        for (int li = 0; li < lines.Length; li++)
        {
            TextLine line = lines[li];
            float pen = TextLayout.LineX(d.Rect, line.Width, d.Align) + offset.X;
            float lineTop = top - li * d.FontSize + offset.Y;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                char c = text[i];
                ref readonly Glyph g = ref font[c];
                if (c != ' ' && g.Width > 0f)
                {
                    float x0 = pen + (g.OffsetX - margin) * scale;
                    float x1 = x0 + (g.Width + 2f * margin) * scale;
                    float y1 = lineTop - (g.OffsetY - margin) * scale;
                    float y0 = y1 - (g.Height + 2f * margin) * scale;
                    quads.Rect(x0, y0, x1, y1, g.U0 - du, g.V0 - dv, g.U1 + du, g.V1 + dv, color);
                }
                pen += g.Advance * scale;
            }
        }
    }
}
