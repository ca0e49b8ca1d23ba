using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>The level catalogue: one record per level, the last one the training level. Lives across scene switches.</summary>
public sealed class LevelDescription : Component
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

    /// <summary>One level's record.</summary>
    public sealed class LevelData
    {
        public int MapId = 1;
        public int[] waveId = Array.Empty<int>();
        public float TimeDifficulty = 1f;
        public float HPDifficulty = 1f;
        public int MinimumGun = 1;
        [JsonIgnore] public float _enemyStrength = -1f;
    }
}

/// <summary>Which level is being played.</summary>
public static class LevelLoader
{
    private static int currentLevel = 1;

    static LevelLoader() => GameStatics.Register(() => currentLevel = 1);

    public static int CurrentLevel
    {
        get => currentLevel;
        set => currentLevel = value;
    }
}
