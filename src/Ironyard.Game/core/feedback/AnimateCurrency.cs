using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Core.Feedback;

/// <summary>
/// A number on a result screen that counts to a reward: after a short start delay it moves in five
/// steps 0.2 s apart on the unscaled clock (so it counts while the game is paused), the fifth landing
/// exactly on the target, with a soft coin tick on each step.
/// </summary>
public sealed class AnimateCurrency : Component
{
    public Text? txt;
    public ulong current;
    public ulong target;
    /// <summary>Step size of the running count.</summary>
    public ulong diff;
    /// <summary>Steps left.</summary>
    public int count;
    /// <summary>Delay before the first count may move.</summary>
    public float startTime = 0.5f;
    /// <summary>Time to the next step.</summary>
    public float loadTime;
    /// <summary>True while counting.</summary>
    public bool updateText;
    /// <summary>Pulse of the label; a count never starts one, a caller may.</summary>
    public float ZOOM, DIRECTION;

    private bool down;

    protected override void Start()
    {
        txt ??= GetComponent<Text>();
        if (txt != null) txt.Value = CurrencyManager.SLong(current);
    }

    /// <summary>Counts from the shown value to <paramref name="newTarget"/>.</summary>
    public void SetTarget(ulong newTarget)
    {
        target = newTarget;
        loadTime = 0.2f;
        updateText = true;
        count = 5;
        // A lower target counts down rather than wrapping around.
        down = newTarget < current;
        ulong distance = down ? current - newTarget : newTarget - current;
        diff = Math.Max(distance / 5, 1UL);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (startTime > 0f)
        {
            startTime -= dt;
            return;
        }
        if (!updateText) return;
        Pulse(dt);
        loadTime -= dt;
        if (loadTime > 0f) return;
        loadTime = 0.2f;
        count--;
        if (count <= 0)
        {
            current = target;
            updateText = false;
            ZOOM = 1f;
            Transform.LocalScale = System.Numerics.Vector3.One;
        }
        else
        {
            // Each step stays on its side of the target, even when the smallest step is larger than a fifth.
            current = down ? Math.Max(current >= diff ? current - diff : 0, target) : Math.Min(Money.Add(current, diff), target);
        }
        AudioManager.me?.CoinPassive();
        if (txt != null) txt.Value = CurrencyManager.SLong(current);
    }

    private void Pulse(float dt)
    {
        if (DIRECTION > 0f && ZOOM < 1.2f)
        {
            ZOOM = MathF.Min(1.2f, ZOOM + 2f * dt);
            if (ZOOM >= 1.2f) DIRECTION = -1f;
        }
        else if (DIRECTION <= 0f && ZOOM > 1f)
            ZOOM = MathF.Max(1f, ZOOM - 2f * dt);
        else
            return;
        Transform.LocalScale = new System.Numerics.Vector3(ZOOM, ZOOM, 1f);
    }
}
