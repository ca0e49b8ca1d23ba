using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Outline atlases, one per outline radius in use (whole font-atlas pixels): every glyph's coverage grown
/// by the radius, so an outlined glyph is one quad of outline colour under its fill quad instead of many
/// offset copies. A radius is baked on a worker the first time it is asked for, one radius at a time into
/// the same working memory, and uploaded at the start of a later interface draw (one a frame), which
/// starts the next; until then callers draw the copies.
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

    private readonly HashSet<int> asked = new();
    private readonly Queue<int> waiting = new();
    private readonly Dictionary<int, OutlineAtlas> ready = new();
    private Task<Baked>? baking;
    private BakeScratch? scratch;

    /// <summary>The atlas for a radius, or false (and its bake queued) while it is not uploaded yet.</summary>
    public bool TryGet(int radius, out OutlineAtlas atlas)
    {
        if (ready.TryGetValue(radius, out atlas!)) return true;
        if (radius < 1 || radius > MaxRadius || !asked.Add(radius)) return false;
        waiting.Enqueue(radius);
        if (baking == null) StartNext();
        return false;
    }

    /// <summary>Atlases uploaded so far: text with an outline draws differently once its radius's is here.</summary>
    public int ReadyCount => ready.Count;

    /// <summary>Uploads the finished bake, if there is one (each is a texture upload, so spread over frames), and starts the next.</summary>
    public void UploadOne()
    {
        if (baking is not { IsCompleted: true } done) return;
        baking = null;
        // A failed radius stays asked for: it keeps drawing copies rather than failing every frame.
        if (done.IsCompletedSuccessfully)
        {
            Baked baked = done.Result;
            ready[baked.Radius] = baked.Upload();
        }
        StartNext();
    }

    /// <summary>Bakes the next waiting radius; with none left the working memory is let go.</summary>
    private void StartNext()
    {
        if (!waiting.TryDequeue(out int radius))
        {
            scratch = null;
            return;
        }
        // One worker, not all cores: the software rasteriser needs them for the frames meanwhile. The bake
        // before this one is uploaded already, so its working memory is free to reuse.
        BakeScratch into = scratch ??= new BakeScratch();
        // Room for the widest radius waiting too (a wider radius packs taller), so the pixels are made once.
        into.Reserve(PixelBytes(font.GlyphArray, Math.Max(radius, waiting.DefaultIfEmpty().Max())));
        baking = Task.Run(() => Bake(font.GlyphArray, font.Coverage, font.AtlasWidth, font.AtlasHeight, radius, into));
    }

    public void Dispose()
    {
        foreach (var atlas in ready.Values) atlas.Dispose();
        ready.Clear();
        waiting.Clear();
    }

    /// <summary>
    /// Packs every glyph at half resolution, grown by the radius (given in font-atlas pixels) with half the
    /// font atlas's padding around that, in shelves, and makes the atlas's pixels with their mip chain.
    /// </summary>
    internal static Baked Bake(Glyph[] glyphs, byte[] source, int sourceWidth, int sourceHeight, int radius, BakeScratch? scratch = null)
    {
        scratch ??= new BakeScratch();
        float grownBy = radius * Resolution;
        int border = Border(radius);
        var (boxes, height) = Layout(glyphs, radius);

        // Coverage goes into the front of the pixels, one byte a pixel, and is spread to grey and alpha
        // after: no second copy of the atlas.
        int bytes = MipChain.Bytes(Width, height, 2, out int levels);
        byte[] pixels = scratch.Pixels(bytes);
        var coverage = pixels.AsSpan(0, Width * height);
        coverage.Clear();
        for (int i = 0; i < glyphs.Length; i++)
        {
            Glyph g = glyphs[i];
            int gw = (int)g.Width, gh = (int)g.Height;
            if (gw <= 0 || gh <= 0) continue;
            int sx = (int)MathF.Round(g.U0 * sourceWidth), sy = (int)MathF.Round(g.V0 * sourceHeight);
            int hw = Half(gw), hh = Half(gh);
            Span<byte> half = scratch.Half(hw * hh);
            Halve(source, sourceWidth, sx, sy, gw, gh, half);
            var into = coverage[((boxes[i].Y - border) * Width + boxes[i].X - border)..];
            OutlineBake.Grow(half, hw, hw, hh, grownBy, border, into, Width, scratch.Grow);
        }
        // Premultiplied like the font atlas: colour equals coverage. From the back, so no pixel is
        // overwritten before it is read.
        for (int i = Width * height - 1; i >= 0; i--)
        {
            byte c = pixels[i];
            pixels[i * 2] = c;
            pixels[i * 2 + 1] = c;
        }
        fixed (byte* p = pixels) MipChain.FillLevels(p, Width, height, 2, levels);
        return new Baked(pixels, Width, height, levels, boxes, radius);
    }

    private static int Border(int radius) => (int)MathF.Ceiling(radius * Resolution) + FontAtlas.Padding / 2;

    /// <summary>Where each glyph's box goes (tallest first, in shelves), and the atlas's height.</summary>
    private static ((int X, int Y)[] Boxes, int Height) Layout(Glyph[] glyphs, int radius)
    {
        int border = Border(radius);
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
        return (boxes, (y + shelf + 63) / 64 * 64);
    }

    /// <summary>Bytes of a radius's pixels, mip chain included.</summary>
    internal static int PixelBytes(Glyph[] glyphs, int radius) => MipChain.Bytes(Width, Layout(glyphs, radius).Height, 2, out _);

    private static int Half(float pixels) => ((int)pixels + 1) / 2;

    /// <summary>A glyph's box at half resolution: each pixel the mean of a 2 x 2 block (empty past the box).</summary>
    internal static void Halve(byte[] source, int stride, int x0, int y0, int width, int height, Span<byte> half)
    {
        int hw = Half(width), hh = Half(height);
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
    }

    /// <summary>
    /// A bake's working memory, kept from one radius to the next: the atlas's pixels (the largest is about
    /// 2.3 MB with its mip chain) and the per-glyph arrays. Used by one bake at a time.
    /// </summary>
    internal sealed class BakeScratch
    {
        private byte[] pixels = [], half = [];

        public OutlineBake.Scratch Grow { get; } = new();

        public byte[] Pixels(int bytes)
        {
            Reserve(bytes);
            return pixels;
        }

        public void Reserve(int bytes)
        {
            if (pixels.Length < bytes) pixels = GC.AllocateUninitializedArray<byte>(bytes);
        }

        public Span<byte> Half(int bytes) => (half.Length >= bytes ? half : half = new byte[bytes]).AsSpan(0, bytes);
    }

    /// <summary>A bake in memory, not yet a texture; its pixels belong to the scratch it was baked in.</summary>
    internal sealed class Baked(byte[] pixels, int width, int height, int levels, (int X, int Y)[] boxes, int radius)
    {
        public ReadOnlySpan<(int X, int Y)> Boxes => boxes;
        public int Width => width;
        public int Height => height;
        public int Radius => radius;

        /// <summary>Level 0's coverage at a pixel, for tests.</summary>
        public byte CoverageAt(int x, int y) => pixels[(y * width + x) * 2 + 1];

        /// <summary>Hands the pixels to the driver, which keeps its own copy.</summary>
        public OutlineAtlas Upload()
        {
            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
                texture = RaylibApi.LoadTextureFromImage(image);
            }
            RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
            RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
            return new OutlineAtlas(texture, boxes, radius);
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
