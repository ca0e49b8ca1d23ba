using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>
/// Fits a full-screen element to the part of the screen nothing covers. On the desktop that is the
/// whole window; in portrait the area is widened to the full width, in landscape to the full height.
/// </summary>
public sealed class SafeArea : Component
{
    private RectTransform? rect;
    private bool applying;

    protected override void Start()
    {
        rect = Transform as RectTransform;
        Apply();
    }

    protected override void OnRectChanged()
    {
        if (rect != null && !applying) Apply();
    }

    /// <summary>The screen's safe area in pixels: a desktop window has no notch or rounded corners.</summary>
    private static (Vector2 Position, Vector2 Size, Vector2 Screen) Area(Runtime runtime)
    {
        var window = runtime.Backend.Window;
        var screen = new Vector2(window.Width, window.Height);
        return (Vector2.Zero, screen, screen);
    }

    private void Apply()
    {
        if (rect == null) return;
        var (position, size, screen) = Area(Runtime);
        if (screen.X <= 0f || screen.Y <= 0f) return;
        if (screen.X < screen.Y)
        {
            position.X = 0f;
            size.X = screen.X;
        }
        else
        {
            position.Y = 0f;
            size.Y = screen.Y;
        }
        applying = true;
        rect.AnchorMin = position / screen;
        rect.AnchorMax = (position + size) / screen;
        applying = false;
    }
}
