/*
 * Describes each settings icon as a yes/no test of a point, which IconShapes.Get receives together
 * with the icon's resource key. Coordinates are fractions of the icon's side, with (0.5, 0.5) the
 * centre and y growing upward. Each test joins simple regions with "or" and depends on nothing but
 * the point, so the icons share no state and can be requested in any order. Speaker and Buzz also
 * use Arc for their waves.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.UI;

namespace Ironyard.Game.Services.Settings;

/// <summary>
/// The settings icons (gear, speaker, note, buzzing phone, crosshair), drawn once per run as white
/// shapes with soft edges so any tint colours them. Registered under "Shapes/Icon...".
/// </summary>
public static class SettingsIcons
{
    public static Texture Gear(ResourceStore assets) => IconShapes.Get(assets, "Shapes/IconGear", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        const int teeth = 8;
        // Position within the current tooth step, in [0, 1). Atan2 gives negative angles for the
        // lower half and % keeps the sign, hence the added 1: an angle of -π/16 gives -0.25, then
        // 0.75, a gap between teeth.
        float phase = (a / (2f * MathF.PI) * teeth % 1f + 1f) % 1f;
        float outer = phase is > 0.2f and < 0.62f ? 0.47f : 0.37f;
        return r < outer && r > 0.15f;
    });

    public static Texture Speaker(ResourceStore assets) => IconShapes.Get(assets, "Shapes/IconSpeaker", (x, y) =>
    {
        bool body = x is > 0.12f and < 0.3f && y is > 0.37f and < 0.63f;
        // Half-height of the cone: 0.13 at x = 0.3, matching the body's edge, widening to about
        // 0.42 at x = 0.52.
        float spread = 0.13f + (x - 0.3f) * 1.3f;
        bool cone = x is >= 0.3f and < 0.52f && MathF.Abs(y - 0.5f) < spread;
        return body || cone || Arc(x, y, 0.5f, 0.5f, 0.17f, 0.055f, 50f) || Arc(x, y, 0.5f, 0.5f, 0.31f, 0.055f, 50f);
    });

    public static Texture Note(ResourceStore assets) => IconShapes.Get(assets, "Shapes/IconNote", (x, y) =>
    {
        bool head1 = IconShapes.Ellipse(x, y, 0.3f, 0.26f, 0.13f, 0.095f);
        bool head2 = IconShapes.Ellipse(x, y, 0.72f, 0.33f, 0.13f, 0.095f);
        bool stem1 = x is > 0.38f and < 0.44f && y is > 0.26f and < 0.82f;
        bool stem2 = x is > 0.8f and < 0.86f && y is > 0.33f and < 0.88f;
        // The beam slopes up from the first stem to the second.
        float top = 0.82f + (x - 0.38f) / 0.48f * 0.06f;
        // The beam's ends and slope repeat the stems' outer edges and tops (0.82 and 0.88), so
        // they must be moved together.
        bool beam = x is > 0.38f and < 0.86f && y < top && y > top - 0.12f;
        return head1 || head2 || stem1 || stem2 || beam;
    });

    public static Texture Buzz(ResourceStore assets) => IconShapes.Get(assets, "Shapes/IconBuzz", (x, y) =>
    {
        bool outer = IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.17f, 0.34f, 0.06f);
        bool inner = IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.11f, 0.27f, 0.03f);
        bool button = IconShapes.Ellipse(x, y, 0.5f, 0.22f, 0.035f, 0.035f);
        bool waves = Arc(x, y, 0.5f, 0.5f, 0.29f, 0.05f, 30f) || Arc(x, y, 0.5f, 0.5f, 0.41f, 0.05f, 30f);
        // The button is added after the screen is cut out, so the cut cannot remove any of it.
        return (outer && !inner) || button || waves;
    });

    public static Texture Crosshair(ResourceStore assets) => IconShapes.Get(assets, "Shapes/IconCrosshair", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = r is > 0.27f and < 0.34f;
        bool ticks = (MathF.Abs(dx) < 0.035f && MathF.Abs(dy) is > 0.17f and < 0.47f)
                     || (MathF.Abs(dy) < 0.035f && MathF.Abs(dx) is > 0.17f and < 0.47f);
        return ring || ticks || r < 0.06f;
    });

    /// <summary>A piece of ring opening to the right, within ±<paramref name="halfDegrees"/> of the horizontal.</summary>
    private static bool Arc(float x, float y, float cx, float cy, float radius, float thickness, float halfDegrees)
    {
        float dx = x - cx, dy = y - cy;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // Half the thickness lies on each side of the radius: 0.17 with 0.055 covers 0.1425 to
        // 0.1975. Dropping dx <= 0 limits the arc to the right half, however large halfDegrees is.
        if (MathF.Abs(r - radius) > thickness / 2f || dx <= 0f) return false;
        return MathF.Abs(MathF.Atan2(dy, dx)) * Mathf.Rad2Deg < halfDegrees;
    }
}
