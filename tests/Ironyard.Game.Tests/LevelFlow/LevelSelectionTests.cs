/*
 * Checks which level the board offers, how the level list starts a level and how the training
 * level, the last record, is treated. Tests prepare a store, build the board through Board, then
 * tap buttons by name and wait for the map scene. Settings read while a scene is being built must
 * be in place before that scene loads, which is why several tests go back to the board after
 * changing one.
 */
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Tuning;

namespace Ironyard.Game.Tests.LevelFlow;

public class LevelSelectionTests
{
    private static string Caption(LevelFixture level) => level.Runtime.Find("PlayLevel")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The store is filled before the fixture is made, because the fixture keeps an existing
    /// "continue" value and writes its own default only when there is none.
    /// </summary>
    private static LevelFixture Board(int completed, int continues = 2)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("CompletedLevels", completed);
        store.SetInt("continue", continues);
        var level = new LevelFixture(store: store);
        // The board scene was built with the shipped catalogue; build it again with the test one.
        BackToBoard(level);
        return level;
    }

    private static void BackToBoard(LevelFixture level)
    {
        SelectLevel.Load(SceneNames.Merge);
        // The game is already on the board, so waiting for Merge alone would succeed at once with
        // the old scene. Seeing Splash first proves that the board is really rebuilt.
        Assert.True(level.Game.RunUntilScene(SceneNames.Splash, 1f));
        Assert.True(level.Game.RunUntilScene(SceneNames.Merge, 5f));
        level.Host.RunFrames(2);
    }

    /// <summary>
    /// The offer is completed + 1, capped at 20 because record 21 is training: 7 gives level 8,
    /// while 19 and 20 both give level 20. With no level completed and no continues the caption
    /// reads TRAINING, yet the button starts level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "LEVEL 1", 1)]
    [InlineData(0, 0, "TRAINING", 1)]
    [InlineData(7, 2, "LEVEL 8", 8)]
    [InlineData(LevelFixture.Count - 2, 2, "LEVEL 20", LevelFixture.Count - 1)]
    [InlineData(LevelFixture.Count - 1, 2, "LEVEL 20", LevelFixture.Count - 1)]
    public void The_play_button_offers_the_level_after_the_last_completed(int completed, int continues, string caption, int starts)
    {
        var level = Board(completed, continues);
        Assert.Equal(caption, Caption(level));
        level.Host.Pointer.Tap("PlayButton");
        Assert.True(level.Game.RunUntilScene(SceneNames.Map1, 5f));
        Assert.Equal(starts, LevelLoader.CurrentLevel);
    }

    /// <summary>
    /// With 21 records, 5 leads to 6, 20 stays at 20 rather than entering training, and 21 leads to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(LevelFixture.Count - 1, LevelFixture.Count - 1)]
    [InlineData(LevelFixture.Count, 1)]
    public void Next_goes_one_level_on_repeats_the_last_ordinary_level_and_leaves_training_for_level_one(int from, int to) =>
        Assert.Equal(to, SelectLevel.NextAfter(from, LevelFixture.Count));

    [Fact]
    public void Winning_a_replayed_lower_level_saves_it_as_the_last_completed()
    {
        var level = Board(10);
        level.Define(3, new LevelSpec()).Open(3).Begin();
        level.ClearLevel();
        // The saved value is overwritten, not kept as a maximum: it drops from 10 to 3, so the
        // board then offers level 4.
        Assert.Equal(3, level.Store.GetInt("CompletedLevels"));
        Assert.Equal(4, SelectLevel.OfferedLevel());
    }

    [Fact]
    public void The_level_list_numbers_its_buttons_marks_training_and_starts_the_pressed_level()
    {
        var level = Board(4);
        // Unlocked before the list scene loads, so that the list is built with the setting in
        // force.
        GameSettings.me.isUnlocked = true;
        level.Runtime.LoadScene(SceneNames.LevelSelection);
        level.Host.RunFrames(2);
        var buttons = level.Runtime.FindObjectsOfType<SelectLevelOnTap>();
        Assert.Equal(LevelFixture.Count, buttons.Count);
        Assert.Equal(Enumerable.Range(1, LevelFixture.Count), buttons.Select(b => b.Id));
        Assert.Equal("LEVEL 1", buttons[0].GetComponentInChildren<Text>()!.Value);
        Assert.Equal("TRAINING", buttons[^1].GetComponentInChildren<Text>()!.Value);

        level.Host.Pointer.Tap("Level7");
        Assert.True(level.Game.RunUntilScene(SceneNames.Map1, 5f));
        Assert.Equal(7, LevelLoader.CurrentLevel);
        Assert.Equal("LEVEL 7", level.Runtime.Find("LevelTitle")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_list_button_exists_only_when_unlocked(bool unlocked)
    {
        var level = Board(0);
        GameSettings.me.isUnlocked = unlocked;
        // Board has already built the scene with the earlier setting; the button appears or
        // disappears only when the board is built again.
        BackToBoard(level);
        Assert.Equal(unlocked, level.Runtime.Find("LevelListButton") != null);
        if (!unlocked) return;
        level.Host.Pointer.Tap("LevelListButton");
        level.Host.RunFrames(1);
        Assert.Equal(SceneNames.LevelSelection, level.Scene);
    }

    [Fact]
    public void The_training_level_is_named_so_in_its_map()
    {
        var level = new LevelFixture().Open(LevelFixture.Count);
        Assert.Equal("TRAINING", level.Runtime.Find("LevelTitle")!.GetComponent<Text>()!.Value);
        // Training takes a strength of exactly 1 instead of the raised value that level 1 gets
        // from its place in the catalogue.
        Assert.Equal(1f, SelectLevel.enemyStrength);
    }

    [Fact]
    public void Without_a_gun_ever_owned_there_is_no_play_button_until_the_board_reports_one()
    {
        var level = Board(0);
        // This must follow Board, because the fixture's constructor writes 1 to this slot.
        level.Store.SetInt("SlotState1", 0); // an empty board
        Game.Merge.Prop.MaxProp = 0;
        BackToBoard(level);
        var play = level.Runtime.Find("PlayButton")!;
        // The button object still exists without a gun; it is hidden by a zero scale, so Find
        // succeeds and the scale is what has to be checked.
        Assert.Equal(System.Numerics.Vector3.Zero, play.Transform.LocalScale);
        // No frame runs between this assignment and the checks, so setting MaxProp must itself
        // show and select the button.
        Game.Merge.Prop.MaxProp = 3;
        Assert.Equal(System.Numerics.Vector3.One, play.Transform.LocalScale);
        Assert.True(play.GetComponent<SelectLevel>()!.Selected);
    }
}
