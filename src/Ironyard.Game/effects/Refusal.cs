using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Effects;

/// <summary>
/// Says why a button that cannot be used now did nothing: a tap on it plays the refused cue, shakes it
/// side to side and, when there is a reason to give, shows that reason as a toast. The same reason is
/// not queued twice while it is on screen or waiting, so hammering the button does not pile up toasts.
/// </summary>
public sealed class Refusal : Component
{
    public const float ShakeSeconds = 0.35f;
    private const float ShakeUnits = 16f, ShakeHz = 9f;

    /// <summary>The reason shown for a refused tap, or null for none (the cue and the shake only).</summary>
    public Func<string?>? reason;

    private Button? button;
    private RectTransform? rect;
    private float shaking = -1f;
    private Vector2 home;

    /// <summary>Adds refusal feedback to a button's object.</summary>
    public static Refusal On(Button button, Func<string?> reason) => button.GameObject.AddComponent(new Refusal { reason = reason });

    protected override void Start()
    {
        button = GetComponent<Button>();
        rect = Transform as RectTransform;
        if (button != null) button.Refused += Refuse;
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.Refused -= Refuse;
    }

    protected override void OnHidden() => StopShake();

    /// <summary>A tap the button could not take.</summary>
    public void Refuse()
    {
        AudioManager.me?.Refused();
        if (rect != null && shaking < 0f) home = rect.AnchoredPosition;
        shaking = 0f;
        if (reason?.Invoke() is { Length: > 0 } text) Say(text);
    }

    private static void Say(string text)
    {
        if (MessageSystem.me is not { IsAlive: true } toasts) return;
        if (toasts.Current == text || toasts.IsWaiting(text)) return;
        toasts.Show(text);
    }

    protected override void Update()
    {
        if (shaking < 0f || rect == null) return;
        shaking += Time.unscaledDeltaTime;
        if (shaking >= ShakeSeconds)
        {
            StopShake();
            return;
        }
        float fade = 1f - shaking / ShakeSeconds;
        rect.AnchoredPosition = home + new Vector2(MathF.Sin(shaking * ShakeHz * 2f * MathF.PI) * ShakeUnits * fade, 0f);
    }

    private void StopShake()
    {
        if (shaking < 0f) return;
        shaking = -1f;
        if (rect != null) rect.AnchoredPosition = home;
    }
}
