/*
 * Loads the level and wave catalogues once, then reads each level's layout and map from disk as
 * the tests need them. The tests go from the records alone, through the match between record and
 * layout, to geometry: standing on the floor, lines of sight and the hostages' room to move. The
 * geometric tests rely on the order the matching test checks, because they pair enemies with spawn
 * points, and escorts with spots, by index. Most checks put the level number in their message, so
 * a failure points to the data to correct.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Resources;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Level;
using Ironyard.Game.Scenes.Maps;
using Ironyard.Game.Core;
using static Ironyard.Game.Level.LevelDescription;

namespace Ironyard.Game.Tests.Levels;

/// <summary>
/// The committed catalogues, layouts and maps hold everything the level driver trusts without checking:
/// one entry per wave everywhere, wave numbers in range, valid enemy combinations, hostage escorts over
/// consecutive waves, a layout that matches its record, and every resource it names on disk.
/// </summary>
public class LevelContentTests
{
    /// <summary>
    /// Static fields are initialised in the order written, and Read uses this folder, so it has to
    /// stay above the two catalogues.
    /// </summary>
    private static readonly string Assets = AssetFolder.Find();
    private static readonly LevelData[] Levels = LevelDescription.Load(Read("data/catalogues/levels.json"));
    private static readonly WaveDescription.Wave[] Waves = WaveDescription.Load(Read("data/catalogues/waves.json"));

    private static string Read(string relative) => File.ReadAllText(Path.Combine(Assets, relative));

    /// <summary>
    /// Layout files are numbered from 1 like the levels. An empty one throws here with its number
    /// instead of failing later as a null.
    /// </summary>
    private static LayoutNode Layout(int n) =>
        LevelLayout.Parse(Read($"data/levels/{n}.json")) ?? throw new InvalidDataException($"layout {n} is empty");

    private static MapData Map(int id) => MapWorld.Parse(Read($"data/maps/Map{id}.json"))!;

    [Fact]
    public void The_catalogue_has_ordinary_levels_then_the_training_level_on_the_first_map()
    {
        Assert.True(Levels.Length >= 2, "at least one ordinary level and the training level");
        // Twenty ordinary levels plus the training level, which must be last; adding a level means
        // changing this number.
        Assert.Equal(21, Levels.Length);
        var training = Levels[^1];
        Assert.Equal(1, training.MapId);
        Assert.All(training.allEnemyData.SelectMany(w => w.enemyTypeInWave), e =>
        {
            Assert.Equal(EnemyType.P, e.enemyType);
            Assert.Equal(EnemyAnimation.N, e.enemyAnimation);
            Assert.Equal(1, e.enemyLevel);
        });
        Assert.Null(training.hostages);
    }

    [Fact]
    public void Every_record_has_one_entry_per_wave_and_its_wave_records_match_its_enemies()
    {
        for (int n = 1; n <= Levels.Length; n++)
        {
            var level = Levels[n - 1];
            int waves = level.waveId.Length;
            Assert.True(waves > 0, $"level {n} has waves");
            Assert.Equal(waves, level.allEnemyData.Length);
            Assert.NotNull(level.startPlayer);
            Assert.Equal(waves, level.startPlayer!.Length);
            for (int w = 0; w < waves; w++)
            {
                // Wave ids count from 1, hence the subtraction when the record is looked up below.
                Assert.InRange(level.waveId[w], 1, Waves.Length);
                var enemies = level.allEnemyData[w].enemyTypeInWave;
                Assert.NotEmpty(enemies);
                var weights = Waves[level.waveId[w] - 1].EnemyLevels;
                // Weights and enemies are paired by position, so the two lengths must be equal.
                Assert.True(weights.Length == enemies.Length, $"level {n} wave {w + 1}: {weights.Length} weights for {enemies.Length} enemies");
                Assert.All(weights, x => Assert.True(x > 0));
                // The value is an index into this wave's enemies, so it must stay below their
                // number.
                Assert.InRange(level.startPlayer[w], 0, enemies.Length - 1);
                foreach (var e in enemies)
                {
                    Assert.True(Enum.IsDefined(e.enemyType) && Enum.IsDefined(e.enemyAnimation), $"level {n}: {e.enemyType}/{e.enemyAnimation}");
                    // GetValid returns the animation to use for a type; getting the same one back
                    // means the pair is allowed as written.
                    Assert.True(GetValid(e.enemyType, e.enemyAnimation) == e.enemyAnimation, $"level {n} wave {w + 1}: {e.Name} is not a valid combination");
                    Assert.InRange(e.enemyLevel, 1, 4);
                }
            }
            Assert.True(level.TimeDifficulty > 0f && level.HPDifficulty > 0f);
        }
    }

    [Fact]
    public void Hostage_escorts_run_over_consecutive_existing_waves_in_play_order()
    {
        bool any = false;
        for (int n = 1; n <= Levels.Length; n++)
        {
            var level = Levels[n - 1];
            // Starting at -1 lets the first escort begin at wave 0. After an escort over waves 0
            // and 1, the next must begin at 2 or later; one beginning at 1 would overlap and fail.
            int last = -1;
            foreach (var h in level.hostages ?? [])
            {
                any = true;
                Assert.NotEmpty(h.waveIndices);
                Assert.True(h.waveIndices[0] > last, $"level {n}: escorts overlap or are out of order");
                for (int i = 0; i < h.waveIndices.Length; i++)
                {
                    Assert.InRange(h.waveIndices[i], 0, level.waveId.Length - 1);
                    if (i > 0) Assert.True(h.waveIndices[i] == h.waveIndices[i - 1] + 1, $"level {n}: escort waves {string.Join(",", h.waveIndices)} are not consecutive");
                }
                last = h.waveIndices[^1];
            }
        }
        // Without this the test would pass with nothing checked if no level had an escort.
        Assert.True(any, "some level has a hostage escort");
    }

    [Fact]
    public void Every_kind_of_enemy_appears_and_the_weakest_gun_allowed_rises_with_the_board()
    {
        // The training level is left out, since it holds a single kind of enemy and its gun need
        // not follow the rising order.
        var ordinary = Levels[..^1];
        var kinds = ordinary.SelectMany(l => l.allEnemyData).SelectMany(w => w.enemyTypeInWave).Select(e => e.enemyType).ToHashSet();
        Assert.Equal(Enum.GetValues<EnemyType>().ToHashSet(), kinds);

        int guns = System.Text.Json.JsonDocument.Parse(Read("data/catalogues/guns.json")).RootElement.GetArrayLength();
        for (int i = 0; i < Levels.Length; i++) Assert.InRange(Levels[i].MinimumGun, 1, guns);
        // Neighbouring levels may ask for the same gun; the check after the loop makes sure that
        // the requirement rises overall.
        for (int i = 1; i < ordinary.Length; i++) Assert.True(ordinary[i].MinimumGun >= ordinary[i - 1].MinimumGun, $"level {i + 1} asks for a weaker gun than level {i}");
        Assert.True(ordinary[^1].MinimumGun > ordinary[0].MinimumGun);
    }

    [Fact]
    public void Every_map_named_is_a_scene_with_its_description_and_meshes_on_disk()
    {
        foreach (int id in Levels.Select(l => l.MapId).Distinct())
        {
            Assert.InRange(id, 1, SceneNames.MapCount);
            var map = Map(id);
            Assert.NotEmpty(map.Meshes);
            var store = new MeshStore(Assets);
            // The pattern rejects a missing mesh as well as one without triangles.
            foreach (var path in map.Meshes) Assert.True(store.Get(path) is { TriangleCount: > 0 }, $"{path} is not a mesh");
            Assert.Contains(map.Colliders, b => b.Kind == MapBox.Ground);
            Assert.True(map.Stations.Count >= 2);
        }
        Assert.Equal(3, Levels.Select(l => l.MapId).Distinct().Count());
    }

    [Fact]
    public void Every_layout_matches_its_record_stage_by_stage_and_spawn_point_by_spawn_point()
    {
        for (int n = 1; n <= Levels.Length; n++)
        {
            var level = Levels[n - 1];
            var root = Layout(n);
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Name);
            Assert.Equal(LayoutNode.PlayerPoints, root.Children[0].Name);
            Assert.Equal(LayoutNode.Waves, root.Children[1].Name);

            int waves = level.waveId.Length;
            var stages = root.Children[0].Children;
            // A stage is the walk between two waves, so four waves need three stages. A level with
            // a single wave still needs one, because the first stage holds the start point.
            Assert.Equal(Math.Max(waves - 1, 1), stages.Count);
            for (int k = 0; k < stages.Count; k++)
            {
                Assert.Equal($"Step{k + 1}", stages[k].Name);
                // The first stage holds the start and at least one point to walk to; later ones at least one.
                Assert.True(stages[k].Children.Count >= (k == 0 ? 2 : 1), $"level {n} stage {k + 1} has {stages[k].Children.Count} points");
            }

            var allWaves = root.Children[1].Children;
            Assert.Equal(waves, allWaves.Count);
            for (int w = 0; w < waves; w++)
            {
                Assert.Equal($"Wave{w + 1}", allWaves[w].Name);
                var enemies = level.allEnemyData[w].enemyTypeInWave;
                // Compares names in order, not just as a set, because spawn points are matched to
                // enemies by index.
                Assert.Equal(enemies.Select(e => e.Name), allWaves[w].Children.Select(c => c.Name));
                for (int e = 0; e < enemies.Length; e++)
                {
                    // Types D and M need one point. The others need two, and the sight test below
                    // reads both.
                    int needed = enemies[e].enemyType switch { EnemyType.D or EnemyType.M => 1, _ => 2 };
                    Assert.True(allWaves[w].Children[e].Children.Count >= needed, $"level {n} wave {w + 1} spawn {e}: a path of {needed} or more points");
                }
            }

            // A missing list and a missing node both count as zero, so a level without escorts may
            // leave out either.
            var spots = root.Child(LayoutNode.HostageSpots);
            Assert.Equal(level.hostages?.Length ?? 0, spots?.Children.Count ?? 0);
        }
    }

    [Fact]
    public void Everyone_stands_on_the_map_floor_and_outside_every_cover_box()
    {
        for (int n = 1; n <= Levels.Length; n++)
        {
            var map = Map(Levels[n - 1].MapId);
            var root = Layout(n);
            var standing = root.Children[0].Children.SelectMany(s => s.Children).ToList();
            foreach (var spawn in root.Children[1].Children.SelectMany(w => w.Children))
            {
                if (spawn.Name.StartsWith('H')) continue; // helicopters fly their points
                standing.Add(spawn);
                // The points of the path are checked along with the spawn itself, since the enemy
                // stands on them too.
                standing.AddRange(spawn.Children);
            }
            standing.AddRange(root.Child(LayoutNode.HostageSpots)?.Children ?? []);
            foreach (var point in standing)
            {
                var p = LevelLayout.Vector(point.Position);
                // The point is lowered by 0.01 and the box widened by 0.02, so one lying exactly
                // on the surface passes and one may float up to 0.03 above it before it fails.
                Assert.True(map.Colliders.Any(b => b.Kind == MapBox.Ground && Inside(b, p with { Y = p.Y - 0.01f }, 0.02f)), $"level {n}: {point.Name} at {p} is off the ground");
                // Cover is tested 0.1 above the feet, so a box whose top is lower than that does
                // not count as standing inside it.
                var cover = map.Colliders.FirstOrDefault(b => b.Kind == MapBox.Cover && Inside(b, p + new Vector3(0, 0.1f, 0), 0f));
                Assert.True(cover == null, $"level {n}: {point.Name} at {p} stands inside {cover?.Name}");
            }
        }
    }

    /// <summary>Where wave <paramref name="wave"/> is fought from: the start for the first, else the last point of the stage walked before it.</summary>
    private static float[] FightingPosition(LayoutNode root, int wave)
    {
        var stages = root.Children[0].Children;
        // Wave 3 is fought from the end of stage index 2. The Min keeps the index on the last
        // stage if there are fewer stages than that.
        return wave == 0 ? stages[0].Children[0].Position : stages[Math.Min(wave - 1, stages.Count - 1)].Children[^1].Position;
    }

    /// <summary>The point the player shoots at: a soldier's chest where it fights, a launcher's rack, a helicopter at its hover.</summary>
    private static Vector3 AimPoint(LayoutNode spawn)
    {
        if (spawn.Name.StartsWith('H') && spawn.Name.Length == 3)
        {
            var hover = spawn.Children[^1].Position;
            // The helicopter hovers over its last point, but its height is measured from the
            // spawn's own position rather than from that point.
            return new Vector3(hover[0], spawn.Position[1] + MapSight.HoverHeight, hover[2]);
        }
        if (spawn.Name.StartsWith('M') && spawn.Name.Length == 3) return MapSight.Above(spawn.Position, MapSight.RackHeight);
        return MapSight.Above(spawn.Children[0].Position, MapSight.ChestHeight);
    }

    [Fact]
    public void Every_enemy_is_in_sight_of_the_fighting_position_its_wave_is_fought_from()
    {
        // Blocked lines are collected and reported together, so one run lists them all instead of
        // stopping at the first.
        var hidden = new List<string>();
        for (int n = 1; n <= Levels.Length; n++)
        {
            var map = Map(Levels[n - 1].MapId);
            var root = Layout(n);
            var waves = root.Children[1].Children;
            for (int w = 0; w < waves.Count; w++)
            {
                var eye = MapSight.Eye(FightingPosition(root, w));
                var enemies = Levels[n - 1].allEnemyData[w].enemyTypeInWave;
                for (int e = 0; e < enemies.Length; e++)
                {
                    var spawn = waves[w].Children[e];
                    // Types M and D offer a single aim point. Other enemies can fight from several
                    // spots, depending on their animation, the player's position and the first two
                    // points of their path, and each spot must be visible.
                    var aims = enemies[e].enemyType is EnemyType.M or EnemyType.D
                        ? [AimPoint(spawn)]
                        : MapSight.FightingSpots(enemies[e].enemyAnimation, FightingPosition(root, w), spawn.Children[0].Position, spawn.Children[1].Position).ToList();
                    foreach (var aim in aims)
                        if (!MapSight.Clear(map, eye, aim)) hidden.Add($"level {n} wave {w + 1}: {spawn.Name} at {aim} from {eye}");
                }
            }
        }
        Assert.True(hidden.Count == 0, "out of sight:\n" + string.Join("\n", hidden));
    }

    /// <summary>
    /// A hostage never stands in the player's way: its spot keeps clear of every point and leg of the
    /// player's walk, and its first steps to fall in beside the walking player (to the left, a step
    /// back) do not pass through the player's place.
    /// </summary>
    [Fact]
    public void Hostages_kneel_and_walk_clear_of_the_player_and_the_gun()
    {
        for (int n = 1; n <= Levels.Length; n++)
        {
            var root = Layout(n);
            if (root.Child(LayoutNode.HostageSpots) is not { } spots) continue;
            // The stages are joined into one path, so the leg from the end of one stage to the
            // first point of the next is checked as well.
            var path = root.Children[0].Children.SelectMany(s => s.Children).Select(p => Flat(p.Position)).ToList();
            for (int h = 0; h < spots.Children.Count; h++)
            {
                var spot = Flat(spots.Children[h].Position);
                for (int i = 0; i < path.Count; i++)
                {
                    // The first point has no leg before it, so the plain distance to it is used.
                    float d = i == 0 ? Vector2.Distance(spot, path[0]) : SegmentDistance(spot, path[i - 1], path[i]);
                    Assert.True(d >= 1.5f, $"level {n}: hostage {h + 1} kneels {d:0.00} from the player's walk");
                }
                // The hostage falls in from where the first wave of its escort is fought, so that
                // is the player's position to test.
                int wave = Levels[n - 1].hostages![h].waveIndices[0];
                var stand = FightingPosition(root, wave);
                var player = Flat(stand);
                var facing = spot - player;
                // If the spot coincides with the player there is no direction to normalise, which
                // would give NaN, so the view is taken to be along world Z.
                facing = facing.Length() > 1e-4f ? Vector2.Normalize(facing) : Vector2.UnitY;
                // A quarter turn clockwise seen from above: facing (0, 1) gives right (1, 0).
                var right = new Vector2(facing.Y, -facing.X);
                // The offset is relative to the player, its X measured to the right and its Y
                // forward, so it turns with the facing.
                var follow = player + right * HostageEscort.FollowOffset.X + facing * HostageEscort.FollowOffset.Y;
                float pass = SegmentDistance(player, spot, follow);
                Assert.True(pass >= 0.9f, $"level {n}: hostage {h + 1} passes {pass:0.00} from the player to fall in beside it");
            }
        }
    }

    /// <summary>
    /// Drops the height, so the Y of the result is world Z.
    /// </summary>
    private static Vector2 Flat(float[] p) => new(p[0], p[2]);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Two equal ends would divide by zero, so t becomes 0 and the distance is taken to that
        // point. The clamp keeps the nearest point on the segment: for p (3, 6), a (0, 0) and b
        // (0, 2), t is 3 before clamping and 1 after, which gives a distance of 5 to b.
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Inside(MapBox box, Vector3 p, float margin)
    {
        // Undoes the box's yaw around its centre, so a turned box can be tested along its own
        // axes.
        var local = Vector3.Transform(p - new Vector3(box.Center[0], box.Center[1], box.Center[2]), Quaternion.Inverse(VectorMath.Euler(0f, box.Yaw, 0f)));
        // Sizes are full lengths, hence the halves, and a point exactly on the edge counts as
        // inside. With size 2 and margin 0.02 the limit is 1.02 from the centre.
        return MathF.Abs(local.X) <= box.Size[0] / 2f + margin && MathF.Abs(local.Y) <= box.Size[1] / 2f + margin && MathF.Abs(local.Z) <= box.Size[2] / 2f + margin;
    }
}
