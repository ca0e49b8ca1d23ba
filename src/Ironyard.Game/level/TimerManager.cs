using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>
/// Countdown labels that combatants borrow (a missile shows the seconds to its launch), and the
/// escorted hostage's health: a fill on the overlay plus a bar above the hostage.
/// </summary>
public sealed class TimerManager : Component
{
    public static TimerManager? me;

    public Text[] allSlots = Array.Empty<Text>();
    private readonly Dictionary<Transform, int> _dictionary = new();
    public readonly List<int> activeSlots = new();
    public float[] allTimer = Array.Empty<float>();

    public GameObject? healthObject;
    public Image? fill;
    public float healthAmount;
    public float maxHealthAmount;

    /// <summary>The hostage whose bar is open, so that closing removes exactly that bar.</summary>
    private Transform? hostageBar;
    private bool fillOpen;

    static TimerManager() => GameStatics.Register(() => me = null);

    /// <summary>Whether the hostage display is open.</summary>
    public bool IsFillOpen => fillOpen;

    protected override void OnCreated()
    {
        me = this;
        allTimer = new float[allSlots.Length];
        foreach (var label in allSlots) label.GameObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    /// <summary>Every owner holding a label now, with its slot.</summary>
    public IReadOnlyDictionary<Transform, int> Owners => _dictionary;

    /// <summary>The slot an owner holds, or −1.</summary>
    public int SlotOf(Transform m) => m != null && _dictionary.TryGetValue(m, out int slot) ? slot : -1;

    /// <summary>Gives <paramref name="m"/> a label counting down from <paramref name="time"/> seconds; with every label busy one is taken over.</summary>
    public void Create(Transform m, float time)
    {
        if (m == null || allSlots.Length == 0) return;
        int slot;
        if (_dictionary.Remove(m, out int held))
        {
            activeSlots.Remove(held);
            slot = held;
        }
        else
        {
            slot = -1;
            for (int i = 0; i < allSlots.Length; i++)
                if (!activeSlots.Contains(i))
                {
                    slot = i;
                    break;
                }
            if (slot < 0)
            {
                slot = 0;
                foreach (var (owner, s) in _dictionary)
                {
                    slot = s;
                    _dictionary.Remove(owner);
                    activeSlots.Remove(s);
                    break;
                }
            }
        }
        activeSlots.Add(slot);
        _dictionary[m] = slot;
        allSlots[slot].GameObject.SetActive(true);
        allTimer[slot] = time;
        Write(slot);
    }

    /// <summary>Frees the owner's label; an owner without one changes nothing.</summary>
    public void Remove(Transform m)
    {
        if (m == null || !_dictionary.Remove(m, out int slot)) return;
        activeSlots.Remove(slot);
        allSlots[slot].GameObject.SetActive(false);
    }

    private void Write(int slot) => allSlots[slot].Value = "[" + CountdownText.Padded(allTimer[slot]) + "]";

    protected override void Update()
    {
        if (GamePlayManager.isGameOver) return;
        float dt = Time.deltaTime;
        foreach (int slot in activeSlots)
        {
            if (allTimer[slot] <= 0f) continue;
            allTimer[slot] = MathF.Max(0f, allTimer[slot] - dt);
            Write(slot);
        }
    }

    // ---- The escorted hostage's health ---------------------------------------------------------

    /// <summary>Opens the hostage display with <paramref name="amount"/> health. A display already open is closed first, so one bar exists at a time.</summary>
    public void CreateFill(int amount)
    {
        if (fillOpen) CloseFill();
        healthAmount = maxHealthAmount = amount;
        if (fill != null) fill.FillAmount = 1f;
        healthObject?.SetActive(true);
        fillOpen = true;
        hostageBar = CombatLinks.hostageLocation;
        if (hostageBar != null) HealthManager.Register(amount, hostageBar, new Vector3(0, 0.5f, 0), true);
    }

    public void CloseFill()
    {
        healthObject?.SetActive(false);
        if (hostageBar != null) HealthManager.Remove(hostageBar);
        hostageBar = null;
        fillOpen = false;
    }

    /// <summary>Applies damage to the hostage; true exactly when this damage emptied it. False while no display is open.</summary>
    public bool UpdateFill(int amount)
    {
        if (!fillOpen || healthAmount <= 0f) return false;
        healthAmount -= amount;
        if (healthAmount <= 0f)
        {
            if (fill != null) fill.FillAmount = 0f;
            if (hostageBar != null) HealthManager.UpdateFill(hostageBar, 0f);
            return true;
        }
        float fraction = maxHealthAmount > 0f ? healthAmount / maxHealthAmount : 0f;
        if (fill != null) fill.FillAmount = fraction;
        if (hostageBar != null) HealthManager.UpdateFill(hostageBar, healthAmount);
        return false;
    }

    /// <summary>Gives the hostage half of its escort health back (a continue bought while it is shown).</summary>
    public void Refill50()
    {
        healthAmount = Mathf.Round(maxHealthAmount * 0.5f);
        if (fill != null) fill.FillAmount = 0.5f;
        if (hostageBar != null) HealthManager.UpdateFill(hostageBar, healthAmount);
    }
}
