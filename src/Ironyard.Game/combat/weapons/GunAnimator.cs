using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// The gun's own animation: procedural states that move its named pieces. "Shot" kicks the slide or
/// bolt back and lets it run home; "Reload" tips the gun, drops the magazine out of sight, brings a
/// full one up and racks the slide; "Unhide" raises the gun into view. The clip lengths are in clip
/// seconds and run at <see cref="speed"/> on the game clock, so a paused game freezes the motion.
/// The reload calls the gun's <see cref="ClipManager"/> at its moments: the magazine out, the
/// full one home, the slide racked.
/// </summary>
public sealed class GunAnimator : Component
{
    public const string Shot = "Shot";
    public const string Reload = "Reload";
    public const string Unhide = "Unhide";

    /// <summary>Clip lengths in clip seconds. A reload played at 1 / (T × 0.5) lasts T seconds.</summary>
    public const float ShotLength = 0.12f;
    public const float ReloadLength = 2f;
    public const float UnhideLength = 0.35f;

    /// <summary>Clip seconds of the reload's sound moments: the magazine leaves, the full one seats, the slide is racked.</summary>
    public const float ClipOutAt = 0.3f, ClipInAt = 1.25f, RefillAt = 1.5f;

    public Transform? model;
    public Transform? magazine;
    public Transform? slide;

    /// <summary>Plays the reload's moments; the one on the gun when unset.</summary>
    public ClipManager? clips;

    /// <summary>How far the slide or bolt travels back, in metres.</summary>
    public float slideTravel = 0.02f;

    /// <summary>Playback speed of the current state.</summary>
    public float speed = 1f;

    private Vector3 modelRest, magazineRest, slideRest;
    private Quaternion modelRestRotation = Quaternion.Identity;
    private bool rested;

    /// <summary>The state playing now ("" when idle) and its time in clip seconds.</summary>
    public string State { get; private set; } = "";
    public float StateTime { get; private set; }

    /// <summary>True while a clip is still running.</summary>
    public bool IsPlaying => State.Length > 0;

    protected override void OnCreated() => CaptureRest();

    private void CaptureRest()
    {
        if (rested) return;
        rested = true;
        if (model != null)
        {
            modelRest = model.LocalPosition;
            modelRestRotation = model.LocalRotation;
        }
        if (magazine != null) magazineRest = magazine.LocalPosition;
        if (slide != null) slideRest = slide.LocalPosition;
    }

    /// <summary>Starts a state from its beginning.</summary>
    public void Play(string state)
    {
        CaptureRest();
        State = state;
        StateTime = 0f;
        Pose();
    }

    /// <summary>Stops whatever plays and puts every piece back where it belongs.</summary>
    public void Rebind()
    {
        CaptureRest();
        State = "";
        StateTime = 0f;
        speed = 1f;
        Pose();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        float before = StateTime;
        StateTime += Time.deltaTime * speed;
        if (State == Reload) ReloadMoments(before, StateTime);
        if (StateTime >= LengthOf(State))
        {
            State = "";
            StateTime = 0f;
        }
        Pose();
    }

    /// <summary>Every moment passed in this frame sounds, in order, even when a short reload passes them all at once.</summary>
    private void ReloadMoments(float from, float to)
    {
        clips ??= GetComponent<ClipManager>();
        if (clips == null) return;
        if (from < ClipOutAt && to >= ClipOutAt) clips.ClipOut();
        if (from < ClipInAt && to >= ClipInAt) clips.ClipIn();
        if (from < RefillAt && to >= RefillAt) clips.Refill();
    }

    public static float LengthOf(string state) => state switch
    {
        Shot => ShotLength,
        Reload => ReloadLength,
        Unhide => UnhideLength,
        _ => 0f,
    };

    private void Pose()
    {
        Vector3 modelOffset = Vector3.Zero, magazineOffset = Vector3.Zero;
        float slideBack = 0f, tilt = 0f;
        bool magazineShown = true;
        float t = StateTime;
        switch (State)
        {
            case Shot:
                // Back fast, home a little slower.
                slideBack = t < 0.03f ? t / 0.03f : 1f - Mathf.Clamp01((t - 0.03f) / 0.09f);
                break;
            case Reload:
                tilt = Bump(t, 0f, 0.3f, 1.7f, 2f);
                modelOffset = new Vector3(0f, -0.03f, 0f) * tilt;
                if (t >= 0.3f && t < 0.75f)
                    magazineOffset = new Vector3(0f, -0.22f, -0.02f) * Ease((t - 0.3f) / 0.45f);
                else if (t >= 0.75f && t < 1.25f)
                    magazineOffset = new Vector3(0f, -0.22f, -0.02f) * (1f - Ease((t - 0.75f) / 0.5f));
                magazineShown = t < 0.7f || t >= 0.8f;
                slideBack = Bump(t, 1.35f, 1.5f, 1.6f, 1.65f);
                break;
            case Unhide:
                modelOffset = new Vector3(0f, -0.18f, 0f) * (1f - Ease(t / UnhideLength));
                break;
        }
        if (model != null)
        {
            model.LocalPosition = modelRest + modelOffset;
            model.LocalRotation = VectorMath.Euler(-8f * tilt, 0f, 18f * tilt) * modelRestRotation;
        }
        if (magazine != null)
        {
            magazine.LocalPosition = magazineRest + magazineOffset;
            // The empty magazine leaves the picture and the full one comes up from below it.
            if (magazine.GameObject.ActiveSelf != magazineShown) magazine.GameObject.SetActive(magazineShown);
        }
        if (slide != null) slide.LocalPosition = slideRest - new Vector3(0f, 0f, slideTravel * slideBack);
    }

    private static float Ease(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>0 before <paramref name="a"/>, up to 1 by <paramref name="b"/>, 1 until <paramref name="c"/>, down to 0 by <paramref name="d"/>.</summary>
    private static float Bump(float t, float a, float b, float c, float d)
    {
        if (t <= a || t >= d) return 0f;
        if (t < b) return Ease((t - a) / (b - a));
        if (t <= c) return 1f;
        return 1f - Ease((t - c) / (d - c));
    }
}
