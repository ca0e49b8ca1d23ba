using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Combat.Player;

/// <summary>What a shot struck, for its effect: a soldier's body bleeds, armour and machines spark.</summary>
public enum HitSurface
{
    Flesh,
    Metal,
}

/// <summary>
/// The level's hit-effect holder: a blood burst and a spark burst, each moved to where a shot struck,
/// turned to the camera and played again; a hit on metal also plays the metal cue. It gives the
/// player's gun its floating damage numbers (through the gameplay manager) and its hit effects.
/// </summary>
public sealed class HitEffects : Component
{
    public static HitEffects? me;

    public HitBurst? bloodEffect, metalEffect;

    /// <summary>The last surface an effect was played for (for the dump and tests).</summary>
    public HitSurface? LastSurface { get; private set; }

    static HitEffects() => GameStatics.Register(() => me = null);

    protected override void OnCreated()
    {
        me = this;
        bloodEffect ??= MakeBurst("Blood", HitBurst.Blood(Runtime));
        metalEffect ??= MakeBurst("Metal", HitBurst.Sparks(Runtime));
        Weapon.HitText = ShowNumber;
        Weapon.HitEffect = OnHit;
    }

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
        if (Weapon.HitText == ShowNumber) Weapon.HitText = null;
        if (Weapon.HitEffect == OnHit) Weapon.HitEffect = null;
    }

    private HitBurst MakeBurst(string name, HitBurst.Kind kind)
    {
        var go = GameObject.Create(name, Transform);
        var burst = go.AddComponent(new HitBurst { kind = kind });
        return burst;
    }

    private static void ShowNumber(Vector3 point, string text) => GamePlayManager.me?.Create(point, text);

    private void OnHit(Vector3 point, bool isNpc) => Play(isNpc ? HitSurface.Flesh : HitSurface.Metal, point);

    /// <summary>Plays the effect of a surface at a point; metal also rings.</summary>
    public void Play(HitSurface surface, Vector3 point)
    {
        LastSurface = surface;
        if (surface == HitSurface.Metal) AudioManager.me?.Metal();
        var burst = surface == HitSurface.Flesh ? bloodEffect : metalEffect;
        burst?.PlayAt(point);
    }

    /// <summary>The blood effect at a point (a knife or a tracer striking a body).</summary>
    public void FxAt(Vector3 point) => bloodEffect?.PlayAt(point);
}

/// <summary>
/// A short burst of drops or sparks that fly out from a point towards the camera, fall and fade,
/// with a puff at its heart. Plays on the game clock; playing it again restarts it.
/// </summary>
public sealed class HitBurst : Component
{
    /// <summary>The look of a burst.</summary>
    public sealed record Kind(Texture Picture, Color Puff, Color Bit, float PuffSize, float BitSize, int Bits, float Speed, float Gravity, float Life, bool Additive);

    public Kind? kind;

    private readonly List<(Billboard Board, Vector3 Velocity, float Size)> bits = new();
    private Billboard? puff;
    private float age = float.MaxValue;

    // A burst's scatter is its own: drawing on the game's random numbers would change what the
    // soldiers do whenever a shot lands.
    private readonly Random scatter = new(17);

    private float Range(float min, float max) => min + (max - min) * scatter.NextSingle();

    /// <summary>Whether the burst is showing.</summary>
    public bool Playing => kind != null && age < kind.Life;

    public static Kind Blood(Runtime runtime) =>
        new(FlashTextures.Glow(runtime.Assets), new Color(0.55f, 0.03f, 0.03f, 0.8f), new Color(0.62f, 0.02f, 0.02f, 1f), 0.5f, 0.1f, 12, 1.8f, 6f, 0.5f, false);

    public static Kind Sparks(Runtime runtime) =>
        new(FlashTextures.Glow(runtime.Assets), new Color(1f, 0.85f, 0.55f, 0.9f), new Color(1f, 0.78f, 0.3f, 1f), 0.4f, 0.07f, 10, 3.2f, 5f, 0.32f, true);

    protected override void Start()
    {
        cam ??= Camera.Main;
        if (kind == null) return;
        puff = GameObject.Create("Puff", Transform).AddComponent(new Billboard { Picture = kind.Picture, Tint = kind.Puff, Size = new Vector2(kind.PuffSize), Additive = kind.Additive });
        for (int i = 0; i < kind.Bits; i++)
        {
            var b = GameObject.Create("Bit" + i, Transform).AddComponent(new Billboard { Picture = kind.Picture, Tint = kind.Bit, Size = new Vector2(kind.BitSize), Additive = kind.Additive });
            bits.Add((b, Vector3.Zero, kind.BitSize));
        }
        Show(false);
    }

    /// <summary>The camera the burst faces, taken once (bursts play from per-frame steps, which must not search the scene).</summary>
    public Camera? cam;

    /// <summary>Stops the burst, moves it to a point, turns it to the camera and plays it from the start.</summary>
    public void PlayAt(Vector3 point)
    {
        Transform.Position = point;
        if (cam != null && cam.IsAlive)
        {
            var toCam = cam.Transform.Position - point;
            if (toCam.LengthSquared() > 1e-6f) Transform.Rotation = VectorMath.LookRotation(toCam);
        }
        age = 0f;
        if (kind == null || puff == null) return;
        for (int i = 0; i < bits.Count; i++)
        {
            // Out of the surface (the burst's +z faces the camera) in a wide cone.
            var dir = Vector3.Normalize(new Vector3(Range(-1f, 1f), Range(-0.4f, 1f), Range(0.3f, 1.2f)));
            var velocity = Transform.TransformDirection(dir) * kind.Speed * Range(0.5f, 1f);
            bits[i] = (bits[i].Board, velocity, kind.BitSize * Range(0.6f, 1.3f));
            bits[i].Board.Transform.LocalPosition = Vector3.Zero;
        }
        puff.RotationDegrees = Range(0f, 360f);
        Show(true);
        Animate(0f);
    }

    protected override void Update()
    {
        if (kind == null || puff == null || age >= kind.Life) return;
        float dt = Time.deltaTime;
        age += dt;
        if (age >= kind.Life)
        {
            Show(false);
            return;
        }
        Animate(dt);
    }

    private void Animate(float dt)
    {
        if (kind == null || puff == null) return;
        float t = Mathf.Clamp01(age / kind.Life);
        float fade = 1f - t;
        puff.Tint = kind.Puff.WithAlpha(kind.Puff.a * fade * fade);
        puff.Size = new Vector2(kind.PuffSize * (0.6f + 0.8f * t));
        for (int i = 0; i < bits.Count; i++)
        {
            var (board, velocity, size) = bits[i];
            velocity += new Vector3(0f, -kind.Gravity * dt, 0f);
            board.Transform.Position += velocity * dt;
            board.Tint = kind.Bit.WithAlpha(kind.Bit.a * fade);
            board.Size = new Vector2(size * (1f - 0.5f * t));
            bits[i] = (board, velocity, size);
        }
    }

    private void Show(bool on)
    {
        puff?.GameObject.SetActive(on);
        foreach (var (board, _, _) in bits) board.GameObject.SetActive(on);
    }
}
