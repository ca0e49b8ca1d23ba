using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;

namespace Ironyard.Game.UI;

/// <summary>Small builders for interface objects, so scene and panel code reads as layout, not plumbing.</summary>
public static class Ui
{
    public static RectTransform Rect(this GameObject go) => (RectTransform)go.Transform;

    /// <summary>A child element placed by anchor point, pivot, offset and size.</summary>
    public static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        go.Rect().Place(anchor, anchor, pivot, position, size);
        return go;
    }

    /// <summary>A child element that fills its parent with margins.</summary>
    public static GameObject Stretched(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = GameObject.CreateUi(name, parent);
        go.Rect().Stretch(left, bottom, right, top);
        return go;
    }

    public static Image Panel(this GameObject go, Color color, float cornerRadius = 0f, bool takesPointer = true)
    {
        var img = go.AddComponent(new Image { Color = color, CornerRadius = cornerRadius, IgnoresPointer = !takesPointer });
        return img;
    }

    public static Image Picture(this GameObject go, Texture? picture, Color? tint = null, bool preserveAspect = true, bool takesPointer = false) =>
        go.AddComponent(new Image { Picture = picture, Color = tint ?? Color.white, PreserveAspect = preserveAspect, IgnoresPointer = !takesPointer });

    public static Text Label(this GameObject go, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter, float outline = 0f) =>
        go.AddComponent(new Text { Value = text, FontSize = size, Color = color, Alignment = align, OutlineWidth = outline, OutlineColor = Palette.Outline });

    /// <summary>A rounded button with a label; returns the button so callers bind its operation.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Color color, float fontSize = 56f)
    {
        var go = Element(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var shadow = Stretched("Shadow", go.Transform, 0, -10, 0, 10);
        shadow.Panel(Palette.Shadow, size.Y * 0.3f, takesPointer: false);
        var face = go.Panel(color, size.Y * 0.3f);
        var text = Stretched("Label", go.Transform);
        text.Label(label, fontSize, Color.white, outline: 4f);
        var button = go.AddComponent(new Button { TargetGraphic = face });
        DisabledLook.On(button);
        return button;
    }
}

/// <summary>The game's colours in one place.</summary>
public static class Palette
{
    public static readonly Color Outline = Color.Hex("#1b1f2acc");
    public static readonly Color Shadow = Color.Hex("#00000055");
    public static readonly Color Night = Color.Hex("#141a26");
    public static readonly Color Steel = Color.Hex("#2b3446");
    public static readonly Color SteelLight = Color.Hex("#3c485f");
    public static readonly Color Gold = Color.Hex("#ffc93c");
    public static readonly Color GoldDark = Color.Hex("#d98e04");
    public static readonly Color Gem = Color.Hex("#4fd6ff");
    public static readonly Color GemDark = Color.Hex("#1f8fd1");
    public static readonly Color Green = Color.Hex("#43c463");
    public static readonly Color Orange = Color.Hex("#ff8a34");
    public static readonly Color Red = Color.Hex("#ee4b4b");
    public static readonly Color Cream = Color.Hex("#fff4dc");
    public static readonly Color Muted = Color.Hex("#a9b3c9");
    /// <summary>Dark text for light faces (gold buttons, coin marks).</summary>
    public static readonly Color Ink = Color.Hex("#2a1c00");

    /// <summary>White text reads at this contrast or better on <see cref="UnderWhite"/> faces (4.5 with a margin).</summary>
    public const double WhiteTextContrast = 4.7;

    /// <summary>
    /// A face colour darkened just enough (same hue) for white text on it to read at 4.5 to 1 or better;
    /// a colour that is dark enough already comes back as it is.
    /// </summary>
    public static Color UnderWhite(Color face)
    {
        var c = face;
        for (int i = 0; i < 100 && 1.05 / (Luminance(c) + 0.05) < WhiteTextContrast; i++)
            c = new Color(c.r * 0.97f, c.g * 0.97f, c.b * 0.97f, c.a);
        return c;
    }

    /// <summary>Relative luminance (0 black, 1 white) of a colour as stored.</summary>
    public static double Luminance(Color c)
    {
        static double Channel(float s) => s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }
}
