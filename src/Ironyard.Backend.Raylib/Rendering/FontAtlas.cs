using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>One glyph in atlas pixels at the base size, with the atlas texture coordinates of its box.</summary>
internal readonly record struct Glyph(float OffsetX, float OffsetY, float Width, float Height, float Advance, float U0, float V0, float U1, float V1);

/// <summary>
/// The interface font: glyphs rasterised once at a large size into one mipmapped, premultiplied atlas
/// (so text stays smooth from small labels to big headings), with a white block that plain shapes sample,
/// letting shapes and text share one texture and one batch. Making the pixels needs no window, so
/// <see cref="Rasterise"/> runs on a worker while the window opens; the constructor only uploads them.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphAdvances, IDisposable
{
    /// <summary>Rasterised size in pixels: a line box (ascender to descender) is this tall.</summary>
    public const int BaseSize = 128;

    /// <summary>Empty pixels around each glyph, so the smaller mip levels do not blend neighbours.</summary>
    public const int Padding = 12;

    private const string ResourceName = "Ironyard.Backend.Raylib.Fonts.Inter-Bold.otf";
    private const int LookupSize = 0x2800;

    private readonly Glyph[] glyphs;
    private readonly short[] lookup;
    private readonly int fallback;

    /// <summary>Uploads rasterised pixels (and frees them, whatever happens) and points plain shapes at the white block.</summary>
    public FontAtlas(Pixels pixels)
    {
        try
        {
            Texture = RaylibApi.LoadTextureFromImage(pixels.Atlas);
        }
        finally
        {
            pixels.Free();
        }
        RaylibApi.SetTextureFilter(Texture, TextureFilter.Trilinear);
        RaylibApi.SetTextureWrap(Texture, TextureWrap.Clamp);
        glyphs = pixels.Glyphs;
        lookup = pixels.Lookup;
        WhiteUv = pixels.WhiteUv;
        Coverage = pixels.Coverage;
        AtlasWidth = pixels.Width;
        AtlasHeight = pixels.Height;
        fallback = lookup['?'] - 1;
        RaylibApi.SetShapesTexture(Texture, new Rectangle(AtlasWidth - 2, AtlasHeight - 2, 1, 1));
    }

    /// <summary>The atlas in memory, mip chain included, with its glyph table: everything but the upload.</summary>
    internal sealed class Pixels(Image atlas, Glyph[] glyphs, short[] lookup, Vector2 whiteUv, byte[] coverage)
    {
        private Image atlas = atlas;

        /// <summary>Level 0's coverage, one byte a pixel, kept for baking outlines.</summary>
        public byte[] Coverage { get; } = coverage;

        public Image Atlas => atlas;
        public Glyph[] Glyphs { get; } = glyphs;
        public short[] Lookup { get; } = lookup;
        public Vector2 WhiteUv { get; } = whiteUv;
        public int Width { get; } = atlas.Width;
        public int Height { get; } = atlas.Height;

        public void Free()
        {
            if (atlas.Data != null) RaylibApi.UnloadImage(atlas);
            atlas = default;
        }
    }

    /// <summary>Rasterises the glyphs, packs them, premultiplies and builds the mip chain. Safe off the main thread.</summary>
    public static Pixels Rasterise()
    {
        byte[] file = ReadFontFile();
        int[] codepoints = Codepoints();
        GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            infos = RaylibApi.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (infos == null) throw new InvalidOperationException("The interface font could not be read.");

        Rectangle* recs = null;
        Image atlas = RaylibApi.GenImageFontAtlas(infos, &recs, codepoints.Length, BaseSize, Padding, 0);
        try
        {
            PrepareAtlasPixels(atlas);
            float w = atlas.Width, h = atlas.Height;
            var glyphs = new Glyph[codepoints.Length];
            var lookup = new short[LookupSize];
            for (int i = 0; i < codepoints.Length; i++)
            {
                Rectangle rec = recs[i];
                GlyphInfo info = infos[i];
                if (rec.X + rec.Width > w - 3 && rec.Y + rec.Height > h - 3)
                    throw new InvalidOperationException("A glyph was packed over the atlas's white block.");
                glyphs[i] = new Glyph(info.OffsetX, info.OffsetY, rec.Width, rec.Height, info.AdvanceX,
                    rec.X / w, rec.Y / h, (rec.X + rec.Width) / w, (rec.Y + rec.Height) / h);
                if (codepoints[i] < LookupSize) lookup[codepoints[i]] = (short)(i + 1);
            }
            byte[] coverage = CoverageOf(atlas);
            MipChain.Build(ref atlas);
            var pixels = new Pixels(atlas, glyphs, lookup, new Vector2((w - 1.5f) / w, (h - 1.5f) / h), coverage);
            atlas = default; // owned by the result now
            return pixels;
        }
        finally
        {
            if (atlas.Data != null) RaylibApi.UnloadImage(atlas);
            RaylibApi.UnloadFontData(infos, codepoints.Length);
            if (recs != null) RaylibApi.MemFree(recs);
        }
    }

    public Texture2D Texture { get; }

    /// <summary>Level 0's coverage (row by row, top first), what the outline atlases are dilated from.</summary>
    public byte[] Coverage { get; }

    /// <summary>Every glyph, in atlas order (the question mark stands in for the rest).</summary>
    public ReadOnlySpan<Glyph> Glyphs => glyphs;

    /// <summary>The same glyphs, for work on another thread.</summary>
    internal Glyph[] GlyphArray => glyphs;

    public int AtlasWidth { get; }
    public int AtlasHeight { get; }

    /// <summary>Texture coordinate inside the white block: sample it to draw plain colour.</summary>
    public Vector2 WhiteUv { get; }

    /// <summary>The glyph for a character, or the question mark for characters the atlas lacks.</summary>
    public ref readonly Glyph this[char c] => ref glyphs[IndexOf(c)];

    /// <summary>Where the character's glyph (or the question mark) sits in <see cref="Glyphs"/>.</summary>
    public int IndexOf(char c)
    {
        int i = c < LookupSize ? lookup[c] - 1 : -1;
        return i >= 0 ? i : fallback;
    }

    public float Advance(char c) => this[c].Advance / BaseSize;

    public void Dispose() => RaylibApi.UnloadTexture(Texture);

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use (dashes, quotes, bullet, arrows, euro, tick, star).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2713]);
        return list.ToArray();
    }

    private static byte[] ReadFontFile()
    {
        using Stream? stream = typeof(FontAtlas).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The font resource {ResourceName} is missing from the build.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static byte[] CoverageOf(Image atlas)
    {
        byte* p = (byte*)atlas.Data;
        var coverage = new byte[atlas.Width * atlas.Height];
        for (int i = 0; i < coverage.Length; i++) coverage[i] = p[i * 2 + 1];
        return coverage;
    }

    /// <summary>
    /// The atlas comes as white with coverage in alpha; premultiplied, colour equals coverage. The 3 x 3
    /// block in the bottom-right corner is made fully white for shapes.
    /// </summary>
    private static void PrepareAtlasPixels(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
            throw new InvalidOperationException($"Unexpected font atlas format {atlas.Format}.");
        byte* p = (byte*)atlas.Data;
        int count = atlas.Width * atlas.Height;
        for (int i = 0; i < count; i++) p[i * 2] = p[i * 2 + 1];
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
            {
                p[(y * atlas.Width + x) * 2] = 255;
                p[(y * atlas.Width + x) * 2 + 1] = 255;
            }
    }
}
