using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>The level catalogue: one record per level, the last one the training level. Lives across scene switches.</summary>
public sealed partial class LevelDescription : Component
{
    public static LevelDescription? me;

    public LevelData[] allLevels = Array.Empty<LevelData>();
    public LevelData? currentLevelData;

    static LevelDescription() => GameStatics.Register(() => me = null);

    /// <summary>The resource the catalogue is read from.</summary>
    public const string CataloguePath = "catalogues/levels";

    protected override void OnCreated()
    {
        if (me != null && me.IsAlive && me != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        me = this;
        GameObject.MarkPersistent();
        Runtime.TargetFrameRate = 30;
        if (allLevels.Length == 0) allLevels = Load(Runtime.Assets.Text(CataloguePath));
    }

    public static LevelData[] Load(string? json) =>
        string.IsNullOrEmpty(json) ? Array.Empty<LevelData>() : JsonSerializer.Deserialize<LevelData[]>(json, Json) ?? Array.Empty<LevelData>();

    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>Makes level <paramref name="LevelNumber"/> the current one and resolves its waves onto its record.</summary>
    public void Init(int LevelNumber)
    {
        var data = allLevels[LevelNumber - 1];
        data.waves = Resolve(data.waveId, WaveDescription.me!.allWaves);
        currentLevelData = data;
    }

    /// <summary>
    /// A fresh record for the layout tools: shares the catalogue entry's waves, enemies and hostages,
    /// copies its difficulties and resolves its waves, but keeps a new record's map, minimum gun and strength.
    /// </summary>
    public static LevelData GetLevelData(int LevelNumber)
    {
        var levels = me ?? Runtime.Current.FindObjectOfType<LevelDescription>(true)!;
        var waves = WaveDescription.me ?? Runtime.Current.FindObjectOfType<WaveDescription>(true)!;
        var source = levels.allLevels[LevelNumber - 1];
        return new LevelData
        {
            waveId = source.waveId,
            allEnemyData = source.allEnemyData,
            hostages = source.hostages,
            TimeDifficulty = source.TimeDifficulty,
            HPDifficulty = source.HPDifficulty,
            waves = Resolve(source.waveId, waves.allWaves),
        };
    }

    private static WaveDescription.Wave[] Resolve(int[] waveId, WaveDescription.Wave[] allWaves)
    {
        var resolved = new WaveDescription.Wave[waveId.Length];
        for (int i = 0; i < waveId.Length; i++) resolved[i] = allWaves[waveId[i] - 1];
        return resolved;
    }

    public sealed partial class LevelData
    {
        /// <summary>
        /// How hard the enemies fight, from 1 (first level, training) rising to 1.5 (the last ordinary level),
        /// worked out for the level being played once and then kept on the record.
        /// </summary>
        public float EnemyStrength
        {
            get
            {
                if (_enemyStrength > 0f) return _enemyStrength;
                _enemyStrength = StrengthOf(LevelLoader.CurrentLevel, me?.allLevels.Length ?? 1);
                return _enemyStrength;
            }
        }

        /// <summary>Enemy strength of level <paramref name="level"/> in a catalogue of <paramref name="count"/> records.</summary>
        public static float StrengthOf(int level, int count)
        {
            if (level == count) return 1f;
            return Mathf.Lerp(1f, 1.5f, Mathf.Clamp01(level / (float)(count - 1)));
        }

        /// <summary>The player's health budget: every wave's weights at the player's damage per hit.</summary>
        public int TotalPlayerHealth
        {
            get
            {
                int sum = 0;
                foreach (var w in waves) sum += w.PlayerHP;
                return (int)MathF.Round(HPDifficulty * sum);
            }
        }

        /// <summary>Seconds the level is worth (sets its coin reward).</summary>
        public int TotalTime
        {
            get
            {
                int sum = 0;
                foreach (var w in waves) sum += w.Time;
                return (int)MathF.Round(TimeDifficulty * sum);
            }
        }

        /// <summary>The health of a hostage escorted through the listed waves.</summary>
        public int HostageHealth(IReadOnlyList<int> waveIndex)
        {
            int sum = 0;
            foreach (int t in waveIndex) sum += waves[t].PlayerHP;
            return (int)MathF.Round(HPDifficulty * sum);
        }
    }
}
