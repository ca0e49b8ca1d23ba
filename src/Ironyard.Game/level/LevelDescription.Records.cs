using System.Text.Json.Serialization;

namespace Ironyard.Game.Level;

// The plain records of the level catalogue and the enemy naming rules. This file is also compiled into
// the content tools (which author the catalogue and the layouts), so it uses nothing but the base library.
public sealed partial class LevelDescription
{
    /// <summary>Kinds of enemy template.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<EnemyType>))]
    public enum EnemyType
    {
        /// <summary>Rifle soldier.</summary>
        P = 0,
        /// <summary>Missile launcher.</summary>
        M = 1,
        /// <summary>Helicopter.</summary>
        D = 2,
        /// <summary>Heavy trooper.</summary>
        H = 3,
        /// <summary>Shield bearer.</summary>
        PC = 4,
        /// <summary>Bomb thrower.</summary>
        PB = 5,
        /// <summary>Knife thrower.</summary>
        K = 6,
    }

    /// <summary>How an enemy moves; picks its spawn template and a letter of its name.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<EnemyAnimation>))]
    public enum EnemyAnimation
    {
        N = 0,
        J = 1,
        HM = 2,
        UD = 3,
        JH = 4,
        HW = 5,
    }

    /// <summary>One enemy of a wave.</summary>
    public sealed class EnemyData
    {
        public int enemyLevel = 1;
        public EnemyType enemyType;
        public EnemyAnimation enemyAnimation;

        /// <summary>The enemy's name: its spawn point's name and its template "Enamies/" + name.</summary>
        [JsonIgnore] public string Name => EnemyName(enemyType, enemyAnimation, enemyLevel);
    }

    /// <summary>The enemies of one wave, in spawn-point order.</summary>
    public sealed class EnemyDataWave
    {
        public EnemyData[] enemyTypeInWave = Array.Empty<EnemyData>();
    }

    /// <summary>One hostage escort: the 0-based waves during which the hostage is with the player; the first is when it appears.</summary>
    public sealed class Hostage
    {
        public int[] waveIndices = Array.Empty<int>();
    }

    /// <summary>One level's record.</summary>
    public sealed partial class LevelData
    {
        public int MapId = 1;
        public int[] waveId = Array.Empty<int>();
        [JsonIgnore] public WaveDescription.Wave[] waves = Array.Empty<WaveDescription.Wave>();
        public float TimeDifficulty = 1f;
        public float HPDifficulty = 1f;
        [JsonIgnore] public float _enemyStrength = -1f;
        public int MinimumGun = 1;
        public EnemyDataWave[] allEnemyData = Array.Empty<EnemyDataWave>();
        public int[]? startPlayer;
        public Hostage[]? hostages;
        [JsonIgnore] public bool construct;
        [JsonIgnore] public bool validate;
    }

    /// <summary>The type letter of an enemy name.</summary>
    public static string ExtType(EnemyType type) => type switch
    {
        EnemyType.P => "",
        EnemyType.M => "M",
        EnemyType.D => "H",
        EnemyType.H => "X",
        EnemyType.PC => "S",
        EnemyType.PB => "G",
        EnemyType.K => "K",
        _ => "G",
    };

    /// <summary>The animation letter of an enemy name.</summary>
    public static string ExtAnim(EnemyAnimation anim) => anim switch
    {
        EnemyAnimation.N => "A",
        EnemyAnimation.J => "D",
        EnemyAnimation.HM => "C",
        EnemyAnimation.UD => "B",
        EnemyAnimation.JH => "F",
        _ => "E",
    };

    /// <summary>The grade letter: easy, medium or hard for rifle soldiers of grade 1 to 3, "A" for everything else.</summary>
    /// <summary>The grade letter: "E", "M", "H" for a plain soldier of grade 1, 2, 3; "D" for a launcher of
    /// grade 2 or more, the double launcher (two rockets, "MAD"); "A" otherwise.</summary>
    public static string ExtLevel(EnemyType enemyType, int EnemyLevel) => enemyType switch
    {
        EnemyType.P => EnemyLevel switch
        {
            1 => "E",
            2 => "M",
            3 => "H",
            _ => "A",
        },
        EnemyType.M when EnemyLevel >= 2 => "D",
        _ => "A",
    };

    public static string EnemyName(EnemyType type, EnemyAnimation anim, int grade) => ExtType(type) + ExtAnim(anim) + ExtLevel(type, grade);

    /// <summary>The animation a type can really use: launchers only stand, heavy troopers and bomb throwers cannot hide-walk.</summary>
    public static EnemyAnimation GetValid(EnemyType enemyType, EnemyAnimation anim)
    {
        if (enemyType == EnemyType.M) return EnemyAnimation.N;
        if ((enemyType == EnemyType.H || enemyType == EnemyType.PB) && anim == EnemyAnimation.HW) return EnemyAnimation.JH;
        return anim;
    }

    /// <summary>The spawn template for an enemy: launchers have their own, hide-walkers theirs, everyone else the common one.</summary>
    public static string SpawnTemplate(EnemyType type, EnemyAnimation anim) =>
        type == EnemyType.M ? "Prefabs/EnemySpawn3" : anim == EnemyAnimation.HW ? "Prefabs/EnemySpawn1" : "Prefabs/EnemySpawn2";
}

public sealed partial class WaveDescription
{
    /// <summary>One wave's timing weights, one per enemy in spawn order.</summary>
    public sealed partial class Wave
    {
        public int[] EnemyLevels = Array.Empty<int>();

        /// <summary>Seconds the wave is worth: the sum of its weights.</summary>
        [JsonIgnore] public int Time
        {
            get
            {
                int sum = 0;
                foreach (int w in EnemyLevels) sum += w;
                return sum;
            }
        }
    }
}
