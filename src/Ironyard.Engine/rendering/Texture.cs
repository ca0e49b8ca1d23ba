namespace Ironyard.Engine.Rendering;

/// <summary>
/// A picture known by its resource path. The engine only knows its size (read from the PNG header);
/// the backend uploads the pixels on first draw and keeps them for the run.
/// </summary>
public sealed class Texture
{
    public Texture(string path, string file, int width, int height)
    {
        Path = path;
        File = file;
        Width = width;
        Height = height;
    }

    /// <summary>Resource path, for example "AllGuns/Viper9".</summary>
    public string Path { get; }

    /// <summary>Absolute file name of the PNG, or empty for a texture made in memory.</summary>
    public string File { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA pixels for a texture made in memory (row-major, top row first); null when loaded from a file.</summary>
    public byte[]? Pixels { get; init; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero when the picture does not stretch.</summary>
    public Border Border { get; init; }

    /// <summary>Set by the backend; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"Texture({Path} {Width}x{Height})";
}

public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
