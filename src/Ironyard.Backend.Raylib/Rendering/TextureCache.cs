using Raylib_cs;
using EngineTexture = Ironyard.Engine.Rendering.Texture;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>What the backend keeps in <see cref="EngineTexture.BackendHandle"/>: the uploaded picture, or the fact that it failed.</summary>
internal sealed class GpuTexture(Texture2D texture, bool failed)
{
    public Texture2D Texture { get; } = texture;
    public bool Failed { get; } = failed;
}

/// <summary>
/// Uploads pictures on first use, from their PNG file or their in-memory pixels, premultiplied and
/// mipmapped with trilinear filtering so they stay smooth when drawn smaller than they are. The mipmaps
/// are built on the CPU: the software driver's own mipmap generation compiles shaders on first use
/// (about 80 ms) and is slow for every picture after that. A picture that
/// cannot be loaded is reported once and then drawn as its plain tint.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<EngineTexture> uploaded = new();

    public bool TryGet(EngineTexture texture, out Texture2D gpu)
    {
        if (texture.BackendHandle is not GpuTexture handle)
        {
            handle = Upload(texture);
            texture.BackendHandle = handle;
            uploaded.Add(texture);
        }
        gpu = handle.Texture;
        return !handle.Failed;
    }

    public void Dispose()
    {
        foreach (var t in uploaded)
        {
            if (t.BackendHandle is GpuTexture { Failed: false } h) RaylibApi.UnloadTexture(h.Texture);
            t.BackendHandle = null;
        }
        uploaded.Clear();
    }

    private static GpuTexture Upload(EngineTexture texture)
    {
        Image image = texture.Pixels != null ? FromPixels(texture) : FromFile(texture);
        if (image.Data == null) return new GpuTexture(default, failed: true);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RaylibApi.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Premultiply((byte*)image.Data, image.Width * image.Height);
            MipChain.Build(ref image);
            Texture2D gpu = RaylibApi.LoadTextureFromImage(image);
            if (gpu.Id == 0) return new GpuTexture(default, failed: true);
            RaylibApi.SetTextureFilter(gpu, TextureFilter.Trilinear);
            RaylibApi.SetTextureWrap(gpu, TextureWrap.Clamp);
            return new GpuTexture(gpu, failed: false);
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    private static Image FromFile(EngineTexture texture)
    {
        if (string.IsNullOrEmpty(texture.File) || !System.IO.File.Exists(texture.File))
        {
            Console.Error.WriteLine($"Picture {texture.Path} has no readable file ('{texture.File}'); drawing its tint instead.");
            return default;
        }
        Image image = RaylibApi.LoadImage(texture.File);
        if (image.Data == null) Console.Error.WriteLine($"Picture {texture.Path} could not be decoded from '{texture.File}'.");
        return image;
    }

    /// <summary>Copies the engine's pixels into raylib-owned memory, which <see cref="RaylibApi.UnloadImage"/> frees.</summary>
    private static Image FromPixels(EngineTexture texture)
    {
        byte[] pixels = texture.Pixels!;
        int size = texture.Width * texture.Height * 4;
        if (texture.Width <= 0 || texture.Height <= 0 || pixels.Length != size)
        {
            Console.Error.WriteLine($"Picture {texture.Path}: {pixels.Length} bytes do not make {texture.Width} x {texture.Height} RGBA pixels.");
            return default;
        }
        void* copy = RaylibApi.MemAlloc((uint)size);
        fixed (byte* source = pixels) Buffer.MemoryCopy(source, copy, size, size);
        return new Image { Data = copy, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Colour times alpha, so filtering never pulls the colour of transparent pixels into edges.</summary>
    public static void Premultiply(byte* rgba, int pixelCount)
    {
        for (int i = 0; i < pixelCount; i++, rgba += 4)
        {
            int a = rgba[3];
            if (a == 255) continue;
            rgba[0] = (byte)((rgba[0] * a + 127) / 255);
            rgba[1] = (byte)((rgba[1] * a + 127) / 255);
            rgba[2] = (byte)((rgba[2] * a + 127) / 255);
        }
    }
}
