/*
 * Checks the values a level record derives from its stored fields: enemy asset names, allowed type
 * and animation pairs, enemy strength, and health and time budgets. It also covers how the current
 * level number is kept and how a catalogue entry gets its waves. The pure calculations run on
 * hand-made records, while the tests that read the level or wave catalogue launch a GameHost
 * first, because the static me instances are read right after that launch. Level numbers and wave
 * ids count from 1, so both are reduced by one before indexing an array.
 */
using Ironyard.Game.Level;
using static Ironyard.Game.Level.LevelDescription;

namespace Ironyard.Game.Tests.Levels;

public class LevelRecordTests
{
    /// <summary>
    /// The name is three parts joined without a separator, and a part may be empty. P with N gives
    /// a single A before the grade letter, so grade 2 is AM, while M with HW-free N gives MA before
    /// it. Grades do not map to letters in alphabetical order, and M uses D for both 2 and 3. The
    /// last row casts raw numbers, so the underlying enum values matter as well as their names.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.P, EnemyAnimation.N, 2, "AM")]
    [InlineData(EnemyType.P, EnemyAnimation.N, 3, "AH")]
    [InlineData(EnemyType.P, EnemyAnimation.N, 1, "AE")]
    [InlineData(EnemyType.P, EnemyAnimation.N, 4, "AA")]
    [InlineData(EnemyType.M, EnemyAnimation.N, 1, "MAA")]
    [InlineData(EnemyType.M, EnemyAnimation.N, 2, "MAD")] // the double launcher
    [InlineData(EnemyType.M, EnemyAnimation.N, 3, "MAD")]
    [InlineData(EnemyType.K, EnemyAnimation.HW, 1, "KEA")]
    [InlineData(EnemyType.D, EnemyAnimation.HW, 3, "HEA")]
    [InlineData(EnemyType.PC, EnemyAnimation.UD, 2, "SBA")]
    [InlineData(EnemyType.H, EnemyAnimation.JH, 1, "XFA")]
    [InlineData(EnemyType.PB, EnemyAnimation.J, 1, "GDA")]
    [InlineData(EnemyType.P, EnemyAnimation.HM, 3, "CH")]
    [InlineData((EnemyType)9, (EnemyAnimation)7, 1, "GEA")]
    public void Enemy_names_join_the_type_animation_and_grade_letters(EnemyType type, EnemyAnimation anim, int grade, string name)
    {
        // The static function and the record's Name property must agree, so a change to one path
        // has to reach the other.
        Assert.Equal(name, EnemyName(type, anim, grade));
        Assert.Equal(name, new EnemyData { enemyType = type, enemyAnimation = anim, enemyLevel = grade }.Name);
    }

    [Fact]
    public void Only_valid_combinations_survive_GetValid()
    {
        foreach (var anim in Enum.GetValues<EnemyAnimation>())
        {
            // M has a single usable animation, so whatever is asked for comes back as N.
            Assert.Equal(EnemyAnimation.N, GetValid(EnemyType.M, anim));
            // H and PB lack HW and get JH in its place; their other animations pass through
            // unchanged.
            foreach (var type in new[] { EnemyType.H, EnemyType.PB })
                Assert.Equal(anim == EnemyAnimation.HW ? EnemyAnimation.JH : anim, GetValid(type, anim));
            foreach (var type in new[] { EnemyType.P, EnemyType.D, EnemyType.PC, EnemyType.K })
                Assert.Equal(anim, GetValid(type, anim));
        }
    }

    /// <summary>
    /// Strength is 1 + 0.5 × level / (count − 1) below the last level, and a plain 1 at the last.
    /// With 20 levels, level 10 gives 1 + 5/19, about 1.263, and level 19 reaches 1.5. The row with
    /// one level would divide by zero if the last level were not handled apart.
    /// </summary>
    [Theory]
    [InlineData(19, 20, 1.5f)]
    [InlineData(1, 20, 1f + 0.5f / 19f)]
    [InlineData(10, 20, 1f + 0.5f * 10f / 19f)]
    [InlineData(20, 20, 1f)]
    [InlineData(1, 1, 1f)]
    [InlineData(21, 21, 1f)]
    public void Enemy_strength_rises_from_the_first_level_to_the_last_ordinary_one(int level, int count, float expected) =>
        Assert.Equal(expected, LevelData.StrengthOf(level, count), 5);

    [Fact]
    public void Enemy_strength_is_worked_out_once_for_the_current_level_and_kept()
    {
        var game = new GameHost().Launch();
        int count = LevelDescription.me!.allLevels.Length;
        LevelLoader.CurrentLevel = count - 1;
        var record = new LevelData();
        // This first read fixes the record's strength, so the later change of level cannot alter
        // it. A fresh record then reads 1 for the last level, and a record whose field is already
        // set returns that figure untouched.
        Assert.Equal(1.5f, record.EnemyStrength, 5);
        LevelLoader.CurrentLevel = count;
        Assert.Equal(1.5f, record.EnemyStrength, 5);
        Assert.Equal(1f, new LevelData().EnemyStrength);
        Assert.Equal(1.2f, new LevelData { _enemyStrength = 1.2f }.EnemyStrength);
        GC.KeepAlive(game);
    }

    [Fact]
    public void Health_and_time_budgets_round_the_scaled_wave_sums_halves_to_even()
    {
        WaveDescription.PlayerDamage = () => 7;
        var record = new LevelData
        {
            HPDifficulty = 1.25f,
            TimeDifficulty = 1.5f,
            waves = [new WaveDescription.Wave { EnemyLevels = [1, 2] }, new WaveDescription.Wave { EnemyLevels = [2, 2, 1] }],
        };
        // The enemy levels sum to 3 and 5, so health is 8 × 1.25 × 7 = 70 and time is 8 × 1.5 =
        // 12.
        Assert.Equal(70, record.TotalPlayerHealth);
        Assert.Equal(12, record.TotalTime);
        // Hostage health counts just the waves at the given zero-based indexes: wave 0 gives 3 ×
        // 1.25 × 7 = 26.25, rounded to 26.
        Assert.Equal(26, record.HostageHealth([0]));
        Assert.Equal(70, record.HostageHealth([0, 1]));

        // 1.5 × 5 = 7.5 rounds to 8, 1.5 × 3 = 4.5 rounds to 4.
        record.waves = [new WaveDescription.Wave { EnemyLevels = [2, 3] }];
        Assert.Equal(8, record.TotalTime);
        record.waves = [new WaveDescription.Wave { EnemyLevels = [3] }];
        Assert.Equal(4, record.TotalTime);
    }

    [Fact]
    public void Current_level_reads_one_before_anything_chooses_a_level()
    {
        // The level number is static and outlives a test, so the reset comes first to clear what
        // an earlier test chose.
        Ironyard.Game.Platform.GameStatics.Reset();
        Assert.Equal(1, LevelLoader.CurrentLevel);
        LevelLoader.CurrentLevel = 7;
        Assert.Equal(7, LevelLoader.CurrentLevel);
        Ironyard.Game.Platform.GameStatics.Reset();
        Assert.Equal(1, LevelLoader.CurrentLevel);
    }

    [Fact]
    public void Init_resolves_the_waves_onto_the_catalogue_record_and_GetLevelData_makes_a_fresh_one()
    {
        var game = new GameHost().Launch();
        var levels = LevelDescription.me!;
        var waves = WaveDescription.me!;
        var entry = levels.allLevels[2];
        // Values other than 1 are planted here so that the 1s read from the copy below show that
        // these two fields are not carried over.
        entry.MapId = 3;
        entry.MinimumGun = 9;
        levels.Init(3);

        Assert.Same(entry, levels.currentLevelData);
        Assert.Equal(entry.waveId.Length, entry.waves.Length);
        // Wave ids start at 1, so id 1 is allWaves[0]. The record holds the catalogue's own wave
        // objects, and a change to a wave shows through both.
        for (int i = 0; i < entry.waveId.Length; i++) Assert.Same(waves.allWaves[entry.waveId[i] - 1], entry.waves[i]);

        var copy = GetLevelData(3);
        Assert.NotSame(entry, copy);
        // The copy is shallow: the record is new, but these arrays are shared with the catalogue
        // entry, so writing into one changes both.
        Assert.Same(entry.waveId, copy.waveId);
        Assert.Same(entry.allEnemyData, copy.allEnemyData);
        Assert.Same(entry.hostages, copy.hostages);
        Assert.Equal(entry.TimeDifficulty, copy.TimeDifficulty);
        Assert.Equal(entry.HPDifficulty, copy.HPDifficulty);
        Assert.Equal(entry.waves, copy.waves);
        Assert.Equal(1, copy.MapId);
        Assert.Equal(1, copy.MinimumGun);
        Assert.Null(copy.startPlayer);
        GC.KeepAlive(game);
    }
}
