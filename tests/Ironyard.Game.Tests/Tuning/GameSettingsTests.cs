/*
 * Covers the tuning values and the rules built on them: loading from the asset, enemy health by
 * level, the pacing of interstitial ads, and the muzzle flash template. The rules are tried on
 * GameSettings objects made in the test, so they do not depend on the asset. The loading and flash
 * tests need a GameHost, because GameSettings.me and the templates belong to a run.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Services.Tuning;

namespace Ironyard.Game.Tests.Tuning;

public class GameSettingsTests
{
    [Fact]
    public void The_asset_gives_every_field_and_is_read_once_per_run()
    {
        var game = new GameHost();
        string json = game.Runtime.Assets.Text(GameSettings.ResourcePath)!;
        using var doc = JsonDocument.Parse(json);
        var fields = typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        // Compared as sorted name lists, so a field missing from the asset fails as surely as an
        // entry with no field.
        Assert.Equal(fields.Order(), doc.RootElement.EnumerateObject().Select(p => p.Name).Order());

        var settings = GameSettings.me;
        Assert.Same(settings, GameSettings.me);
        Assert.Equal((0.2f, 1f, 0.75f, 1f, 0.7f), (settings.enemyDamageRatio, settings.enemyAttackRate, settings.reloadingTime, settings.minDifficulty, settings.maxDifficulty));
        Assert.Equal((4, 1, false), (settings.StartAdFrom, settings.AdInterval, settings.isUnlocked));
        Assert.True(settings.INTERSTITIAL_ID.Length > 5 && settings.REWARD_VIDEO_ID.Length > 5, "both kinds of ad are on");

        // A fresh run reads the asset again.
        new GameHost();
        Assert.NotSame(settings, GameSettings.me);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"reloadingTime\": 2}")]
    public void A_missing_or_unreadable_asset_keeps_the_initial_values_and_a_partial_one_overrides_only_its_own(string? json)
    {
        var s = GameSettings.Load(json);
        // Only the last row names reloadingTime. For null the ?. yields null, which is not true,
        // so the initial 0.75 is expected.
        Assert.Equal(json?.Contains("reloadingTime") == true ? 2f : 0.75f, s.reloadingTime);
        Assert.Equal((0.2f, 4, 1, ""), (s.enemyDamageRatio, s.StartAdFrom, s.AdInterval, s.REWARD_VIDEO_ID));
    }

    /// <summary>
    /// Levels 1 to 10 multiply health by 1.1, 11 to 15 by 0.9, and from 16 on by 0.8. So 5 at level
    /// 11 gives 4.5 and then 4, and 15 at level 16 gives 12.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 110)]
    [InlineData(10, 100f, 110)]
    [InlineData(11, 100f, 90)]
    [InlineData(15, 100f, 90)]
    [InlineData(16, 100f, 80)]
    [InlineData(21, 100f, 80)]
    [InlineData(11, 5f, 4)] // 4.5 rounds to the even neighbour
    [InlineData(16, 15f, 12)]
    public void Health_scales_by_the_levels_band_and_the_far_end_of_the_blend_never_matters(int level, float health, int expected)
    {
        // Tries ends below and above the start of the blend; the result must be the same for each.
        foreach (float max in new[] { 0.7f, 0.1f, 3f })
        {
            var s = new GameSettings { maxDifficulty = max };
            Assert.Equal(expected, s.CurrentHealth(health, level, 21));
        }
    }

    [Fact]
    public void Health_with_no_level_catalogue_stays_at_the_start_of_the_blend()
    {
        var s = new GameSettings { minDifficulty = 1f, maxDifficulty = 0.5f };
        // Level 3 is in the first band, so 100 × 1.1 = 110 even with a count of zero levels.
        Assert.Equal(110, s.CurrentHealth(100f, 3, 0));
    }

    /// <summary>
    /// A turn comes when the count divides evenly: interval 3 gives counts 0 and 3. An integer
    /// remainder by zero would throw, so interval 0 uses the count itself and only count 0
    /// qualifies.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, true, true, true })]
    [InlineData(2, new[] { true, false, true, false, true })]
    [InlineData(3, new[] { true, false, false, true, false })]
    [InlineData(0, new[] { true, false, false, false, false })]
    public void Interstitial_pacing_takes_the_count_itself_as_the_remainder_of_an_interval_of_zero(int interval, bool[] expected)
    {
        var s = new GameSettings { AdInterval = interval };
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(s.IsInterstitialTurn).ToArray());
    }

    [Fact]
    public void The_muzzle_flash_template_flashes_bright_then_leaves_smoke_and_removes_itself_on_the_game_clock()
    {
        var game = new GameHost();
        game.Store.SetInt("GunAdded", 1);
        game.Launch();
        var rt = game.Runtime;
        Assert.Equal("Prefabs/Muzzle", GameSettings.MuzzleFlashParticlesFX);
        Assert.True(rt.Templates.Contains(GameSettings.MuzzleFlashParticlesFX));

        var flash = rt.Instantiate(GameSettings.MuzzleFlashParticlesFX, new Vector3(0, 1, 2), Quaternion.Identity);
        var boards = flash.GetComponentsInChildren<Billboard>();
        Assert.True(boards.Count >= 5);
        Assert.Contains(boards, b => b.Additive && b.Picture is { Pixels: not null });
        game.Host.RunFrames(1);
        var core = flash.Transform.Find("Core")!.GameObject.GetComponent<Billboard>()!;
        Assert.True(core.Tint.a > 0.5f);
        var smoke = flash.Transform.Find("Smoke")!.GameObject.GetComponent<Billboard>()!;
        // Measured after the first frame, as the base for the growth checked below.
        float puff = smoke.Size.X;

        game.Host.Step(0.1f);
        Assert.True(core.Tint.a < 0.01f, "the flame is out after its 0.07 s");
        Assert.True(smoke.Tint.a > 0.05f && smoke.Size.X > puff * 1.2f, "the smoke stays and spreads");

        Time.timeScale = 0f;
        // This paused second is longer than the flash's whole life, which ends within the roughly
        // 0.63 s of running time the test gives it.
        game.Host.Step(1f);
        Assert.True(flash.IsAlive); // a paused game holds it
        Time.timeScale = 1f;
        game.Host.Step(0.5f);
        Assert.False(flash.IsAlive);
    }
}
