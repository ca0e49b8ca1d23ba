using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Rewards.Wheel;

/// <summary>
/// The spin wheel's pictures, drawn once per run: the face with its nine coloured segments (segment k
/// centred k × 40 degrees counter-clockwise from the top), the gold rim, a round light for the rim's
/// bulbs and the pointer. Edges are sub-sampled so they stay smooth at any size. Registered under
/// "Shapes/Wheel...".
/// </summary>
public static class WheelPictures
{
    private const int Samples = 3;

    /// <summary>Segment colours, warm and cool in turn so neighbours never match, deep enough for white labels.</summary>
    private static readonly uint[] SegmentColours =
    {
        0xc62828ff, 0x1565c0ff, 0xa85300ff, 0x1e7d45ff, 0x7b3fb8ff, 0xc2410cff, 0x0e7490ff, 0xbe185dff, 0x3949abff,
    };

    /// <summary>The wheel's face: segments with a lighter inner band, white spokes and a hub ring.</summary>
    public static Texture Face(ResourceStore assets) => Make(assets, "WheelFace", 512, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        if (r > 1f) return 0;
        // Angle counter-clockwise from the top, in segments; segment k spans k - 0.5 .. k + 0.5.
        float a = MathF.Atan2(-dx, dy) * (180f / MathF.PI);
        if (a < 0f) a += 360f;
        float s = a / WheelManager.SegmentDegrees + 0.5f;
        int k = (int)s % WheelManager.Segments;
        float edge = MathF.Min(s - MathF.Floor(s), 1f - (s - MathF.Floor(s))) * WheelManager.SegmentDegrees * MathF.PI / 180f * r;
        if (r < 0.2f) return r < 0.15f ? 0x2a3347ffu : 0xf7d774ffu;
        if (edge < 0.012f) return 0xfff6e0ffu;
        uint c = SegmentColours[k];
        // A lighter band toward the rim and a darker one near the hub give the face some depth.
        if (r > 0.86f) return Shade(c, 1.18f);
        if (r < 0.32f) return Shade(c, 0.78f);
        return c;
    });

    /// <summary>The rim: a gold ring with a darker inner lip, over the face's edge.</summary>
    public static Texture Rim(ResourceStore assets) => Make(assets, "WheelRim", 512, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        if (r > 1f || r < 0.86f) return 0;
        if (r < 0.885f) return 0x8a5a12ffu;
        if (r > 0.975f) return 0xb07a1cffu;
        // Lit from above: the upper half of the ring a little brighter.
        return dy > 0 ? 0xf3c448ffu : 0xd9a532ffu;
    });

    /// <summary>A bulb: a bright core in a soft glow (tinted on and off by the rim lights).</summary>
    public static Texture Light(ResourceStore assets) => Make(assets, "WheelLight", 64, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        if (r > 1f) return 0;
        if (r < 0.5f) return 0xffffffffu;
        uint alpha = (uint)(255f * MathF.Pow(1f - (r - 0.5f) / 0.5f, 1.5f));
        return 0xffffff00u | alpha;
    });

    /// <summary>The pointer: a white arrow head pointing down with a round top (tinted red).</summary>
    public static Texture Pointer(ResourceStore assets) => Make(assets, "WheelPointer", 128, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.68f;
        bool knob = dx * dx + dy * dy < 0.3f * 0.3f;
        // From the knob's sides down to the tip at the bottom.
        float half = 0.28f * (y - 0.04f) / 0.64f;
        bool blade = y > 0.04f && y < 0.68f && MathF.Abs(dx) < half;
        bool shine = (dx + 0.08f) * (dx + 0.08f) + (dy - 0.07f) * (dy - 0.07f) < 0.09f * 0.09f;
        if (shine) return 0xffffffffu;
        return knob || blade ? 0xe6e6e6ffu : 0;
    });

    private static uint Shade(uint rgba, float f)
    {
        uint Channel(int shift) => (uint)Math.Clamp((int)(((rgba >> shift) & 0xff) * f), 0, 255);
        return (Channel(24) << 24) | (Channel(16) << 16) | (Channel(8) << 8) | (rgba & 0xff);
    }

    /// <summary>A colour at a point (x right, y up, 0..1), as 0xRRGGBBAA; 0 is clear.</summary>
    private delegate uint Paint(float x, float y);

    private static Texture Make(ResourceStore assets, string name, int size, Paint paint)
    {
        string path = "Shapes/" + name;
        if (assets.Texture(path) is { } existing) return existing;
        var px = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        uint c = paint((col + (sx + 0.5f) / Samples) / size, 1f - (row + (sy + 0.5f) / Samples) / size);
                        float ca = (c & 0xff) / 255f;
                        r += ((c >> 24) & 0xff) * ca;
                        g += ((c >> 16) & 0xff) * ca;
                        b += ((c >> 8) & 0xff) * ca;
                        a += ca;
                    }
                int i = (row * size + col) * 4;
                if (a > 0)
                {
                    px[i] = (byte)Math.Clamp((int)(r / a + 0.5f), 0, 255);
                    px[i + 1] = (byte)Math.Clamp((int)(g / a + 0.5f), 0, 255);
                    px[i + 2] = (byte)Math.Clamp((int)(b / a + 0.5f), 0, 255);
                }
                px[i + 3] = (byte)Math.Clamp((int)(a / (Samples * Samples) * 255f + 0.5f), 0, 255);
            }
        var t = new Texture(path, "", size, size) { Pixels = px };
        assets.AddTexture(t);
        return t;
    }
}

/// <summary>The rim's bulbs: every other one lit, swapping twice a second, faster while the wheel turns.</summary>
public sealed class RimLights : Engine.Component
{
    public List<Engine.UI.Image> bulbs = new();
    public Engine.Color on = Engine.Color.white, off = Engine.Color.white;
    private float clock;

    protected override void Update()
    {
        bool turning = WheelManager.me is { spin: true };
        clock += Engine.Time.unscaledDeltaTime * (turning ? 8f : 2f);
        int phase = (int)clock % 2;
        for (int i = 0; i < bulbs.Count; i++) bulbs[i].Color = i % 2 == phase ? on : off;
    }
}
