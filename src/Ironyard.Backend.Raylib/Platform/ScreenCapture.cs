/*
 * Goes from screen to native image to PNG bytes in native memory to disk, freeing each native
 * buffer even when the step using it throws.
 */
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Platform;

/// <summary>Writes what is in the back buffer as a PNG file.</summary>
internal static unsafe class ScreenCapture
{
    public static void SavePng(string file)
    {
        Image image = RaylibApi.LoadImageFromScreen();
        int size = 0;
        byte* png;
        try
        {
            // The compiler puts a zero byte after a u8 literal, so raylib can read it as a C
            // string.
            fixed (byte* type = ".png"u8)
                png = RaylibApi.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
        if (png == null || size <= 0) throw new IOException("The screenshot could not be encoded as PNG.");
        try
        {
            // A bare "shot.png" yields no folder until it is made absolute.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = new FileStream(file, FileMode.Create, FileAccess.Write);
            stream.Write(new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            RaylibApi.MemFree(png);
        }
    }
}
