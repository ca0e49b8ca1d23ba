using Ironyard.Game.Merge;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Merge;

public class GunCatalogueTests
{
    [Fact]
    public void The_catalogue_loads_46_levels_that_keep_every_rule_the_game_relies_on()
    {
        new GameHost().Launch();
        var guns = GunDiscription.me!;
        var records = guns.gunData;

        Assert.Equal(GunDiscription.TopLevel, records.Length);
        Assert.Equal(1UL, records[0].price);
        Assert.All(records, r =>
        {
            Assert.True(r.price > 0, $"{r.gunName} has no price");
            // The player's damage in a level is round(fireRate × damage × 0.01); a gun must hurt.
            Assert.True(r.PlayerDamage >= 1, $"{r.gunName} deals {r.PlayerDamage}");
            Assert.False(string.IsNullOrWhiteSpace(r.displayName));
            Assert.False(string.IsNullOrWhiteSpace(r.audioClip));
            Assert.False(string.IsNullOrWhiteSpace(r.reloadClip));
        });
        Assert.Equal(records.Length, records.Select(r => r.gunName).Distinct().Count());

        // Every level has its picture under "AllGuns/", loaded once at creation.
        for (int level = 1; level <= records.Length; level++)
        {
            var picture = GunDiscription.MyImage(level);
            Assert.NotNull(picture);
            Assert.Equal("AllGuns/" + records[level - 1].gunName, picture!.Path);
            Assert.True(File.Exists(picture.File), picture.File);
            Assert.True(picture.Width > 0 && picture.Height > 0);
        }
        Assert.Same(guns.allSprite[0], GunDiscription.MyImage(1));
        Assert.Same(guns.allSprite[45], GunDiscription.MyImage(46));
        Assert.Null(GunDiscription.MyImage(0));
        Assert.Null(GunDiscription.MyImage(47));
    }

    [Fact]
    public void A_later_scene_copy_destroys_itself_and_the_first_catalogue_stays()
    {
        var game = new GameHost().Launch();
        var first = GunDiscription.me!;
        Assert.True(game.RunUntilScene(SceneNames.Map1));
        game.Host.RunFrames(2);

        Assert.Same(first, GunDiscription.me);
        Assert.True(first.IsAlive);
        Assert.Single(game.Runtime.FindObjectsOfType<GunDiscription>(true));
        Assert.Equal(46, GunDiscription.Count);
    }
}
