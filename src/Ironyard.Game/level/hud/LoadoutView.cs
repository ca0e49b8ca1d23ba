using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Ads;

namespace Ironyard.Game.Level.Hud;

/// <summary>
/// Fills the loadout panel when the level opens: the level's name, the gun taken in beside the
/// level's recommended gun, and what a weaker gun costs.
/// </summary>
public sealed class LoadoutView : Component
{
    public sealed class GunCard
    {
        public Image? face;
        public Image? picture;
        public Text? name;
        public Text? figures;
    }

    public Text? title;
    public GunCard? yours;
    public GunCard? recommended;
    public Text? advice;

    protected override void Start()
    {
        int level = LevelLoader.CurrentLevel;
        if (title != null) title.Value = level == SelectLevel.LevelCount ? "TRAINING" : "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        int selected = CombatLinks.selectedGun;
        int minimum = Math.Max(1, LevelTask.GunId);
        Fill(yours, selected);
        Fill(recommended, minimum);
        bool weaker = selected < minimum;
        if (yours?.face != null) yours.face.Color = weaker ? Palette.Steel * new Color(1.25f, 0.8f, 0.8f) : Palette.SteelLight;
        if (advice != null)
        {
            int cut = level is 15 or 16 ? 40 : 20;
            advice.Value = weaker ? $"YOUR GUN IS BELOW THE RECOMMENDED ONE: {cut}% LESS HEALTH" : "YOUR GUN IS READY. GOOD LUCK!";
            advice.Color = weaker ? Palette.Orange : Palette.Green;
        }
    }

    private void Fill(GunCard? card, int gun)
    {
        if (card == null) return;
        var (gunName, displayName) = LevelLinks.GunNames(gun);
        if (card.name != null) card.name.Value = displayName.ToUpperInvariant();
        if (card.figures != null)
            card.figures.Value = "LV " + gun.ToString(CultureInfo.InvariantCulture) + "  •  DMG " + LevelTask.DamagePerHit(gun).ToString(CultureInfo.InvariantCulture);
        if (card.picture != null) card.picture.Picture = gunName.Length > 0 ? Runtime.Assets.Texture("AllGuns/" + gunName) : null;
    }
}

/// <summary>Shows its line while no rewarded video is ready (and its button is on screen): none loaded yet, or the last one failed to play.</summary>
public sealed class VideoNote : Component
{
    public GameObject? button;
    /// <summary>Where the line sits from the button's centre (it follows the button when a row closes up).</summary>
    public System.Numerics.Vector2 offset;
    private Text? label;

    protected override void Start() => label = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (label == null) return;
        label.Enabled = !AdController.reward_video_ready && button is { ActiveInHierarchy: true };
        if (!label.Enabled) return;
        label.Value = VideoRefusal.Reason();
        if (button!.Transform is RectTransform b && Transform is RectTransform me) me.AnchoredPosition = b.AnchoredPosition + offset;
    }
}
