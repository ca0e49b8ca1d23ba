using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Audio;

using Ironyard.Game.Level;
using Ironyard.Game.Level.Hud;

namespace Ironyard.Game.Scenes;

/// <summary>
/// Puts a level into a map scene, in the order the pieces need each other: the head-up display and
/// the panels (the kill counters must exist when the driver starts), the player with its view and
/// health, the layout of the current level with its driver, and the hostage on the layout's spots.
/// </summary>
public static class LevelFrame
{
    public const string HostageSpots = "HostageSpots";

    /// <summary>The level's canvas made detached: its root, the display's parts and the flow's manager.</summary>
    public sealed record LevelCanvas(GameObject Root, HudParts Hud, GamePlayManager Manager);

    /// <summary>
    /// Builds the level's frame; returns the layout root (with its <see cref="LevelTask"/>). A canvas or a
    /// hostage made ahead during the loading wait is added in its place, or made here when null.
    /// </summary>
    public static GameObject Build(Runtime runtime, LevelCanvas? canvas = null, GameObject? hostage = null)
    {
        canvas ??= BuildCanvas(runtime);
        var hud = canvas.Hud;
        runtime.Add(canvas.Root);
        ThreatScene.AddTo(runtime);
        // The fight has its own loop, quieter than the board's so shots and voices stay on top.
        BackGroundMusic.AddTo(runtime, BackGroundMusic.LevelMusic, 0.4f);

        var player = runtime.FindWithTag(LevelTask.PlayerTag) ?? runtime.Add(Player());
        var stats = player.GetComponent<PlayerStats>() ?? player.AddComponent<PlayerStats>();
        stats.healthUISlider = hud.HealthSlider;
        stats.damageScreenFX = hud.DamageTint;
        if (player.GetComponent<AutoSteer>() == null) player.AddComponent<AutoSteer>();
        if (player.GetComponent<WeaponManager>() == null) player.AddComponent<WeaponManager>();

        var hostageComponent = HostageModel.Create(runtime, hostage);

        var layout = CreateLayout(runtime);
        var spots = layout.Transform.Find(HostageSpots);
        if (spots != null) hostageComponent.allLocation = spots.Children.ToArray();
        if (layout.GetComponent<LevelTask>() == null) layout.AddComponent<LevelTask>();
        return layout;
    }

    /// <summary>The head-up display, the panels of the flow bound to its manager, and the toasts, detached.</summary>
    public static LevelCanvas BuildCanvas(Runtime runtime)
    {
        var assets = runtime.Assets;
        var canvas = Engine.UI.Canvas.Create("LevelCanvas", sortOrder: 10);
        var ct = canvas.Transform;
        var hud = LevelHud.Build(ct, assets, MobileInputRig.RingRadius);
        hud.LevelName.GameObject.AddComponent<ShowLevel>();
        var manager = new GameObject("GamePlayManager", rect: true);
        ((RectTransform)manager.Transform).Stretch();
        manager.Transform.SetParent(ct, false);
        var gm = manager.AddComponent<GamePlayManager>();
        gm.fly = FloatingText;
        LevelPanels.Build(ct, assets, gm, hud);
        // Toasts over everything of the level (why a tap was refused, a video that could not play), low
        // on the screen, below the cards of the level's panels so no title is covered.
        ToastBuilder.Build(ct, runtime, 0.12f);
        return new LevelCanvas(canvas, hud, gm);
    }

    /// <summary>The current level's layout, made by the level loader (which also resolves the level's record).</summary>
    private static GameObject CreateLayout(Runtime runtime)
    {
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        runtime.Add(loader.GameObject);
        return loader.layout!;
    }

    /// <summary>Serves a bare layout (one stage with its start point, no waves) for a level number that has no stored layout;
    /// a default family, so the stored layouts and any test's own always come first.</summary>
    public static void RegisterTemplates(Runtime runtime) =>
        runtime.Templates.RegisterDefaultFamily(LevelLayout.TemplatePrefix, (_, name) =>
            int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int _) ? BareLayout(name) : null);

    private static GameObject BareLayout(string name)
    {
        var root = new GameObject(name);
        var stages = GameObject.Create(LayoutNode.PlayerPoints, root.Transform);
        var step = GameObject.Create("Step1", stages.Transform);
        GameObject.Create("Start", step.Transform);
        GameObject.Create(LayoutNode.Waves, root.Transform);
        return root;
    }

    /// <summary>The player: a body tagged "Player" whose child 0 is the view with the main camera.</summary>
    public static GameObject Player()
    {
        var player = new GameObject("Player") { Tag = LevelTask.PlayerTag };
        var view = GameObject.Create("View", player.Transform);
        view.Tag = "MainCamera";
        view.AddComponent(new Camera { FieldOfView = 60f });
        return player;
    }

    /// <summary>A floating damage number.</summary>
    public static GameObject FloatingText()
    {
        var go = GameObject.CreateUi("FloatingText");
        ((RectTransform)go.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(240, 80));
        go.AddComponent(new Text { FontSize = 50, Color = DamageNumber.Colour, OutlineWidth = 6, OutlineColor = DamageNumber.Edge });
        go.AddComponent<DamageNumber>();
        return go;
    }
}

/// <summary>
/// A damage number: it pops out beside the point that was hit and drifts up and away from it, to the
/// left and right in turn, so the numbers of a burst fan out instead of stacking over the crosshair.
/// Fades out over its last part; unscaled clock.
/// </summary>
public sealed class DamageNumber : Component
{
    public const float Seconds = 0.9f;
    /// <summary>Its own colour, apart from the gold of coins: a hot coral on a dark edge.</summary>
    public static readonly Color Colour = Color.Hex("#ff7d66");
    public static readonly Color Edge = Color.Hex("#1a0b08");
    /// <summary>Where it starts, beside the hit point (canvas units; x away from the aim).</summary>
    public static readonly Vector2 StartOffset = new(70f, 50f);
    private static readonly Vector2 Speed = new(240f, 300f);

    private static int next;
    private float age;
    private float side;

    static DamageNumber() => GameStatics.Register(() => next = 0);

    protected override void Start()
    {
        side = next++ % 2 == 0 ? 1f : -1f;
        Transform.Position += new Vector3(StartOffset.X * side, StartOffset.Y, 0);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        age += dt;
        float slow = 1f - Mathf.Clamp01(age / Seconds) * 0.7f;
        Transform.Position += new Vector3(Speed.X * side * slow * dt, Speed.Y * slow * dt, 0);
        float pop = age < 0.12f ? 1.35f - 0.35f * age / 0.12f : 1f;
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        float fade = 1f - Mathf.Clamp01((age - Seconds * 0.55f) / (Seconds * 0.45f));
        // The outline follows the text's own alpha.
        if (GetComponent<Text>() is { } t) t.Color = t.Color with { a = fade };
        if (age >= Seconds) Runtime.Destroy(GameObject);
    }
}
