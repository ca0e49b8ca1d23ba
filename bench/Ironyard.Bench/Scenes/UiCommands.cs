/*
 * Appends one UiDraw to the frame's Ui list for each drawing or clipping call; nothing is drawn at
 * that moment. The drawing helpers set Pivot to the centre of the rectangle, so a rotation turns
 * an element in place. Rgb and Center only help to build the arguments.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Bench.Scenes;

/// <summary>Shorthands that append interface commands to a frame.</summary>
public static class UiCommands
{
    public static void Panel(this RenderFrame f, Rect r, Rgba32 color, float radius) =>
        f.Ui.Add(new UiDraw { Kind = UiDrawKind.RoundedRect, Rect = r, Pivot = r.Center, Color = color, CornerRadius = radius });

    public static void Picture(this RenderFrame f, Rect r, Texture? texture, Rgba32 tint, float rotation = 0f) =>
        f.Ui.Add(new UiDraw { Kind = UiDrawKind.Image, Rect = r, Pivot = r.Center, RotationDegrees = rotation, Color = tint, Texture = texture });

    public static void Sliced(this RenderFrame f, Rect r, Texture texture, Rgba32 tint) =>
        f.Ui.Add(new UiDraw { Kind = UiDrawKind.Sliced, Rect = r, Pivot = r.Center, Color = tint, Texture = texture });

    /// <summary>
    /// Uses the same Image kind as Picture and differs only by the fill fields. The amount is
    /// passed on as given, with no clamping, so the caller keeps it in range.
    /// </summary>
    public static void Filled(this RenderFrame f, Rect r, Texture? texture, Rgba32 tint, FillKind fill, float amount, int origin, bool clockwise = true) =>
        f.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Image, Rect = r, Pivot = r.Center, Color = tint, Texture = texture,
            Fill = fill, FillAmount = amount, FillOrigin = origin, FillClockwise = clockwise,
        });

    public static void Label(this RenderFrame f, Rect r, string text, float size, Rgba32 color,
        TextAlign align = TextAlign.MiddleCenter, bool wrap = false, float outline = 0f, Rgba32 outlineColor = default, float rotation = 0f) =>
        f.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Text, Rect = r, Pivot = r.Center, RotationDegrees = rotation, Color = color, Text = text, FontSize = size,
            Align = align, Wrap = wrap, OutlineWidth = outline, OutlineColor = outlineColor,
        });

    /// <summary>
    /// Clips work as a stack: match each push with a PopClip after the commands it should cut, or
    /// the clip stays open for those that follow.
    /// </summary>
    public static void PushClip(this RenderFrame f, Rect r) => f.Ui.Add(new UiDraw { Kind = UiDrawKind.PushClip, Rect = r });
    public static void PopClip(this RenderFrame f) => f.Ui.Add(new UiDraw { Kind = UiDrawKind.PopClip });

    public static Rgba32 Rgb(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    /// <summary>
    /// The body reads the rectangle's own Center member, so this does not call itself.
    /// </summary>
    public static Vector2 Center(this Rect r) => r.Center;
}
