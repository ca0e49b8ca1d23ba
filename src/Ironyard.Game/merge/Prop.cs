using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Effects;
using Ironyard.Game.Platform;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.UI;

namespace Ironyard.Game.Merge;

/// <summary>
/// A gun standing on the board. It earns its level's price every second of game time (paid in turn
/// by <see cref="IncomePS"/>) and keeps the best level ever placed (<see cref="MaxProp"/>).
/// </summary>
public sealed class Prop : Component
{
    /// <summary>Gun level, set by the creating slot before the piece starts.</summary>
    public int id = 1;
    public Image? myImage;
    public Text? myLevel;
    /// <summary>How the gun arrived: 0 restored, 1 placed, 2 made by a merge.</summary>
    public int effect;
    public ulong myProfit;
    /// <summary>Game seconds since this gun was last paid, less what was paid.</summary>
    public float time;

    private static readonly SavedValue<int, IncomePS.OnGrow> _MaxProp =
        new(SavedKeys.MaxProp, SavedEncoding.Int, SceneSwitch.ClearsListeners);

    /// <summary>Raised after the best level rose; emptied at every scene switch.</summary>
    public static IncomePS.OnGrow? OnMaxProp
    {
        get => _MaxProp.Listeners;
        set => _MaxProp.Listeners = value;
    }
    public static readonly List<Prop> allProps = new();
    public static int index;

    static Prop()
    {
        GameStatics.Register(() =>
        {
            allProps.Clear();
            index = 0;
        });
    }

    /// <summary>The best gun level ever placed on the board ("MaxProp", default 1).</summary>
    public static int MaxProp
    {
        get => _MaxProp.Value;
        set => _MaxProp.Value = value;
    }

    /// <summary>Shows the picture and level number of <see cref="id"/>.</summary>
    public void ShowLook()
    {
        if (myImage != null) myImage.Picture = GunDiscription.MyImage(id);
        if (myLevel != null) myLevel.Value = id.ToString(CultureInfo.InvariantCulture);
        var badge = myLevel?.Transform.Parent?.GameObject.GetComponent<Image>();
        if (badge != null) badge.Color = LevelColours.For(id);
    }

    protected override void Start()
    {
        allProps.Add(this);
        ShowLook();
        myProfit = GunDiscription.Price(id);
        // A merged piece waits hidden (so the new gun does not flash up) until this step decides
        // between the reveal and the merge animation.
        if (effect == 2) Transform.LocalScale = Vector3.One;

        if (MaxProp < id)
        {
            MaxProp = id;
            if (effect == 2)
            {
                if (BoardLinks.RevealNewBest != null) BoardLinks.RevealNewBest(id, Transform.Position, Transform);
                else
                {
                    AudioManager.me?.NewUnlock();
                    DropEffect.Play(GameObject);
                }
            }
        }
        else if (effect == 2)
            GameObject.AddComponent(new MergeNow { id = id - 1 });
        else if (effect == 1)
            DropEffect.Play(GameObject);
    }

    protected override void Update() => time += Time.deltaTime;

    protected override void OnDestroyed()
    {
        int p = allProps.IndexOf(this);
        if (p < 0) return;
        allProps.RemoveAt(p);
        if (p < index) index--;
        if (index >= allProps.Count) index = 0;
    }

    /// <summary>Pays this gun for the whole seconds it waited (at least one) and floats the amount.</summary>
    public void AddCoins()
    {
        int n = Mathf.RoundToInt(time);
        if (n < 2) n = 1;
        time -= n;
        ulong payout = Money.Multiply(myProfit, (ulong)n);
        if (BoardLinks.HasDoubleSpeed()) payout = Money.Multiply(payout, 2);
        CurrencyManager.Add(payout);
        FloatLayer.Float(textUp.CoinTemplate, Transform.Position, "+" + CurrencyManager.SLong(payout));
    }
}

/// <summary>The colour of a gun's level badge: one hue per band of five levels.</summary>
public static class LevelColours
{
    private static readonly Color[] Bands =
    [
        Color.Hex("#6f7d95"), Color.Hex("#3f9d5a"), Color.Hex("#2f86c9"), Color.Hex("#8a55d6"), Color.Hex("#d9622b"),
        Color.Hex("#c9374f"), Color.Hex("#c99a1a"), Color.Hex("#1aa7a0"), Color.Hex("#e0457b"), Color.Hex("#202635"),
    ];

    // Each band deep enough for the white level number on it.
    public static Color For(int level) => Palette.UnderWhite(Bands[Math.Clamp((level - 1) / 5, 0, Bands.Length - 1)]);
}
