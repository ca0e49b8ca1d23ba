/*
 * Checks what the loadout panel displays and sounds when a level opens. Play seeds the store, taps
 * the board's play button and hands back the enabled panel, while the sound test starts level 2
 * directly through SelectLevel. The display tests vary the highest gun reached and the selected
 * gun, then compare the widgets with LevelTask.GunId, the gun the level recommends, and with that
 * gun's own data.
 */
using Ironyard.Game.Level.Hud;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Tests.Merge;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.LevelFlow;

/// <summary>The loadout panel a level opens with, reached from the board's PLAY.</summary>
public class LoadoutTests
{
    /// <summary>The board with a best level and a chosen gun, then PLAY: the loadout of level 2.</summary>
    private static (Board Board, Loadout Loadout) Play(int maxProp, int? selected)
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: maxProp, seed: s =>
        {
            s.SetInt("CompletedLevels", 1);
            s.SetInt("continue", 2);
            // A null selection leaves SelectedGun unset, and the panel is then expected to show
            // gun 1.
            if (selected is { } gun) s.SetInt("SelectedGun", gun);
        });
        b.Host.Pointer.Tap("PlayButton");
        Assert.True(b.Host.RunUntil(() => b.Game.Runtime.FindObjectOfType<Loadout>() is { IsActiveAndEnabled: true }, 10f), "the level opens with its loadout");
        // The wait ends as soon as the panel is enabled, so two more frames run before a test
        // reads its widgets.
        b.Host.RunFrames(2);
        return (b, b.Game.Runtime.FindObjectOfType<Loadout>()!);
    }

    [Fact]
    public void A_gun_below_the_recommended_one_stands_beside_it_dark_until_the_board_reaches_it()
    {
        var (_, loadout) = Play(maxProp: 1, selected: null);
        int recommended = LevelTask.GunId;
        // Precondition: if the level recommended gun 1, the current gun would already meet it and
        // there would be no second gun to check.
        Assert.True(recommended > 1, "level 2 recommends a gun above the first");
        Assert.True(loadout.recomanndedObject!.ActiveSelf);
        Assert.Equal("LV. 1", loadout.currLevel!.Value);
        Assert.Equal("LV. " + recommended, loadout.minLevel!.Value);
        Assert.Equal(GunDiscription.Data(recommended).displayName.ToUpperInvariant(), loadout.minName!.Value);
        Assert.Same(GunDiscription.MyImage(recommended), loadout.minImg!.Picture);
        Assert.Equal(loadout.offColor, loadout.minImg.Color);
        Assert.Equal(GunStats.Damage(recommended), loadout.damageMin!.FillAmount);
        Assert.Equal(GunStats.Rate(recommended), loadout.rateMin!.FillAmount);
        Assert.Equal(GunStats.Damage(1), loadout.damageCurr!.FillAmount);
        Assert.NotEqual(0f, loadout.currentTransform!.LocalPosition.X);
    }

    [Fact]
    public void A_recommended_gun_the_board_has_reached_is_shown_in_its_colours()
    {
        var (_, loadout) = Play(maxProp: 20, selected: 1);
        // The recommendation must exceed selected gun 1, or it would not be shown, and stay within
        // the 20 reached, or it would be dark.
        Assert.True(LevelTask.GunId is > 1 and <= 20);
        Assert.True(loadout.recomanndedObject!.ActiveSelf);
        Assert.Equal(loadout.onColor, loadout.minImg!.Color);
    }

    [Fact]
    public void A_gun_that_meets_the_recommendation_stands_alone_in_the_middle()
    {
        var (_, loadout) = Play(maxProp: 30, selected: 30);
        Assert.True(WeaponManager.selected >= LevelTask.GunId);
        Assert.False(loadout.recomanndedObject!.ActiveSelf);
        Assert.Equal(0f, loadout.currentTransform!.LocalPosition.X);
        Assert.Equal("LV. 30", loadout.currLevel!.Value);
        Assert.Same(GunDiscription.MyImage(30), loadout.currImg!.Picture);
        Assert.Equal(GunStats.Rate(30), loadout.rateCurr!.FillAmount);
    }
}

public class LoadoutSoundTests
{
    [Fact]
    public void The_gun_bag_sounds_once_each_time_the_loadout_shows()
    {
        var game = Audio.RecordingGame.OnBoard();
        game.Store.SetInt("continue", 2);
        SelectLevel.Level(2);
        Assert.True(game.RunUntil(() => game.Runtime.FindObjectOfType<Loadout>() is { IsActiveAndEnabled: true }, 10f));
        game.Frames(10);
        // Assert.Single fails on no match as well as on two, so a missing cue and a cue repeated
        // within the ten frames are both caught.
        Assert.Single(game.Sound.Started, v => v.Path == "Cues/PlayBagPack");
    }
}
