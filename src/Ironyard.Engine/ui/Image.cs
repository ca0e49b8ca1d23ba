/*
 * Draws pictures, plain colours and text labels for the interface. UiTraversal walks the shown
 * objects and calls Emit with the alpha of the groups above; Emit takes a UiDraw from Quad, fills
 * in the details and appends it to the frame's list. UiTraversal also calls Emit on a scratch
 * frame to find what is on screen and reads just the first entry, so Emit must add at most one
 * draw and change no state.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A picture (or a plain colour) in a rectangle, with tint, nine-slicing and fills.</summary>
public sealed class Image : Graphic
{
    public Texture? Picture { get; set; }
    public ImageType Type { get; set; }
    public FillKind FillMethod { get; set; } = FillKind.Horizontal;
    public float FillAmount { get; set; } = 1f;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounds the corners of a plain-colour image (no picture), in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Every picture shown by the images of a tree, hidden parts included, each once: what to upload ahead of its first draw.</summary>
    public static IReadOnlyList<Texture> PicturesIn(GameObject root)
    {
        var pictures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var image in root.GetComponentsInChildren<Image>(includeHidden: true))
            if (image.Picture != null) pictures.Add(image.Picture);
        return pictures.ToArray();
    }

    internal override void Emit(RenderFrame frame, float alpha)
    {
        // Skips drawing only: UiTraversal collects pointer targets without calling Emit, so a
        // fully transparent image can still take presses.
        if (Color.a * alpha <= 0.001f) return;
        if (Type == ImageType.Filled && FillAmount <= 0f) return;
        UiDraw d;
        if (Picture == null && CornerRadius > 0f)
        {
            d = Quad(UiDrawKind.RoundedRect, Color, alpha);
            // Shrinks the radius with the quad: radius 10 on a 200-wide rectangle drawn 100 wide
            // becomes 5. An enlarged quad keeps 10.
            d.CornerRadius = CornerRadius * MathF.Min(d.Rect.Width / MathF.Max(RectTransform.Rect.Width, 1e-3f), 1f);
        }
        else
        {
            // Sliced without a picture or border falls back to a plain Image draw.
            d = Quad(Type == ImageType.Sliced && Picture is { Border.IsZero: false } ? UiDrawKind.Sliced : UiDrawKind.Image, Color, alpha);
            d.Texture = Picture;
            if (PreserveAspect && Picture != null) d.Rect = FitAspect(d.Rect, Picture.Width / (float)Picture.Height);
        }
        if (Type == ImageType.Filled)
        {
            d.Fill = FillMethod;
            d.FillAmount = Mathf.Clamp01(FillAmount);
            d.FillOrigin = FillOrigin;
            d.FillClockwise = FillClockwise;
        }
        frame.Ui.Add(d);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        // Aspect 1 in 200x100 gives 2 > 1, so width becomes 100, moved right by 50; in 100x200 the
        // height becomes 100, moved up by 50.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    private string text = "";

    /// <summary>
    /// Keeps labels out of the pointer targets, so a press reaches the graphic beneath.
    /// </summary>
    public Text() => IgnoresPointer = true;

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 48f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get; set; }
    public Color OutlineColor { get; set; } = Color.black;
    public float OutlineWidth { get; set; }

    internal override void Emit(RenderFrame frame, float alpha)
    {
        if (text.Length == 0 || Color.a * alpha <= 0.001f) return;
        var d = Quad(UiDrawKind.Text, Color, alpha);
        // Scales by height, without a cap: size 48 in a quad half as high becomes 24.
        float scale = d.Rect.Height / MathF.Max(RectTransform.Rect.Height, 1e-3f);
        d.Text = text;
        d.FontSize = FontSize * scale;
        d.Align = Alignment;
        d.Wrap = Wrap;
        d.OutlineWidth = OutlineWidth * scale;
        // The outline fades with the text: group alpha 0.5 and text alpha 0.5 leave an opaque
        // outline at 0.25.
        d.OutlineColor = (OutlineColor with { a = OutlineColor.a * alpha * Color.a }).ToRgba32();
        frame.Ui.Add(d);
    }
}
