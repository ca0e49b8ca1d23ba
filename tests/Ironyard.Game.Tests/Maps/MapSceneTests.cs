/*
 * Opens map scenes on the headless host and checks what the level loader, the map builder and the
 * debug view put into them. OpenLevel carries the shared route: launch, reach the first map scene,
 * choose a level, then load the scene named by that level's MapId. Scene tests go through it and
 * inspect live objects, while the last two tests skip scene loading and call MapWorld.Read and
 * then MapWorld.Build for the ids from 1 to MapCount. The current level and the debug flags are
 * static, so the order in which they are set around building and launching the host matters.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Level;
using Ironyard.Game.Scenes.Maps;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Maps;

public class MapSceneTests
{
    private static GameHost OpenLevel(int level) => OpenLevel(new GameHost(), level);

    /// <summary>
    /// Takes a host the caller has already built, so that static settings can be made between
    /// construction and launch.
    /// </summary>
    private static GameHost OpenLevel(GameHost game, int level)
    {
        game.Launch();
        game.RunUntilScene(SceneNames.Map1);
        // Set after the launch has reached its own map, since a first launch picks a level itself,
        // and before LoadScene, since the loader reads the number while the scene comes up.
        LevelLoader.CurrentLevel = level;
        string scene = SceneNames.Map(LevelDescription.me!.allLevels[level - 1].MapId);
        game.Runtime.LoadScene(scene);
        game.Host.RunFrames(2);
        Assert.Equal(scene, game.Scene);
        return game;
    }

    /// <summary>
    /// Level 21 is meant to be the last entry, where the count of enemies must match exactly; the
    /// other two accept a smaller count.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(8)]
    [InlineData(20)]
    public void A_map_scene_shows_its_map_from_the_first_point_of_the_level_path(int level)
    {
        var game = OpenLevel(level);
        var rt = game.Runtime;
        var loader = rt.FindObjectOfType<LevelLoader>()!;
        var layout = loader.layout!;
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), layout.Name);
        var record = LevelDescription.me!.allLevels[level - 1];
        Assert.Same(record, LevelDescription.me.currentLevelData);
        // The stored layout, not a stand-in: one wave object per wave, one spawn point per enemy.
        var waves = layout.Transform.Find(LayoutNode.Waves)!;
        // Compares two sequences in order, so a missing wave, an extra wave or a wave with the
        // wrong number of spawn points fails here.
        Assert.Equal(record.allEnemyData.Select(w => w.enemyTypeInWave.Length), waves.Children.Select(w => w.ChildCount));
        // Kinds of enemy the game cannot make yet are left out of the count; riflemen always are made.
        int enemies = record.allEnemyData.Sum(w => w.enemyTypeInWave.Length);
        Assert.InRange(LevelTask.me!.Total, 1, enemies);
        if (level == LevelDescription.me.allLevels.Length) Assert.Equal(enemies, LevelTask.me.Total);

        // Path points are nested as PlayerPoints, then stage, then point, so this is the first
        // point of the first stage.
        var first = layout.Transform.Find(LayoutNode.PlayerPoints)!.GetChild(0).GetChild(0);
        var player = rt.FindWithTag("Player")!;
        // The player's origin sits 0.8 above the path point. The small tolerance absorbs float
        // error from the transform chain.
        Assert.True(Vector3.Distance(first.Position + new Vector3(0, 0.8f, 0), player.Transform.Position) < 1e-4f);
        // For unit vectors a dot product above 0.9999 means the two directions differ by less than
        // about 0.8 degrees.
        Assert.True(Vector3.Dot(first.Forward, player.Transform.Forward) > 0.9999f);
        var camera = Camera.Main!;
        Assert.Same(player.Transform, camera.Transform.Parent);
        Assert.Equal(0, camera.Transform.SiblingIndex);

        var meshes = rt.FindObjectsOfType<MeshRenderer>();
        Assert.NotEmpty(meshes);
        // The pattern also fails on a null mesh, so a renderer whose mesh did not load is caught
        // together with an empty one.
        Assert.All(meshes, m => Assert.True(m.Mesh is { TriangleCount: > 0 }));
        var floors = rt.FindObjectsOfType<Floor>();
        Assert.NotEmpty(floors);
        // The ray casts further down are masked to the Default layer, so a floor on another layer
        // would be missed by them.
        Assert.All(floors, f => Assert.Equal(Layers.Default, f.GameObject.Layer));
        Assert.True(rt.FindObjectsOfType<MapCollider>().Count(c => c.Kind == MapBox.Cover) > 20, "the map has cover to build colliders from");
        Assert.All(rt.FindObjectsOfType<MapCollider>(), c => Assert.Equal(c.Size, c.GameObject.GetComponent<BoxCollider>()!.Size));

        // A floor cast from above any path point lands on the ground at its height.
        foreach (var point in layout.Transform.Find(LayoutNode.PlayerPoints)!.Children.SelectMany(s => s.Children))
        {
            // The ray starts half a unit above the point because one starting exactly on the floor
            // plane could miss it. The hit must then be within 0.001 of the point's height and
            // belong to a Floor, so a box standing over the path fails the test.
            Assert.True(Physics.Raycast(point.Position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 10f, Layers.Mask("Default")), $"no floor under {point.GameObject.Name}");
            Assert.True(MathF.Abs(hit.Point.Y - point.Position.Y) < 1e-3f);
            Assert.NotNull(hit.Collider.GetComponent<Floor>());
        }
        var light = rt.FindObjectOfType<SceneLighting>()!;
        Assert.True(light.Lighting.FogEnabled);
    }

    [Fact]
    public void The_debug_view_draws_the_path_and_spawn_points_on_D_and_walks_the_fighting_positions()
    {
        LevelPathView.ShowAtStart = false;
        var game = new GameHost(); // its store resets the game's statics, the aids among them
        using var aids = Ironyard.Game.Services.DeveloperAids.On();
        // The host was built by hand so the aids could be switched on after its reset and before
        // the scene loads; the one-argument OpenLevel would leave no room for that.
        OpenLevel(game, 5);
        var view = game.Runtime.FindObjectOfType<LevelPathView>()!;
        game.Host.RunFrames(1);
        Assert.False(view.Shown);
        // Other things in the scene may draw lines, so the marks are measured as the growth over
        // this count.
        int before = CountLines(game.Runtime);

        game.Host.Pointer.PressKey(Key.D);
        Assert.True(view.Shown);
        var layout = game.Runtime.FindObjectOfType<LevelLoader>()!.layout!.Transform;
        int points = layout.Find(LayoutNode.PlayerPoints)!.Children.Sum(s => s.ChildCount);
        int spawns = layout.Find(LayoutNode.Waves)!.Children.Sum(w => w.ChildCount);
        Assert.True(CountLines(game.Runtime) - before >= points + spawns, "a mark for every path point and spawn point");

        var stages = layout.Find(LayoutNode.PlayerPoints)!;
        game.Host.Pointer.PressKey(Key.Right);
        // One press of Right goes from the first point of stage 0 to that stage's last point,
        // passing over the points between them.
        var second = stages.GetChild(0).GetChild(stages.GetChild(0).ChildCount - 1);
        var player = game.Runtime.FindWithTag("Player")!.Transform;
        Assert.True(Vector3.Distance(second.Position + new Vector3(0, 0.8f, 0), player.Position) < 1e-4f);

        game.Host.Pointer.PressKey(Key.D);
        Assert.False(view.Shown);
        // The flag is static, so it is left off for tests that run later in the same process.
        LevelPathView.ShowAtStart = false;
    }

    private static int CountLines(Runtime rt) => rt.FindObjectsOfType<LineRenderer>().Count;

    [Fact]
    public void The_way_home_from_the_training_map_still_leads_to_the_board_and_on_to_level_one()
    {
        var host = new GameHost();
        // Going home asks for an interstitial; with none to fill, nothing holds the switch.
        Game.Services.Ads.AdController.ServiceFactory = rt => new Game.Platform.Ads.SimulatedAdService(rt, Game.Platform.Ads.AdMode.NoFill);
        var game = host.Launch();
        Assert.True(game.RunUntilScene(SceneNames.Map1), $"in {game.Scene} at {game.Runtime.Clock}");
        // A first launch plays the last catalogue entry as its training level; going home from it
        // moves the number on to 1.
        Assert.Equal(LevelDescription.me!.allLevels.Length, LevelLoader.CurrentLevel);
        GamePlayManager.me!.Home(); // the first level has no pause; its end panel's home button leads here
        Assert.True(game.RunUntilScene(SceneNames.Merge), $"in {game.Scene}");
        Assert.Equal(1, LevelLoader.CurrentLevel);
    }

    [Fact]
    public void Each_map_reads_its_meshes_and_builds_its_world()
    {
        // How long it takes is the bench's figure ("Ironyard.Bench maps"), not a test's.
        var game = new GameHost().Launch();
        for (int id = 1; id <= SceneNames.MapCount; id++)
        {
            // The launch has shown only the loading scene, so every map's files are really read and inflated here.
            var data = MapWorld.Read(game.Runtime, id)!;
            // A mesh listed by the map but absent from the assets comes back null, and this names
            // the fault before Build has to deal with it.
            foreach (var path in data.Meshes) Assert.NotNull(game.Runtime.Assets.Mesh(path));
            var world = MapWorld.Build(game.Runtime, data);
            Assert.Equal("Map", world.Name);
        }
    }
    [Fact]
    public void Each_maps_scenery_is_drawn_as_ground_tiles_holding_all_of_its_triangles()
    {
        var game = new GameHost().Launch();
        for (int id = 1; id <= SceneNames.MapCount; id++)
        {
            var data = MapWorld.Read(game.Runtime, id)!;
            var world = MapWorld.Build(game.Runtime, data);
            var tiles = world.Transform.Find("Scenery")!.GameObject.GetComponentsInChildren<TiledMeshRenderer>().SelectMany(r => r.Tiles).ToList();
            int whole = data.Meshes.Sum(path => game.Runtime.Assets.Mesh(path)!.TriangleCount);
            // More tiles than meshes means at least one mesh was split.
            Assert.True(tiles.Count > data.Meshes.Count, $"map {id} is drawn in {tiles.Count} pieces");
            // Equal totals show that cutting along tile borders neither drops a triangle nor
            // counts it in two tiles.
            Assert.Equal(whole, tiles.Sum(t => t.TriangleCount));
        }
    }
}
