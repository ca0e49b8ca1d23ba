/*
 * Two independent timers, age and flyAge, drive the count and the coin flight, and a negative
 * value means idle. SetTarget and Fly only prepare state and start their timer at 0; Update
 * advances both, writes the label and moves the coins. Either can be restarted midway.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Services;
using Ironyard.Game.UI;

namespace Ironyard.Game.Level;

/// <summary>
/// The reward figure of the end panel: counts up to each new target in the short number format on
/// the unscaled clock, and sends a handful of coins to the coin counter when asked.
/// </summary>
public sealed class RewardCounter : Component
{
    public const float CountSeconds = 0.8f;
    public const float FlySeconds = 0.6f;

    public Text? label;
    public Texture? coinPicture;

    private ulong from;
    private ulong target;
    private float age = -1f;
    private readonly List<(RectTransform Coin, Vector3 Start, Vector3 End, float Delay)> coins = new();
    private float flyAge = -1f;

    /// <summary>The figure counted to last.</summary>
    public ulong Target => target;

    public void SetTarget(ulong value)
    {
        // Read before target and age change, so a new count continues from the figure on screen:
        // 0.4 s into 0 to 1000, the next count starts at 500.
        from = Shown;
        target = value;
        age = 0f;
    }

    /// <summary>
    /// A target below from shows at once, since the unsigned subtraction would wrap around.
    /// </summary>
    private ulong Shown => age < 0f || target < from ? target : from + (ulong)((target - from) * (double)Mathf.Clamp01(age / CountSeconds));

    /// <summary>Coins fly from the reward to <paramref name="to"/> (the coin counter).</summary>
    public void Fly(Transform? to)
    {
        if (to == null || coinPicture == null) return;
        // A second call drops the coins still in flight; a call refused above leaves them flying.
        foreach (var c in coins) Runtime.Destroy(c.Coin.GameObject);
        coins.Clear();
        var start = Transform.Position;
        var end = to.Position;
        for (int i = 0; i < 6; i++)
        {
            var go = GameObject.CreateUi("FlyingCoin", Transform.Root);
            var rt = (RectTransform)go.Transform;
            rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
            go.AddComponent(new Image { Picture = coinPicture, Color = Palette.Gold, IgnoresPointer = true });
            rt.Position = start;
            // Starts fan out from -65 to 65 across, and the last coin leaves at 0.35 s and lands
            // at 0.95 s.
            coins.Add((rt, start + new Vector3((i - 2.5f) * 26f, (i % 2) * 30f, 0), end, i * 0.07f));
        }
        flyAge = 0f;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (age >= 0f)
        {
            age += dt;
            if (age >= CountSeconds) age = -1f;
        }
        if (label != null) label.Value = CurrencyManager.SLong(Shown);
        if (flyAge < 0f) return;
        flyAge += dt;
        bool done = true;
        foreach (var (coin, start, end, delay) in coins)
        {
            // Landed coins stay in the list until the last one arrives; skipping them keeps each
            // landing to one sound.
            if (!coin.GameObject.IsAlive) continue;
            // Negative before the coin's delay has passed, so the clamp holds it at its start.
            float t = Mathf.Clamp01((flyAge - delay) / FlySeconds);
            coin.Position = Vector3.Lerp(start, end, t * t);
            if (t < 1f) done = false;
            else
            {
                Runtime.Destroy(coin.GameObject);
                AudioManager.me?.Coin();
            }
        }
        if (done)
        {
            coins.Clear();
            flyAge = -1f;
        }
    }
}
