/*
 * Builds a level's overlay in code and wires its components together. Build creates the elements
 * under the given canvas, delegates the larger groups to private helpers, and returns in HudParts
 * the few pieces its caller drives. The other pieces are reached through their own components:
 * Radar, HealthManager, TimerManager and HeadShotBadge. The order of the helpers matters in one
 * place, because the head-shot badge looks up the radar built earlier under the same root.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;
using Ironyard.Game.Effects;

namespace Ironyard.Game.Level.Hud;

/// <summary>What the head-up display hands to the level's components.</summary>
public sealed class HudParts
{
    /// <summary>
    /// Each field starts as null despite its type and is assigned by Build before the object is
    /// returned, so a part added here needs an assignment there too.
    /// </summary>
    public Slider HealthSlider = null!;
    public Image DamageTint = null!;
    public Image PauseImage = null!;
    public Button PauseButton = null!;
    public Text LevelName = null!;
}

/// <summary>
/// The head-up display of a level: health, kill counter and level name along the top, the pause
/// button, the hostage's health, the missile countdowns, the radar markers, the head-shot badge and
/// the red tint of a hit. Built under the level's canvas; the panels of the flow sit above it.
/// </summary>
public static class LevelHud
{
    public static readonly Color Glass = Color.Hex("#0b0f17b8");
    public static readonly Color HealthGreen = Color.Hex("#5fe07a");
    /// <summary>A launcher's countdown: warm, light and readable on its dark tag.</summary>
    public static readonly Color CountdownColour = Color.Hex("#ff9a8a");

    /// <param name="crosshairRadius">The radius of what the trigger fires at, which the crosshair's ring shows.</param>
    public static HudParts Build(Transform canvas, ResourceStore assets, float crosshairRadius)
    {
        var parts = new HudParts();
        var tint = Ui.Stretched("DamageTint", canvas);
        // Starts fully transparent and ignores the pointer, since it stretches over the whole
        // canvas and would otherwise catch touches meant for the controls.
        parts.DamageTint = tint.AddComponent(new Image { Color = Color.clear, IgnoresPointer = true });

        Crosshair(canvas, assets, crosshairRadius);
        // Must come before BuildHeadShot, which searches for the Radar component to link the badge
        // to it.
        BuildRadar(canvas);
        BuildHealthBars(canvas);

        // Top left: the player's health.
        var hp = Ui.Element("HealthPanel", canvas, new(0f, 1f), new(0f, 1f), new(28, -36), new(360, 96));
        // The radius 48 is half the panel's height of 96, which makes the ends round; the other
        // pills and discs here follow the same rule, so change both numbers together.
        hp.Panel(Glass, 48, takesPointer: false);
        var heart = Ui.Element("Heart", hp.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(50, 0), new(70, 70));
        heart.Picture(ShapeTextures.Disc(assets), Palette.Red);
        Ui.Element("Cross", heart.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 12)).Panel(Color.white, 5, takesPointer: false);
        Ui.Element("Cross", heart.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(12, 40)).Panel(Color.white, 5, takesPointer: false);
        // The heart is centred at 50 and 70 wide, so it ends at 85; the track starts at 98 and
        // ends at 334 of the panel's 360.
        var track = Ui.Element("HealthTrack", hp.Transform, new(0f, 0.5f), new(0f, 0.5f), new(98, 0), new(236, 34));
        track.Panel(Color.Hex("#00000088"), 17, takesPointer: false);
        var fill = Ui.Stretched("HealthFill", track.Transform, 4, 4, 4, 4)
            .AddComponent(new Image { Color = HealthGreen, Type = ImageType.Filled, FillMethod = FillKind.Horizontal, IgnoresPointer = true });
        // The range is 0 to 1, so the slider takes a fraction of full health rather than points,
        // and it starts full. It only displays, hence not interactable.
        parts.HealthSlider = track.AddComponent(new Slider { Fill = fill, Interactable = false, MinValue = 0, MaxValue = 1, Value = 1 });

        // Top centre: kills of the level and its name.
        var counter = Ui.Element("KillPanel", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -36), new(260, 96));
        counter.Panel(Glass, 48, takesPointer: false);
        var kills = Ui.Element("KillCount", counter.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(18, 0), new(200, 80));
        // The counter is not part of HudParts; it carries LevelTask's tag instead, so the tag has
        // to stay on the element that holds the text.
        kills.Tag = LevelTask.TargetTextTag;
        kills.Label("0/0", 60, Color.white, outline: 4f);
        var skull = Ui.Element("Target", counter.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(44, 0), new(52, 52));
        skull.Picture(ShapeTextures.Ring(assets, 128, 0.14f), Palette.Orange);
        Ui.Element("Dot", skull.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(14, 14)).Picture(ShapeTextures.Disc(assets), Palette.Orange);
        // The column under the top edge is stacked by hand: the kill panel spans 36 to 132, this
        // title 140 to 200, and the hostage panel starts at 212. Making one taller means moving
        // those below it.
        var name = Ui.Element("LevelTitle", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -140), new(600, 60));
        parts.LevelName = name.Label("", 40, Palette.Cream, outline: 4f);

        // Top right: pause.
        var pause = Ui.Element("PauseButton", canvas, new(1f, 1f), new(1f, 1f), new(-28, -32), new(104, 104));
        // Unlike the other panels this one takes the pointer, being the button's touch area; the
        // two bars on it ignore the pointer so that they don't cover it.
        parts.PauseImage = pause.Panel(Glass, 52);
        Ui.Element("Bar", pause.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-14, 0), new(16, 48)).Panel(Color.white, 6, takesPointer: false);
        Ui.Element("Bar", pause.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(14, 0), new(16, 48)).Panel(Color.white, 6, takesPointer: false);
        parts.PauseButton = pause.AddComponent(new Button { TargetGraphic = parts.PauseImage });
        DisabledLook.On(parts.PauseButton);
        Refusal.On(parts.PauseButton, () => "NO PAUSE IN TRAINING");

        BuildTimers(canvas, assets);
        BuildHeadShot(canvas);
        return parts;
    }

    private static void Crosshair(Transform canvas, ResourceStore assets, float radius)
    {
        // The ring is drawn as large as what the trigger fires at.
        float ring = 2f * radius;
        // Width and height are the diameter: a radius of 60 gives a 120 by 120 element.
        var c = Ui.Element("Crosshair", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(ring, ring));
        c.Picture(ShapeTextures.Ring(assets, 128, 0.07f), Color.Hex("#ffffffaa"));
        Ui.Element("Dot", c.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10)).Picture(ShapeTextures.Disc(assets), Color.Hex("#ffffffdd"));
    }

    private static void BuildHealthBars(Transform canvas)
    {
        var bars = Ui.Stretched("HealthBars", canvas);
        bars.AddComponent<HealthManager>().healthBar = HealthManager.DefaultBar;
    }

    private static void BuildRadar(Transform canvas)
    {
        var radar = Ui.Element("Radar", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(2 * Radar.HalfWidth, 2 * Radar.Radius));
        // Marker is handed over as a method, not called, so Radar can create markers itself when
        // it needs them.
        radar.AddComponent<Radar>().g2 = Marker;
    }

    /// <summary>An enemy marker: a red chevron pointing right (rotation 0) on a dark disc.</summary>
    public static GameObject Marker()
    {
        var m = GameObject.CreateUi("RadarMarker");
        ((RectTransform)m.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(84, 84));
        // The corner radius of 42 is half the 84 side, which turns the square into a disc.
        m.AddComponent(new Image { Color = Color.Hex("#0b0f17aa"), CornerRadius = 42, IgnoresPointer = true });
        foreach (float angle in new[] { 40f, -40f })
        {
            // Each bar is shifted opposite to its tilt so the right ends meet: the 40 degree bar,
            // centred at (4, -11), has its right end near (20, 2), and the other mirrors it near
            // (20, -2).
            var bar = Ui.Element("Chevron", m.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(4, angle > 0 ? -11 : 11), new(42, 14));
            bar.Panel(Palette.Red, 7, takesPointer: false);
            bar.Transform.LocalRotation = VectorMath.Euler(0, 0, angle);
        }
        return m;
    }

    private static void BuildTimers(Transform canvas, ResourceStore assets)
    {
        // A launcher's countdown is a tag on the launcher itself (or on its edge marker while it is out of view).
        var holder = Ui.Stretched("Timers", canvas);
        // Three countdowns can show at once; when a further owner asks, TimerManager takes a label
        // from one that holds it.
        var labels = new Text[3];
        for (int i = 0; i < labels.Length; i++)
        {
            var slot = Ui.Element("MissileTimer", holder.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(210, 70));
            slot.Panel(Color.Hex("#0b0f17"), 35, takesPointer: false);
            Ui.Element("Fuse", slot.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(30, 0), new(22, 22)).Panel(Palette.Red, 11, takesPointer: false);
            // The left inset of 44 clears the fuse dot, which ends at 41. The label must stay a
            // direct child of the tag, because CountdownTags moves and shows the label's parent.
            labels[i] = Ui.Stretched("Time", slot.Transform, 44, 0, 10, 0).Label("", 44, CountdownColour, outline: 0f);
            slot.SetActive(false);
        }
        // Sits on the same object as TimerManager, which it finds with GetComponent. It looks in
        // LateUpdate and retries until found, so being added first does no harm.
        holder.AddComponent<CountdownTags>();
        var hostage = Ui.Element("HostageHealth", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -212), new(560, 78));
        hostage.Panel(Glass, 39, takesPointer: false);
        Ui.Element("Caption", hostage.Transform, new(0f, 0.5f), new(0f, 0.5f), new(26, 0), new(180, 60)).Label("HOSTAGE", 34, Palette.Cream, TextAlign.MiddleLeft);
        var track = Ui.Element("Track", hostage.Transform, new(1f, 0.5f), new(1f, 0.5f), new(-24, 0), new(320, 30));
        track.Panel(Color.Hex("#00000088"), 15, takesPointer: false);
        var fill = Ui.Stretched("Fill", track.Transform, 4, 4, 4, 4)
            .AddComponent(new Image { Color = HealthGreen, Type = ImageType.Filled, FillMethod = FillKind.Horizontal, IgnoresPointer = true });
        // Hidden until TimerManager.CreateFill opens the display for a hostage.
        hostage.SetActive(false);
        // The labels are set in the initializer because TimerManager's OnCreated sizes its timer
        // array from allSlots and hides each label.
        holder.AddComponent(new TimerManager { allSlots = labels, healthObject = hostage, fill = fill });
    }

    private static void BuildHeadShot(Transform canvas)
    {
        var holder = Ui.Element("HeadShot", canvas, new(0.5f, 0.64f), new(0.5f, 0.5f), Vector2.Zero, new(700, 140));
        // The badge is a child of the holder because HeadShotBadge switches it off between plays,
        // while the component itself has to keep updating.
        var badge = Ui.Stretched("Badge", holder.Transform);
        var group = badge.AddComponent(new CanvasGroup { BlocksPointer = false });
        Ui.Stretched("Label", badge.Transform).Label("HEADSHOT!", 104, Palette.Gold, outline: 9f);
        var radar = holder.Transform.Root.GameObject.GetComponentInChildren<Radar>(true);
        var shot = holder.AddComponent(new HeadShotBadge { badge = badge, group = group });
        // Without a radar under this root the badge is still built but stays unlinked.
        if (radar != null) radar.headShot = shot;
    }
}
