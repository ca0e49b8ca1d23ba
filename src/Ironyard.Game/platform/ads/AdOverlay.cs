/*
 * Builds a full-window advertisement once and then redraws it from the elapsed seconds its caller
 * supplies, keeping no clock of its own. Create assembles the whole tree and leaves it inactive;
 * each Show activates it if needed, refreshes the texts when their inputs changed, then moves the
 * progress bar and the animation. Pressing the close button only calls the handler given to
 * Create, so the overlay stays up until something calls Hide. Once the root object has been
 * destroyed, Show and Hide do nothing and Shown is false.
 */
using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;

namespace Ironyard.Game.Platform.Ads;

/// <summary>
/// What the simulated service puts on screen: a dark full-window layer above every canvas with a
/// short animated advertisement for an invented coffee brand, a countdown, a progress bar and a close
/// button. It lives across scene switches and keeps running while the game behind it is frozen; the
/// service drives it every frame on the loop clock.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>
    /// Chooses both the length a showing is measured against and the closing rule: a rewarded one
    /// can be closed throughout, an interstitial only once its lock time has passed.
    /// </summary>
    public enum Kind { Rewarded, Interstitial }

    /// <summary>Draws above every scene's canvases.</summary>
    public const int SortOrder = 1000;

    private readonly GameObject root;
    private readonly Text countdown;
    private readonly Text hint;
    private readonly GameObject close;
    private readonly Image progress;
    private readonly RectTransform[] steam;
    private readonly Image[] steamImages;
    private readonly RectTransform cup;
    /// <summary>
    /// The inputs the current texts were made from, compared by Show to skip rewriting them. It
    /// survives Hide, so it can describe an earlier showing.
    /// </summary>
    private (Kind Kind, int Left, bool Earned) shownState;

    /// <summary>
    /// Expects every steam element to carry an Image already. The images are looked up once here,
    /// in the same order as the rects, so Animate can use one index for both arrays without
    /// searching each frame.
    /// </summary>
    private AdOverlay(GameObject root, Text countdown, Text hint, GameObject close, Image progress, RectTransform cup, RectTransform[] steam)
    {
        this.root = root;
        this.countdown = countdown;
        this.hint = hint;
        this.close = close;
        this.progress = progress;
        this.cup = cup;
        this.steam = steam;
        steamImages = steam.Select(s => s.GameObject.GetComponent<Image>()!).ToArray();
    }

    /// <summary>
    /// Liveness is tested first so that a destroyed root's active state is never consulted.
    /// </summary>
    public bool Shown => root.IsAlive && root.ActiveSelf;

    /// <summary>
    /// The countdown and hint start empty and the puffs start at placeholder positions and sizes;
    /// the first Show fills all of these in. The close button's object is kept because SetTexts
    /// switches it on and off.
    /// </summary>
    public static AdOverlay Create(Runtime runtime, Action onClose)
    {
        var assets = runtime.Assets;
        var go = Canvas.Create("AdOverlay", SortOrder);
        go.RunsWhileFrozen = true;
        var ct = go.Transform;
        Ui.Stretched("AdBackdrop", ct).Panel(Color.Hex("#05070cd0"));

        var bar = Ui.Element("AdTopBar", ct, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(1080, 170));
        var badge = Ui.Element("AdBadge", bar.Transform, new(0f, 0.5f), new(0f, 0.5f), new(40, 0), new(96, 64));
        badge.Panel(Palette.Gold, 14, takesPointer: false);
        Ui.Stretched("Label", badge.Transform).Label("AD", 40, Palette.Night);
        var countdown = Ui.Element("AdCountdown", bar.Transform, new(0f, 0.5f), new(0f, 0.5f), new(160, 0), new(560, 90))
            .Label("", 54, Color.white, TextAlign.MiddleLeft, outline: 3f);
        var closeButton = Ui.TextButton("AdClose", bar.Transform, new(1f, 0.5f), new(-150, 0), new(240, 110), "CLOSE", Palette.SteelLight, 50);
        closeButton.AddListener(onClose);

        var card = Ui.Element("AdVideo", ct, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -20), new(960, 1360));
        card.Picture(ShapeTextures.VerticalGradient(assets, "AdCard", Color.Hex("#ffb34a"), Color.Hex("#b8400f")), preserveAspect: false);
        Ui.Element("AdBrand", card.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -110), new(900, 140)).Label("HOLLOW PEAK", 116, Color.Hex("#3b1a07"));
        Ui.Element("AdTagline", card.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -250), new(900, 80)).Label("Roasted slow. Poured strong.", 56, Color.Hex("#4a2209"));

        var cupGo = Ui.Element("AdCup", card.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-20, -40), new(320, 340));
        var cup = cupGo.Rect();
        Ui.Element("Saucer", cupGo.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(20, -10), new(480, 44)).Panel(Color.Hex("#fff4dc"), 22, takesPointer: false);
        Ui.Element("Handle", cupGo.Transform, new(1f, 0.55f), new(0.5f, 0.5f), new(10, 0), new(170, 170)).Picture(ShapeTextures.Ring(assets, 256, 0.14f), Color.Hex("#fff4dc"));
        Ui.Stretched("Body", cupGo.Transform).Panel(Color.Hex("#fff4dc"), 60, takesPointer: false);
        Ui.Element("Band", cupGo.Transform, new(0.5f, 0.55f), new(0.5f, 0.5f), Vector2.Zero, new(320, 70)).Panel(Color.Hex("#6b2d0c"), 0, takesPointer: false);
        Ui.Element("Coffee", cupGo.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -16), new(270, 40)).Panel(Color.Hex("#3b1a07"), 20, takesPointer: false);

        var steam = new RectTransform[3];
        for (int i = 0; i < steam.Length; i++)
        {
            var puff = Ui.Element("Steam" + i.ToString(CultureInfo.InvariantCulture), card.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120, 120));
            puff.Picture(ShapeTextures.Disc(assets), Color.white.WithAlpha(0.5f));
            steam[i] = puff.Rect();
        }

        // A light shade under the offer line keeps its white letters readable on the card's warm bottom.
        var offer = Ui.Element("AdOfferPlate", card.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 210), new(860, 80));
        offer.Panel(Color.Hex("#00000033"), 40, takesPointer: false);
        Ui.Stretched("AdOffer", offer.Transform).Label("First bag free at hollowpeak.example", 44, Color.white, outline: 3f);
        var track = Ui.Element("AdTrack", card.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 110), new(820, 28));
        track.Panel(Color.Hex("#00000055"), 14, takesPointer: false);
        var fill = Ui.Stretched("AdProgress", track.Transform);
        // A horizontally filled image lets Show move the bar by changing one fraction from 0 to 1,
        // without resizing the element.
        var progress = fill.AddComponent(new Image { Color = Color.white, Type = ImageType.Filled, FillMethod = FillKind.Horizontal, FillAmount = 0f, IgnoresPointer = true });

        var hint = Ui.Element("AdHint", ct, new(0.5f, 0f), new(0.5f, 0f), new(0, 60), new(1000, 70)).Label("", 44, Palette.Muted);

        // Deactivated before it is handed to the runtime, so the overlay does not enter it
        // visible; only Show turns it on.
        go.SetActive(false);
        runtime.Add(go);
        go.MarkPersistent();
        return new AdOverlay(go, countdown, hint, closeButton.GameObject, progress, cup, steam);
    }

    /// <summary>Shows the overlay as it looks <paramref name="seconds"/> into a showing.</summary>
    public void Show(Kind kind, double seconds, bool rewardEarned)
    {
        if (!root.IsAlive) return;
        bool wasShown = root.ActiveSelf;
        if (!wasShown) root.SetActive(true);
        float length = kind == Kind.Rewarded ? SimulatedAdService.VideoSeconds : SimulatedAdService.InterstitialLockSeconds;
        // Rounding up keeps the number at 1 or more until the time is fully up: with 1.2 seconds
        // remaining it reads 2, with 0.3 it reads 1, and at the exact end it is 0. The locked flag
        // passed to SetTexts therefore flips only when this number changes, so the compared state
        // need not include it.
        int left = (int)Math.Ceiling(length - seconds);
        // The texts change once a second; the animation every frame.
        var state = (kind, left, rewardEarned);
        // A fresh showing writes its texts even if its state equals the remembered one, which may
        // be left from an earlier showing or be the field's default value.
        if (state != shownState || !wasShown)
        {
            shownState = state;
            SetTexts(kind, left, rewardEarned, seconds < length);
        }
        // Clamped because a showing can stay up past its length, when the ratio exceeds 1.
        progress.FillAmount = Mathf.Clamp01((float)(seconds / length));
        Animate((float)seconds);
    }

    private void SetTexts(Kind kind, int left, bool rewardEarned, bool locked)
    {
        if (kind == Kind.Rewarded)
        {
            // The caller's flag, not the countdown reaching zero, decides when the reward is
            // announced.
            countdown.Value = rewardEarned ? "Reward earned" : $"Reward in {left.ToString(CultureInfo.InvariantCulture)}";
            hint.Value = rewardEarned ? "Close the video to collect your reward" : "Closing before the end gives no reward";
            // Needed on each rewarded showing because an earlier interstitial may have left the
            // button switched off in this same reused tree.
            close.SetActive(true);
        }
        else
        {
            countdown.Value = locked ? $"Close in {left.ToString(CultureInfo.InvariantCulture)}" : "Advertisement";
            hint.Value = "";
            close.SetActive(!locked);
        }
    }

    public void Hide()
    {
        if (root.IsAlive && root.ActiveSelf) root.SetActive(false);
    }

    /// <summary>The cup bobs gently and three puffs of steam rise and fade, each a third of a cycle apart.</summary>
    private void Animate(float t)
    {
        cup.LocalRotation = VectorMath.Euler(0, 0, MathF.Sin(t * 2.2f) * 2.5f);
        const float cycle = 2.1f;
        for (int i = 0; i < steam.Length; i++)
        {
            // Progress of one puff through its rise, from 0 up to but not including 1. At t = 0
            // the offsets are 0, 0.7 and 1.4 seconds, giving 0, 1/3 and 2/3; at t = 0.7 the last
            // puff wraps back to 0.
            float p = ((t + i * cycle / steam.Length) % cycle) / cycle;
            float sway = MathF.Sin((t + i) * 2.6f) * 26f;
            // From the rim of the cup, stopping short of the tagline so the puffs never veil its letters.
            steam[i].AnchoredPosition = new Vector2(-30 + (i - 1) * 70 + sway, 190 + p * 110);
            // Puffs grow from 70 to 140 units as they rise; the middle one at t = 0, with p = 1/3,
            // is about 93 wide.
            float size = 70 + p * 70;
            steam[i].SizeDelta = new Vector2(size, size);
            // The half sine is zero at both ends of the rise and peaks at 0.55 midway, which hides
            // the jump from the top back to the rim when p wraps.
            steamImages[i].Color = Color.white.WithAlpha(0.55f * MathF.Sin(p * MathF.PI));
        }
    }
}
