using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Services.Tuning;

/// <summary>
/// The muzzle flash of the player's weapon, the template "Prefabs/Muzzle": a white-hot core, a
/// star of flame turned at random, a short plume along the barrel (the object's +z), a wide faint
/// glow standing in for the light the shot throws, and a puff of smoke that lingers after the flash.
/// It plays on the game clock (a paused game holds it) and removes itself when the smoke has gone,
/// unless the gun keeps it to play again (<see cref="Kept"/>, <see cref="Replay"/>): a fast gun fires
/// thirty times a second, and making ten objects a shot only to remove them again costs more than the
/// flash itself.
/// </summary>
public sealed class MuzzleFlash : Component
{
    public const string TemplatePath = "Prefabs/Muzzle";

    /// <summary>Seconds the flame shows.</summary>
    public float flashTime = 0.07f;
    /// <summary>Seconds the smoke lingers.</summary>
    public float smokeTime = 0.45f;

    private readonly List<(Billboard Board, Color Tint, Vector2 Size)> flames = new();
    private Billboard? smoke;
    private float age;
    private int starIndex = -1;
    private long replayedAtFrame = -1;

    /// <summary>When set, the finished flash is hidden instead of removed, to be played again.</summary>
    public bool Kept { get; set; }

    /// <summary>Whether the flash and its smoke are over (a kept flash may then be played again).</summary>
    public bool Finished => age >= MathF.Max(flashTime, smokeTime);

    private static readonly Color CoreTint = new(1f, 0.97f, 0.82f);
    private static readonly Color StarTint = new(1f, 0.62f, 0.16f);
    private static readonly Color PlumeTint = new(1f, 0.5f, 0.12f, 0.9f);
    private static readonly Color GlowTint = new(1f, 0.6f, 0.25f, 0.35f);
    private static readonly Color SmokeTint = new(0.62f, 0.6f, 0.58f, 0.4f);

    /// <summary>Registers the template with a game once and returns its path.</summary>
    public static string EnsureRegistered(Runtime runtime)
    {
        if (!runtime.Templates.Contains(TemplatePath)) runtime.Templates.Register(TemplatePath, Build);
        return TemplatePath;
    }

    /// <summary>
    /// The flash is seen from the gun in hand, half a metre from the eye: at full size its glow filled the
    /// view on every shot, so every part is drawn at this fraction.
    /// </summary>
    private const float Scale = 0.2f;

    /// <summary>A detached flash at the origin, pointing along +z.</summary>
    public static GameObject Build(Runtime runtime)
    {
        var assets = runtime.Assets;
        var random = runtime.Random;
        var glow = FlashTextures.Glow(assets);
        var root = new GameObject("Muzzle");
        var fx = root.AddComponent<MuzzleFlash>();

        fx.AddFlame(root, "Glow", glow, GlowTint, 0.55f * Scale, 0.08f * Scale, additive: true);
        fx.starIndex = fx.flames.Count;
        fx.AddFlame(root, "Star", FlashTextures.Star(assets), StarTint, random.Range(0.6f, 0.75f) * Scale, 0.1f * Scale, additive: true, random.Range(0f, 60f));
        // The plume thins away from the barrel.
        for (int i = 0; i < 5; i++)
            fx.AddFlame(root, "Plume" + i, glow, PlumeTint, (0.38f - i * 0.06f) * Scale, (0.14f + i * 0.08f) * Scale, additive: true);
        fx.AddFlame(root, "Core", glow, CoreTint, 0.32f * Scale, 0.05f * Scale, additive: true);

        var puff = GameObject.Create("Smoke", root.Transform, new Vector3(0, 0, 0.15f * Scale));
        fx.smoke = puff.AddComponent(new Billboard { Picture = glow, Tint = SmokeTint, Size = SmokeStart, RotationDegrees = random.Range(0f, 360f) });
        return root;
    }

    private static readonly Vector2 SmokeStart = new Vector2(0.15f, 0.15f) * Scale;
    private static readonly Vector3 SmokeAt = new(0, 0, 0.15f * Scale);

    /// <summary>
    /// Plays a finished kept flash again from the start, as a new one from the template would look: the
    /// same draws on the game's random numbers, in the same order, and its first step on the next frame.
    /// </summary>
    public void Replay(Runtime runtime)
    {
        var random = runtime.Random;
        age = 0f;
        float starSize = random.Range(0.6f, 0.75f) * Scale;
        float starTurn = random.Range(0f, 60f);
        for (int i = 0; i < flames.Count; i++)
        {
            var (board, tint, size) = flames[i];
            if (i == starIndex)
            {
                size = new Vector2(starSize, starSize);
                board.RotationDegrees = starTurn;
                flames[i] = (board, tint, size);
            }
            board.Tint = tint;
            board.Size = size;
        }
        if (smoke != null)
        {
            smoke.RotationDegrees = random.Range(0f, 360f);
            smoke.Tint = SmokeTint;
            smoke.Size = SmokeStart;
            smoke.Transform.LocalPosition = SmokeAt;
        }
        replayedAtFrame = Time.frameCount;
        GameObject.SetActive(true);
    }

    private void AddFlame(GameObject root, string name, Texture picture, Color tint, float size, float forward, bool additive, float rotation = 0f)
    {
        var go = GameObject.Create(name, root.Transform, new Vector3(0, 0, forward));
        var board = go.AddComponent(new Billboard { Picture = picture, Tint = tint, Size = new Vector2(size, size), Additive = additive, RotationDegrees = rotation });
        flames.Add((board, tint, board.Size));
    }

    /// <summary>How far through its life the flame is (0 to 1); past 1 only smoke remains.</summary>
    public float FlashProgress => flashTime > 0f ? age / flashTime : 1f;

    protected override void Update()
    {
        // A new flash takes its first step on the frame after it was made; a replayed one does the same.
        if (replayedAtFrame == Time.frameCount || Finished) return;
        age += Time.deltaTime;
        float f = Mathf.Clamp01(FlashProgress);
        // The flame swells a quarter and fades out fast, brightest in its first frame.
        float fade = (1f - f) * (1f - f);
        foreach (var (board, tint, size) in flames)
        {
            board.Tint = tint.WithAlpha(tint.a * fade);
            board.Size = size * (1f + 0.25f * f);
        }
        if (smoke != null)
        {
            float s = Mathf.Clamp01(age / smokeTime);
            smoke.Tint = SmokeTint.WithAlpha(SmokeTint.a * (1f - s));
            smoke.Size = new Vector2(0.15f + 0.45f * s, 0.15f + 0.45f * s) * Scale;
            smoke.Transform.LocalPosition = new Vector3(0, 0.12f * s, 0.15f + 0.1f * s) * Scale;
        }
        if (!Finished) return;
        if (Kept) GameObject.SetActive(false);
        else Runtime.Destroy(GameObject);
    }
}

/// <summary>The soft pictures of the flash, made in memory once per run.</summary>
internal static class FlashTextures
{
    private const int Size = 64;

    public static Texture Glow(ResourceStore assets) => Get(assets, "Shapes/MuzzleGlow", (x, y) =>
    {
        float r = Radius(x, y);
        return MathF.Pow(Mathf.Clamp01(1f - r), 2.2f);
    });

    /// <summary>Six tapering rays around a hot centre.</summary>
    public static Texture Star(ResourceStore assets) => Get(assets, "Shapes/MuzzleStar", (x, y) =>
    {
        float fx = (x + 0.5f) / Size * 2f - 1f, fy = (y + 0.5f) / Size * 2f - 1f;
        float r = MathF.Sqrt(fx * fx + fy * fy);
        float angle = MathF.Atan2(fy, fx);
        float rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 6f);
        float reach = 0.25f + 0.75f * rays;
        float ray = Mathf.Clamp01(1f - r / reach);
        float centre = Mathf.Clamp01(1f - r * 2.5f);
        return MathF.Min(1f, ray * ray + centre);
    });

    private static float Radius(int x, int y)
    {
        float fx = (x + 0.5f) / Size * 2f - 1f, fy = (y + 0.5f) / Size * 2f - 1f;
        return MathF.Sqrt(fx * fx + fy * fy);
    }

    private static Texture Get(ResourceStore assets, string path, Func<int, int, float> alpha)
    {
        if (assets.Texture(path) is { } made) return made;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)(alpha(x, y) * 255f + 0.5f), 0, 255);
            }
        var texture = new Texture(path, "", Size, Size) { Pixels = px };
        assets.AddTexture(texture);
        return texture;
    }
}
