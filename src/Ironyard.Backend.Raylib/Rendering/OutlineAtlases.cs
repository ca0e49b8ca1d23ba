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

    private const int Width = 2048;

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

    /// <summary>Packs every glyph, grown by the radius with the font atlas's padding around that, in shelves.</summary>
    internal static Baked Bake(Glyph[] glyphs, byte[] source, int sourceWidth, int sourceHeight, int radius)
    {
        int border = radius + FontAtlas.Padding;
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
            int w = (int)glyphs[i].Width + 2 * border, h = (int)glyphs[i].Height + 2 * border;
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
            var from = source.AsSpan(sy * sourceWidth + sx);
            var into = coverage.AsSpan((boxes[i].Y - border) * Width + boxes[i].X - border);
            OutlineBake.Grow(from, sourceWidth, gw, gh, radius, border, into, Width);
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

    /// <summary>Top-left pixel of the glyph's box (glyph index as in the font atlas).</summary>
    public (int X, int Y) Box(int glyph) => boxes[glyph];

    public void Dispose() => RaylibApi.UnloadTexture(texture);
}
