using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Merge;

/// <summary>
/// One card of the showcase list: a gun level with its picture, name and statistic bars, locked
/// until the board has reached it. An unlocked card's button makes its gun the one taken into the
/// levels. The cards are siblings in level order.
/// </summary>
public sealed class ShowcaseItem : Component
{
    private static ShowcaseItem? _selected;

    static ShowcaseItem() => GameStatics.Register(() => _selected = null);

    /// <summary>The card marked as selected; a card no longer alive (its screen was left) reads as none.</summary>
    public static ShowcaseItem? selected
    {
        get => Component.Alive(_selected) ? _selected : null;
        set => _selected = value;
    }

    public int id;
    public Text? lvl, myName;
    public Image? myImage;
    public Image? damageFill, rateFill, capacityFill;
    public GameObject? lockGroup, unlockGroup;
    public Color onColor = Color.white, offColor = Color.black;
    public GameObject? uiSelect, uiChange;
    /// <summary>The list the card scrolls into view in (scene data).</summary>
    public ScrollList? list;

    protected override void OnCreated() => id = Transform.SiblingIndex + 1;

    protected override void Start()
    {
        if (lvl != null) lvl.Value = "LV. " + id.ToString(CultureInfo.InvariantCulture);
        if (myName != null) myName.Value = GunStats.DisplayName(id).ToUpperInvariant();
        if (myImage != null) myImage.Picture = GunDiscription.MyImage(id);
        GunStats.Show(id, damageFill, rateFill, capacityFill);
    }

    protected override void OnShown()
    {
        if (id == SelectNewGun.last)
        {
            // Showing the list only marks the card; the player's own tap is what writes the choice.
            Mark();
            ScrollIntoView();
        }
        else Unmark();
        bool unlocked = Prop.MaxProp >= id || GameSettings.me.isUnlocked;
        lockGroup?.SetActive(!unlocked);
        unlockGroup?.SetActive(unlocked);
        if (myImage != null) myImage.Color = unlocked ? onColor : offColor;
    }

    /// <summary>The card's select button: this gun goes into the levels.</summary>
    public void Select()
    {
        Mark();
        SavedKeys.SelectedGun.WriteInt(id);
        AudioManager.me?.Tap();
        SelectNewGun.onForceSelectionChange?.Invoke();
    }

    private void Mark()
    {
        var previous = selected;
        if (previous != null && previous != this) previous.Unmark();
        selected = this;
        uiSelect?.SetActive(true);
        uiChange?.SetActive(false);
    }

    private void Unmark()
    {
        uiSelect?.SetActive(false);
        uiChange?.SetActive(true);
    }

    /// <summary>Moves the list just far enough that the whole card is in view.</summary>
    private void ScrollIntoView()
    {
        if (list == null) return;
        var card = (RectTransform)Transform;
        float height = card.Rect.Height;
        float top = -card.AnchoredPosition.Y - height * (1f - card.Pivot.Y);
        float viewport = ((RectTransform)list.Transform).Rect.Height;
        if (top < list.Offset) list.ScrollTo(top);
        else if (top + height > list.Offset + viewport) list.ScrollTo(top + height - viewport);
    }
}
