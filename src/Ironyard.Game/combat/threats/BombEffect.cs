using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Services.Settings;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Level;

namespace Ironyard.Game.Combat.Threats;

/// <summary>
/// The full-screen blast a landing bomb or missile throws at the player: an orange flash over the
/// view, then the world goes quiet (the global volume drops to a fifth of the sound setting) while a
/// ringing plays, and the sound comes back: within a third of a second after a missile, two seconds
/// after a bomb. One per level scene.
/// </summary>
public sealed class BombEffect : Component, IBombEffects
{
    public const string RingingClip = "Effects/BlastRinging";

    /// <summary>The live effects (kept with the level, whose end stops them).</summary>
    public static BombEffect? me
    {
        get => CombatLinks.bombEffects as BombEffect;
        set => CombatLinks.bombEffects = value;
    }

    public GameObject? blastEffect;
    public AudioClip? clip;
    public AudioSource? asc;
    public BlastFlash? anim;
    public bool active;
    public bool hasMissile;
    public float timer;

    protected override void OnCreated() => me = this;

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    public void Play(bool b)
    {
        hasMissile = b;
        timer = 0f;
        blastEffect?.SetActive(true);
        anim?.Activate(b ? 0.7f : 2f);
        Invoke(Step1, 0.5f);
    }

    public void Step1()
    {
        Runtime.Audio.Volume = SoundSettings.Value * 0.2f;
        if (asc != null)
        {
            asc.Clip = clip ?? Runtime.Assets.Clip(RingingClip);
            asc.Loop = false;
            asc.Volume = 1f;
            asc.Play();
        }
        timer = 0f;
        active = true;
        Invoke(StopFx, hasMissile ? 1.5f : 1f);
    }

    protected override void Update()
    {
        if (!active) return;
        timer += Time.deltaTime * (hasMissile ? 3.5f : 0.5f);
        if (timer >= 1f)
        {
            timer = 1f;
            active = false;
            asc?.Stop();
        }
        Runtime.Audio.Volume = SoundSettings.Value * Mathf.Lerp(0.2f, 1f, timer);
        if (asc != null) asc.Volume = 1f - timer;
    }

    public void StopFx() => blastEffect?.SetActive(false);

    /// <summary>Ends the effect at once and gives the sound back (the level is over or left).</summary>
    public void StopFxAllFx()
    {
        // A blast that has not gone quiet yet would still muffle the sound after the stop.
        CancelInvoke(Step1);
        CancelInvoke(StopFx);
        active = false;
        asc?.Stop();
        Runtime.Audio.Volume = SoundSettings.Value;
        blastEffect?.SetActive(false);
    }

    /// <summary>The effect's overlay: a canvas over the level's display with the hidden flash, and its sound source.</summary>
    public static BombEffect Build(Runtime runtime)
    {
        var canvas = Canvas.Create("BlastCanvas", sortOrder: 40);
        var flash = GameObject.CreateUi("BlastEffect", canvas.Transform);
        ((RectTransform)flash.Transform).Stretch();
        var image = flash.AddComponent(new Image { Color = BlastFlash.Peak, IgnoresPointer = true });
        var flashAnim = flash.AddComponent(new BlastFlash { image = image });
        flash.SetActive(false);
        var effect = canvas.AddComponent(new BombEffect { blastEffect = flash, anim = flashAnim });
        effect.asc = canvas.AddComponent(new AudioSource { Volume = 1f });
        effect.clip = runtime.Assets.Clip(RingingClip);
        runtime.Add(canvas);
        return effect;
    }
}

/// <summary>The blast's flash over the view: a quick orange-white glare that settles into a haze, at a playback speed.</summary>
public sealed class BlastFlash : Component
{
    public static readonly Color Peak = new(1f, 0.82f, 0.55f, 0.85f);
    private static readonly Color Haze = new(0.95f, 0.55f, 0.25f, 0.3f);

    public Image? image;
    public float speed = 1f;
    private float time;

    /// <summary>Seconds of the flash at playback speed 1.</summary>
    public float Progress => time;

    public void Activate(float playbackSpeed)
    {
        speed = playbackSpeed;
        time = 0f;
        Apply();
    }

    protected override void Update()
    {
        time += Time.deltaTime * speed;
        Apply();
    }

    private void Apply()
    {
        if (image == null) return;
        image.Color = time < 0.08f
            ? Peak
            : Color.Lerp(Peak, Haze, (time - 0.08f) / 0.6f);
    }
}

/// <summary>
/// The tracer of an enemy shot: a line from the muzzle to the player (or, while a hostage is escorted,
/// to just in front of the hostage, where it bleeds) that stays for two frames. One per level scene.
/// </summary>
public sealed class MyLine : Component
{
    public static MyLine? me;

    public GameObject? lr;
    public LineView? line;
    public Transform? player;
    public int count;
    public Vector3 v = new(0, 0.3f, 0);

    static MyLine() => GameStatics.Register(() => me = null);

    protected override void OnCreated()
    {
        me = this;
        // Every soldier's shot draws this line.
        NPC.ShowTracer = Tracer;
    }

    private static void Tracer(Vector3 from) => me?.Show(from);

    protected override void Start()
    {
        me = this;
        player ??= Runtime.FindWithTag(LevelTask.PlayerTag)?.Transform;
        v = new Vector3(0, 0.3f, 0);
    }

    protected override void OnDestroyed()
    {
        if (me != this) return;
        me = null;
        if (NPC.ShowTracer == Tracer) NPC.ShowTracer = null;
    }

    public void Show(Vector3 pos)
    {
        count = 2;
        Vector3 end;
        if (Hostage.isVisible && Hostage.location != null)
        {
            var at = Hostage.location.Position;
            end = at + (pos - at).Normalized() * 0.21f;
            ThreatLinks.FxAt(end);
        }
        else end = (player != null ? player.Position : pos) + v;
        if (line != null)
        {
            line.From = pos;
            line.To = end;
        }
        lr?.SetActive(true);
    }

    protected override void Update()
    {
        if (count <= 0) return;
        count--;
        if (count == 0) lr?.SetActive(false);
    }

    public static MyLine Build(Runtime runtime)
    {
        var go = new GameObject("MyLine");
        var lineObject = GameObject.Create("Tracer", go.Transform);
        var view = lineObject.AddComponent(new LineView());
        lineObject.SetActive(false);
        var tracer = go.AddComponent(new MyLine { lr = lineObject, line = view });
        runtime.Add(go);
        return tracer;
    }
}

/// <summary>The drawn part of a tracer: a thin bright line that fades toward its end.</summary>
public sealed class LineView : Component
{
    public Vector3 From, To;
    private Engine.Rendering.LineRenderer? renderer;

    protected override void OnCreated() => renderer = GameObject.GetComponent<Engine.Rendering.LineRenderer>()
        ?? GameObject.AddComponent(new Engine.Rendering.LineRenderer { Width = 0.035f, ColorFrom = new Color(1f, 0.93f, 0.6f, 0.95f), ColorTo = new Color(1f, 0.75f, 0.35f, 0.35f) });

    protected override void LateUpdate()
    {
        if (renderer == null) return;
        renderer.From = From;
        renderer.To = To;
    }
}

/// <summary>What the threats call in other parts of the game: the player's weapon's blood effect at a point.</summary>
public static class ThreatLinks
{
    /// <summary>Plays the blood effect at a point (the player's weapon plugs in its own).</summary>
    public static Action<Vector3> FxAt = _ => { };

    static ThreatLinks() => GameStatics.Register(() => FxAt = _ => { });

    /// <summary>
    /// Hurts the player from a zero-delay call of <paramref name="owner"/>, in this frame but after
    /// the per-frame steps: taking damage shakes the view, which looks its shaker up in the scene, and
    /// a look-up made from a per-frame step after the tree has changed (a muzzle flash, a blast just
    /// made) would rebuild the list of per-frame steps while it is being walked.
    /// </summary>
    public static void Hurt(Component owner, PlayerStats? stats, int damage)
    {
        if (stats == null || !owner.IsAlive) return;
        owner.Invoke(() =>
        {
            if (stats.IsAlive) stats.ApplyDamage(damage);
        }, 0f);
    }
}

/// <summary>Puts the level's blast effect and tracer into a map scene.</summary>
public static class ThreatScene
{
    public static void AddTo(Runtime runtime)
    {
        BombEffect.Build(runtime);
        MyLine.Build(runtime);
    }
}
