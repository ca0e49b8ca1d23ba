using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Combat.Weapons;

public sealed partial class Weapon
{
    /// <summary>The shared muzzle-flash template; a game without it shows the gun's own flash.</summary>
    public const string MuzzleTemplate = "Prefabs/Muzzle";

    /// <summary>Seconds the gun's own flash and the tracer show.</summary>
    public const float FlashSeconds = 0.05f;
    public const float TracerSeconds = 0.045f;

    private Billboard? flashCore, flashGlow;
    private LineRenderer? tracer;
    private float flashLeft, tracerLeft;

    /// <summary>The muzzle flash: the shared template when the game has one, else the gun's own two-part flash.</summary>
    private void PlayFlash()
    {
        if (muzzleFlashTransform == null) return;
        if (Runtime.Templates.Contains(MuzzleTemplate))
        {
            PlayTemplateFlash(muzzleFlashTransform);
            return;
        }
        if (flashCore == null)
        {
            flashGlow = GameObject.Create("FlashGlow", muzzleFlashTransform, new Vector3(0, 0, 0.02f))
                .AddComponent(new Billboard { Size = new Vector2(0.16f, 0.16f), Tint = new Color(1f, 0.62f, 0.22f, 0.8f), Additive = true });
            flashCore = GameObject.Create("FlashCore", muzzleFlashTransform, new Vector3(0, 0, 0.01f))
                .AddComponent(new Billboard { Size = new Vector2(0.06f, 0.06f), Tint = new Color(1f, 0.95f, 0.75f), Additive = true });
        }
        flashLeft = FlashSeconds;
        flashCore.RotationDegrees = flashGlow!.RotationDegrees = Runtime.Random.Range(0f, 360f);
        flashCore.GameObject.SetActive(true);
        flashGlow.GameObject.SetActive(true);
    }

    /// <summary>The template's flashes this gun made, played again once finished instead of made anew each shot.</summary>
    private readonly List<Services.Tuning.MuzzleFlash> flashes = new();

    private void PlayTemplateFlash(Transform muzzle)
    {
        for (int i = flashes.Count - 1; i >= 0; i--)
            if (!flashes[i].IsAlive || flashes[i].Transform.Parent != muzzle) flashes.RemoveAt(i);
        foreach (var kept in flashes)
        {
            if (!kept.Finished) continue;
            // Where the template would be placed: at the muzzle's world pose, under it.
            kept.Transform.Position = muzzle.Position;
            kept.Transform.Rotation = muzzle.Rotation;
            kept.Replay(Runtime);
            return;
        }
        var made = Runtime.Instantiate(MuzzleTemplate, muzzle.Position, muzzle.Rotation, muzzle).GetComponent<Services.Tuning.MuzzleFlash>();
        if (made == null) return;
        made.Kept = true;
        flashes.Add(made);
    }

    /// <summary>A short bright streak from the muzzle to where the shot lands.</summary>
    private void ShowTracer(Vector3 target)
    {
        if (muzzleFlashTransform == null) return;
        if (tracer == null)
        {
            tracer = GameObject.Create("Tracer", Transform).AddComponent(new LineRenderer
            {
                Width = 0.012f, ColorFrom = new Color(1f, 0.9f, 0.6f, 0.9f), ColorTo = new Color(1f, 0.8f, 0.4f, 0.15f),
            });
        }
        tracer.From = muzzleFlashTransform.Position;
        tracer.To = target;
        tracer.GameObject.SetActive(true);
        tracerLeft = TracerSeconds;
    }

    private void UpdateEffects()
    {
        float dt = Time.deltaTime;
        if (flashLeft > 0f && (flashLeft -= dt) <= 0f) SetFlash(false);
        if (tracerLeft > 0f && (tracerLeft -= dt) <= 0f) tracer?.GameObject.SetActive(false);
    }

    private void HideEffects()
    {
        flashLeft = tracerLeft = 0f;
        SetFlash(false);
        tracer?.GameObject.SetActive(false);
    }

    private void SetFlash(bool shown)
    {
        flashCore?.GameObject.SetActive(shown);
        flashGlow?.GameObject.SetActive(shown);
    }

    /// <summary>Whether the muzzle flash or the tracer is on screen now (for tests and the dump).</summary>
    public bool FlashShown => flashLeft > 0f;
    public bool TracerShown => tracerLeft > 0f;
}
