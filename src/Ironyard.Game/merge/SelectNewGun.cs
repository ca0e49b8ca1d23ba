using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Tuning;

namespace Ironyard.Game.Merge;

/// <summary>
/// The picture of the gun taken into the shooting levels, on the board's selection slot. Every new
/// best level becomes the selected gun ("SelectedGun"); a drop on the slot or a showcase card
/// chooses another. It always shows the gun the level will load.
/// </summary>
public sealed class SelectNewGun : Component
{
    /// <summary>The level shown.</summary>
    public static int last;

    /// <summary>Asks for the best-level update (a new best was placed elsewhere).</summary>
    public static BoardLinks.Signal? onSelectionChange;

    /// <summary>Raised by whoever writes "SelectedGun" (the selection slot, a showcase card): the picture reads the key again.</summary>
    public static BoardLinks.Signal? onForceSelectionChange
    {
        get => BoardLinks.SelectionChanged;
        set => BoardLinks.SelectionChanged = value;
    }

    static SelectNewGun()
    {
        GameStatics.Register(() =>
        {
            last = 0;
            onSelectionChange = null;
        });
        BoardEvents.Register(() => onSelectionChange = null);
    }

    /// <summary>
    /// The gun level the levels take in: the one chosen on the board, unless none was chosen or the stored
    /// choice is not a gun the player has reached (a damaged or stale save), when it is the best level.
    /// With every gun unlocked by the tuning any gun of the catalogue may be chosen.
    /// </summary>
    public static int SelectedGun()
    {
        int count = GunDiscription.Count > 0 ? GunDiscription.Count : GunDiscription.TopLevel;
        int best = Math.Clamp(Prop.MaxProp, 1, count);
        if (!SavedKeys.SelectedGun.Exists()) return best;
        int chosen = SavedKeys.SelectedGun.ReadInt();
        int highest = GameSettings.me.isUnlocked ? count : best;
        return chosen >= 1 && chosen <= highest ? chosen : best;
    }

    public Image? img;
    public Text? level;

    protected override void Start()
    {
        Prop.OnMaxProp += BestLevel;
        onSelectionChange += BestLevel;
        onForceSelectionChange += ReRead;
        last = 0;
        Show(SelectedGun(), burst: false);
    }

    protected override void OnDestroyed()
    {
        Prop.OnMaxProp -= BestLevel;
        onSelectionChange -= BestLevel;
        onForceSelectionChange -= ReRead;
    }

    /// <summary>Reads "SelectedGun" again: the level's own rule (the best level when none or a stale one is stored).</summary>
    public void ReRead()
    {
        int a = SelectedGun();
        if (a != last) Show(a, burst: true);
    }

    /// <summary>A new best level becomes the selected gun.</summary>
    public void BestLevel()
    {
        int a = Prop.MaxProp;
        if (a == last) return;
        SavedKeys.SelectedGun.WriteInt(a);
        Show(a, burst: true);
    }

    private void Show(int id, bool burst)
    {
        last = id;
        if (img != null) img.Picture = GunDiscription.MyImage(id);
        if (level != null) level.Value = "LV. " + id.ToString(CultureInfo.InvariantCulture);
        if (!burst || Transform.Parent == null) return;
        var particle = Runtime.Instantiate(Slot.ParticlePath, Transform.Parent);
        particle.Transform.Position = Transform.Position;
        Runtime.Destroy(particle, 0.25f);
    }
}
