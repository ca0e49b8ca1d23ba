/*
 * Checks how level designs become layouts of named nodes, and that the data files in the assets
 * folder match the design code. Record turns short text tokens into a LevelData, Map loads the map
 * it is placed on, and CreateAllItems.Build combines them into a tree. That tree's first child
 * holds the stages and its second the waves, which the tests read by position and name. The last
 * test runs the whole design and compares its JSON with the stored files.
 */
using System.Text.Json;
using Ironyard.Content.Levels;
using Ironyard.Game.Scenes.Maps;
using static Ironyard.Game.Level.LevelDescription;

namespace Ironyard.Content.Tests.Levels;

public class CreateAllItemsTests
{
    private static readonly string Assets = Program.AssetsFolder([]);

    private static MapData Map(int id) =>
        JsonSerializer.Deserialize<MapData>(File.ReadAllText(Path.Combine(Assets, "data", "maps", $"Map{id}.json")))!;

    /// <summary>
    /// Each string is one wave, its enemies separated by single spaces: "P.N.1 D.N.1" is a wave of
    /// two. A malformed token throws in LevelCatalogueDesign.Parse before any layout is built.
    /// waveId needs an entry for each wave, here always 1.
    /// </summary>
    private static LevelData Record(params string[] waves) => new()
    {
        allEnemyData = waves.Select(w => new EnemyDataWave { enemyTypeInWave = w.Split(' ').Select(LevelCatalogueDesign.Parse).ToArray() }).ToArray(),
        waveId = waves.Select(_ => 1).ToArray(),
    };

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(6, 5)]
    public void A_record_gets_one_stage_fewer_than_its_waves_and_at_least_one(int waves, int stages)
    {
        var record = Record(Enumerable.Repeat("P.N.1 D.N.1 M.N.1", waves).ToArray());
        var layout = CreateAllItems.Build(3, record, Map(1));
        var points = layout.Children[0];
        // Two waves give one stage and six give five; a single wave still gets Step1, which must
        // exist because it holds the PlayerSpawn.
        Assert.Equal(Enumerable.Range(1, stages).Select(k => $"Step{k}"), points.Children.Select(s => s.Name));
        Assert.Equal("PlayerSpawn", points.Children[0].Children[0].Name);
        Assert.Equal(waves, layout.Children[1].Children.Count);
        // The nodes keep the order of the tokens: P becomes AE, D becomes HAA and M becomes MAA.
        Assert.All(layout.Children[1].Children, w => Assert.Equal(["AE", "HAA", "MAA"], w.Children.Select(c => c.Name)));
    }

    [Fact]
    public void Each_kind_of_enemy_gets_the_path_its_code_reads()
    {
        var layout = CreateAllItems.Build(2, Record("P.HW.2 D.N.1 M.N.1 K.J.1"), Map(2));
        // The children follow the record's order, so indices 0 to 3 are the P, D, M and K enemies.
        var wave = layout.Children[1].Children[0].Children;
        Assert.Equal(["Start", "End"], wave[0].Children.Select(c => c.Name)); // a soldier: where it fights, where it ducks
        Assert.True(wave[1].Children.Count >= 1 && wave[1].Children.All(c => c.Name.StartsWith("Way", StringComparison.Ordinal)));
        Assert.Single(wave[2].Children); // a launcher stays where it stands
        Assert.Equal(["Start", "End"], wave[3].Children.Select(c => c.Name));
    }

    [Fact]
    public void A_wave_that_needs_more_room_than_its_fighting_position_has_is_refused_by_name()
    {
        // All three launchers go into one wave, so they compete for the spots of a single position
        // on map 1.
        var crowded = Record(string.Join(' ', Enumerable.Repeat("M.N.1", 3)));
        var e = Assert.Throws<InvalidOperationException>(() => CreateAllItems.Build(1, crowded, Map(1)));
        Assert.Contains("launcher spots", e.Message);
    }

    /// <summary>
    /// In turn: the grade is missing, the type is unknown, the animation is unknown, and the grade
    /// is no number.
    /// </summary>
    [Theory]
    [InlineData("P.N")]
    [InlineData("Q.N.1")]
    [InlineData("P.ZZ.1")]
    [InlineData("P.N.x")]
    public void Design_tokens_that_are_not_type_animation_grade_are_refused(string token) =>
        Assert.Throws<FormatException>(() => LevelCatalogueDesign.Parse(token));

    [Fact]
    public void The_committed_catalogues_and_layouts_are_what_the_design_builds_now()
    {
        // The comparison is of exact text, so a change to the design, to the layout code or to the
        // JSON options fails here until the files are written again. The layouts also depend on
        // the map files, which are read afresh for each level.
        var (levels, waves) = LevelCatalogueDesign.Build();
        Assert.Equal(JsonSerializer.Serialize(levels, LevelGenerator.Json), File.ReadAllText(Path.Combine(Assets, "data", "catalogues", "levels.json")));
        Assert.Equal(JsonSerializer.Serialize(waves, LevelGenerator.Json), File.ReadAllText(Path.Combine(Assets, "data", "catalogues", "waves.json")));
        for (int n = 1; n <= levels.Length; n++)
        {
            // Level files are numbered from 1 while both arrays start at 0. The level's own MapId
            // chooses the map, so several levels may share one.
            var layout = CreateAllItems.Build(n, levels[n - 1], Map(levels[n - 1].MapId), LevelCatalogueDesign.All[n - 1].Start);
            Assert.True(JsonSerializer.Serialize(layout, LevelGenerator.Json) == File.ReadAllText(Path.Combine(Assets, "data", "levels", $"{n}.json")),
                $"layout {n} is stale: run the levels command");
        }
    }
}
