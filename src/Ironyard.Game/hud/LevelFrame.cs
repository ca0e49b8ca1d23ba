using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Level;

namespace Ironyard.Game.Hud;

/// <summary>
/// Puts a level into a map scene, in the order the pieces need each other: the head-up display and
/// the panels (the kill counters must exist when the driver starts), the player with its view and
/// health, the layout of the current level with its driver, and the hostage on the layout's spots.
/// </summary>
public static class LevelFrame
{
    public const string HostageSpots = "HostageSpots";

    /// <summary>Builds the level's frame; returns the layout root (with its <see cref="LevelTask"/>).</summary>
    public static GameObject Build(Runtime runtime)
    {
        var assets = runtime.Assets;
        var canvas = Canvas.Create("LevelCanvas", sortOrder: 10);
        var ct = canvas.Transform;
        var hud = LevelHud.Build(ct, assets);
        hud.LevelName.GameObject.AddComponent<ShowLevel>();
        var manager = new GameObject("GamePlayManager", rect: true);
        ((RectTransform)manager.Transform).Stretch();
        manager.Transform.SetParent(ct, false);
        var gm = manager.AddComponent<GamePlayManager>();
        gm.fly = FloatingText;
        LevelPanels.Build(ct, assets, gm, hud);
        // Toasts over everything of the level: why a tap was refused, a video that could not play.
        Scenes.ToastBuilder.Build(ct, runtime);
        runtime.Add(canvas);
        Threats.ThreatScene.AddTo(runtime);
        // The fight has its own loop, quieter than the board's so shots and voices stay on top.
        Services.BackGroundMusic.AddTo(runtime, Services.BackGroundMusic.LevelMusic, 0.4f);

        var player = runtime.FindWithTag(LevelTask.PlayerTag) ?? runtime.Add(Player());
        var stats = player.GetComponent<PlayerStats>() ?? player.AddComponent<PlayerStats>();
        stats.healthUISlider = hud.HealthSlider;
        stats.damageScreenFX = hud.DamageTint;
        if (player.GetComponent<AutoSteer>() == null) player.AddComponent<AutoSteer>();
        if (player.GetComponent<WeaponManager>() == null) player.AddComponent<WeaponManager>();

        var hostageComponent = Hostages.HostageModel.Create(runtime);

        var layout = CreateLayout(runtime);
        var spots = layout.Transform.Find(HostageSpots);
        if (spots != null) hostageComponent.allLocation = spots.Children.ToArray();
        if (layout.GetComponent<LevelTask>() == null) layout.AddComponent<LevelTask>();
        return layout;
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
        go.AddComponent(new Text { FontSize = 54, Color = UI.Palette.Gold, OutlineWidth = 4, OutlineColor = UI.Palette.Outline });
        go.AddComponent<FloatUp>();
        return go;
    }
}

/// <summary>Lifts a floating text and fades it out over a second of the unscaled clock, then removes it.</summary>
public sealed class FloatUp : Component
{
    private float age;

    protected override void Update()
    {
        age += Time.unscaledDeltaTime;
        Transform.Position += new Vector3(0, 160f * Time.unscaledDeltaTime, 0);
        if (GetComponent<Text>() is { } t) t.Color = t.Color with { a = 1f - Mathf.Clamp01(age) };
        if (age >= 1f) Runtime.Destroy(GameObject);
    }
}
