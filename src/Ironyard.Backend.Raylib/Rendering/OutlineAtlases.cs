using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Outline atlases, one per outline radius in use (whole font-atlas pixels): every glyph's coverage grown
/// by the radius, so an outlined glyph is one quad of outline colour under its fill quad instead of many
/// offset copies. An atlas is baked on a worker the first time its radius is asked for and uploaded at
/// the start of a later interface draw (one a frame); until then callers draw the copies.
/// </summary>
internal sealed unsafe class OutlineAtlases(FontAtlas font) : IDisposable
{
    /// <summary>Wider outlines (in font-atlas pixels) keep drawing copies; none of the game's come near.</summary>
    public const int MaxRadius = 40;

    private const int Width = 1024;

    /// <summary>
    /// Outline atlases hold half the font atlas's resolution: a dozen radii are in use at once, and the
    /// outline's soft outer edge looks the same from half as many pixels (a quarter of the memory).
    /// </summary>
    public const float Resolution = 0.5f;

    private readonly Dictionary<int, Task<Baked>?> baking = new();
    private readonly Dictionary<int, OutlineAtlas> ready = new();

    /// <summary>The atlas for a radius, or false (and its bake started) while it is not uploaded yet.</summary>
    public bool TryGet(int radius, out OutlineAtlas atlas)
    {
        if (ready.TryGetValue(radius, out atlas!)) return true;
        if (radius < 1 || radius > MaxRadius || baking.ContainsKey(radius)) return false;
        baking[radius] = Task.Run(() => Bake(font.GlyphArray, font.Coverage, font.AtlasWidth, font.AtlasHeight, radius));
        return false;
    }

    /// <summary>Atlases uploaded so far: text with an outline draws differently once its radius's is here.</summary>
    public int ReadyCount => ready.Count;

    /// <summary>Uploads at most one finished bake (each is a texture upload, so spread over frames).</summary>
    public void UploadOne()
    {
        foreach (var (radius, task) in baking)
        {
            if (task is not { IsCompleted: true }) continue;
            baking[radius] = null; // asked for again, it stays unbaked rather than failing every frame
            if (task.IsCompletedSuccessfully) ready[radius] = task.Result.Upload();
            return;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in ready.Values) atlas.Dispose();
        ready.Clear();
        foreach (var task in baking.Values)
            if (task is { IsCompletedSuccessfully: true }) task.Result.Free();
        baking.Clear();
    }

    /// <summary>
    /// Packs every glyph at half resolution, grown by the radius (given in font-atlas pixels) with half the
    /// font atlas's padding around that, in shelves.
    /// </summary>
    internal static Baked Bake(Glyph[] glyphs, byte[] source, int sourceWidth, int sourceHeight, int radius)
    {
        float grownBy = radius * Resolution;
        int border = (int)MathF.Ceiling(grownBy) + FontAtlas.Padding / 2;
        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new float[glyphs.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = glyphs[i].Height;
        Array.Sort(heights, order);
        Array.Reverse(order);

        var boxes = new (int X, int Y)[glyphs.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = Half(glyphs[i].Width) + 2 * border, h = Half(glyphs[i].Height) + 2 * border;
            if (x + w > Width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            boxes[i] = (x + border, y + border);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = (y + shelf + 63) / 64 * 64;

        var coverage = new byte[Width * height];
        // One worker a radius, not all cores: the software rasteriser needs them for the frames meanwhile.
        for (int i = 0; i < glyphs.Length; i++)
        {
            Glyph g = glyphs[i];
            int gw = (int)g.Width, gh = (int)g.Height;
            if (gw <= 0 || gh <= 0) continue;
            int sx = (int)MathF.Round(g.U0 * sourceWidth), sy = (int)MathF.Round(g.V0 * sourceHeight);
            int hw = Half(gw), hh = Half(gh);
            byte[] half = Halved(source, sourceWidth, sx, sy, gw, gh);
            var into = coverage.AsSpan((boxes[i].Y - border) * Width + boxes[i].X - border);
            OutlineBake.Grow(half, hw, hw, hh, grownBy, border, into, Width);
        }

        Image image = new()
        {
            Data = RaylibApi.MemAlloc((uint)(Width * height * 2)),
            Width = Width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        byte* p = (byte*)image.Data;
        for (int i = 0; i < coverage.Length; i++)
        {
            // Premultiplied like the font atlas: colour equals coverage.
            p[i * 2] = coverage[i];
            p[i * 2 + 1] = coverage[i];
        }
        MipChain.Build(ref image);
        return new Baked(image, boxes, radius);
    }

    private static int Half(float pixels) => ((int)pixels + 1) / 2;

    /// <summary>A glyph's box at half resolution: each pixel the mean of a 2 x 2 block (empty past the box).</summary>
    internal static byte[] Halved(byte[] source, int stride, int x0, int y0, int width, int height)
    {
        int hw = Half(width), hh = Half(height);
        var half = new byte[hw * hh];
        for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++)
            {
                int sum = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int px = 2 * x + dx, py = 2 * y + dy;
                        if (px < width && py < height) sum += source[(y0 + py) * stride + x0 + px];
                    }
                half[y * hw + x] = (byte)((sum + 2) / 4);
            }
        return half;
    }

    /// <summary>A bake in memory, not yet a texture.</summary>
    internal sealed class Baked(Image image, (int X, int Y)[] boxes, int radius)
    {
        private Image image = image;

        public ReadOnlySpan<(int X, int Y)> Boxes => boxes;
        public int Width => image.Width;
        public int Height => image.Height;

        /// <summary>Level 0's coverage at a pixel, for tests.</summary>
        public byte CoverageAt(int x, int y) => ((byte*)image.Data)[(y * image.Width + x) * 2 + 1];

        public OutlineAtlas Upload()
        {
            try
            {
                Texture2D texture = RaylibApi.LoadTextureFromImage(image);
                RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
                RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
                return new OutlineAtlas(texture, boxes, radius);
            }
            finally
            {
                Free();
            }
        }

        public void Free()
        {
            if (image.Data != null) RaylibApi.UnloadImage(image);
            image = default;
        }
    }
}

/// <summary>
/// One radius's outline atlas: where each glyph's box (the same size as in the font atlas) sits in it, with
/// the grown coverage and the font atlas's padding around the box.
/// </summary>
internal sealed class OutlineAtlas(Texture2D texture, (int X, int Y)[] boxes, int radius) : IDisposable
{
    public uint TextureId => texture.Id;
    public int Radius => radius;
    public float Width => texture.Width;
    public float Height => texture.Height;

    /// <summary>Top-left pixel of the glyph's box (glyph index as in the font atlas), at <see cref="OutlineAtlases.Resolution"/>.</summary>
    public (int X, int Y) Box(int glyph) => boxes[glyph];

    public void Dispose() => RaylibApi.UnloadTexture(texture);
}
