using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Level.Hud;

/// <summary>
/// The "HEADSHOT" badge: <see cref="Create"/> pops it in, holds it and fades it out on the unscaled
/// clock, so it reads the same in slow motion.
/// </summary>
public sealed class HeadShotBadge : Component
{
    public const float PopSeconds = 0.15f;
    public const float HoldSeconds = 0.6f;
    public const float FadeSeconds = 0.35f;

    /// <summary>The branch that is shown and faded (a child, so this component keeps running).</summary>
    public GameObject? badge;
    public CanvasGroup? group;

    private float age = -1f;

    public bool Playing => age >= 0f;

    protected override void OnCreated() => badge?.SetActive(false);

    /// <summary>Plays the badge from the start.</summary>
    public void Create()
    {
        age = 0f;
        badge?.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Time.unscaledDeltaTime;
        if (age >= PopSeconds + HoldSeconds + FadeSeconds)
        {
            age = -1f;
            badge?.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (badge == null) return;
        float pop = Mathf.Clamp01(age / PopSeconds);
        float scale = 1.6f - 0.6f * pop;
        badge.Transform.LocalScale = new Vector3(scale, scale, 1f);
        float fade = Mathf.Clamp01((age - PopSeconds - HoldSeconds) / FadeSeconds);
        if (group != null) group.Alpha = 1f - fade;
    }
}
