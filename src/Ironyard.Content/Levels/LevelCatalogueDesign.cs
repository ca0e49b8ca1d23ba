using System.Globalization;
using Ironyard.Game.Level;
using static Ironyard.Game.Level.LevelDescription;

namespace Ironyard.Content.Levels;

/// <summary>
/// The twenty levels and the training level, written the way a designer thinks of them: each wave a line
/// of enemies "type.animation.grade" ("P.N.1" a plain rifleman, "PC.UD.2" a crouching shield bearer), the
/// first to appear marked with "*". Levels bring in one new kind of enemy at a time on the first map,
/// then mix them on the harbour and the ruined town while the weakest gun allowed climbs with the board.
/// </summary>
public static class LevelCatalogueDesign
{
    /// <summary>One level: its map, weakest gun, waves, hostage escorts, optionally the fighting position it
    /// starts from, and a factor on the health the level gives (below 1 where the level, played by an aiming
    /// player, was still won with a gun five levels below its weakest).</summary>
    public sealed record Level(int Map, int MinimumGun, string[] Waves, int[][]? Hostages = null, int? Start = null, float Health = 1f);

    public static readonly Level[] All =
    [
        // Map 1, the compound: one new enemy kind per level.
        new(1, 1, ["P.N.1 P.N.1 P.N.1", "P.N.1 P.UD.1 P.N.1 P.N.1", "P.N.1 P.J.1 P.N.2 P.UD.1"]),
        new(1, 2, ["P.N.1 P.UD.1 P.N.1", "P.J.1 P.N.1 P.HM.1 P.N.2", "P.N.2 P.UD.1 P.J.1 P.N.1 P.N.2"]),
        new(1, 3, ["P.N.1 *PC.N.1 P.N.1", "PC.UD.1 P.J.1 P.N.2 P.HM.1", "PC.N.1 P.N.2 PC.N.1 P.UD.2"]),
        new(1, 4, ["P.N.1 *PB.N.1 P.UD.1", "PB.J.1 P.N.2 P.HM.1 P.N.1", "PC.N.1 PB.N.1 P.J.2 P.N.1", "P.N.2 PB.UD.1 PC.N.1 P.HW.1 P.N.2"], [[1, 2]]),
        new(1, 5, ["P.N.2 P.UD.1 P.J.1", "*D.N.1 P.N.1 P.N.1", "PC.N.1 PB.J.1 P.HM.2 P.N.1", "D.N.1 P.N.2 P.UD.2 PB.N.1"]),
        new(1, 6, ["P.N.1 *M.N.1 P.UD.2", "PB.N.1 P.J.2 M.N.1 P.N.1", "D.N.1 PC.N.1 P.HW.2 P.N.1", "*M.N.1 P.N.2 PB.J.1 P.JH.2 PC.UD.1"], Health: 0.45f),
        new(1, 8, ["P.N.2 *K.N.1 P.UD.1", "K.J.1 P.HM.2 PB.N.1 P.N.1", "PC.N.1 K.N.1 P.HW.2 M.N.1", "*D.N.1 P.N.2 K.JH.1 P.J.2"], [[2, 3]], Health: 0.55f),

        // Map 2, the harbour: heavy troopers arrive, then everything together.
        new(2, 9, ["P.N.2 *H.N.1 P.UD.1", "H.J.1 P.HM.2 PB.N.1 P.N.2", "K.N.1 H.N.1 PC.UD.1 P.J.2", "*D.N.1 H.JH.1 P.N.2 M.N.1 P.HW.2"], Health: 0.25f),
        new(2, 10, ["P.N.2 P.UD.2 PC.N.1 P.J.1", "*M.N.1 P.N.2 H.N.1 PB.J.1", "K.N.1 P.HM.2 P.N.2 PC.UD.1", "D.N.1 P.JH.2 H.N.1 P.N.2", "*H.J.1 PC.N.2 K.JH.1 P.HW.2 M.N.1"], [[2]], Health: 0.75f),
        new(2, 12, ["P.N.2 PB.N.1 P.UD.2 P.J.2", "D.N.1 *D.N.1 P.N.2", "H.N.1 PC.UD.1 K.N.1 P.HM.2 P.N.2", "M.N.1 P.J.2 PB.JH.1 P.N.2", "H.JH.1 P.HW.2 PC.N.2 *D.N.1 P.N.2"], Health: 0.75f),
        new(2, 13, ["P.J.2 *K.N.1 P.N.2 P.UD.2", "PC.N.2 P.HM.2 H.N.1 P.N.2", "*M.N.1 PB.N.1 P.JH.2 K.J.1", "D.N.1 H.J.1 P.N.3 P.UD.2", "P.HW.3 PC.UD.2 *M.N.1 H.N.2 K.JH.1"], [[1, 2]]),
        new(2, 14, ["P.N.2 P.UD.2 H.N.1 P.J.2", "PB.J.1 P.N.3 PC.N.2 K.N.1", "*D.N.1 P.HM.2 M.N.1 P.N.2", "H.JH.1 P.N.3 PB.UD.1 PC.N.2 P.J.2", "*D.N.1 D.N.1 P.HW.3 H.N.2 K.JH.1"]),
        new(2, 16, ["P.N.3 *PC.N.2 P.UD.2 P.J.2", "H.N.1 PB.N.1 K.J.1 P.HM.3", "*M.N.1 M.N.1 P.N.2 P.JH.2", "D.N.1 PC.UD.2 P.N.3 H.J.1", "K.N.1 P.HW.3 PB.JH.1 H.N.2 P.N.3"], [[3, 4]]),
        new(2, 17, ["P.N.2 P.J.3 H.N.1 P.UD.2 PB.N.1", "*D.N.1 P.N.3 PC.N.2 K.N.1", "H.JH.1 P.HM.3 M.N.2 P.N.2", "PC.UD.2 PB.J.1 P.N.3 K.JH.1 P.J.2", "*H.N.2 D.N.1 P.HW.3 PC.N.2 P.N.3"]),

        // Map 3, the ruined town: long levels, several escorts, the strongest mixes.
        new(3, 17, ["P.N.3 P.UD.2 *PC.N.2 P.J.2", "H.N.1 K.N.1 P.HM.3 PB.N.1", "*M.N.1 P.N.3 D.N.1 P.JH.2", "PC.UD.2 H.J.1 P.N.3 K.JH.1", "P.HW.3 PB.JH.1 *D.N.1 P.N.3", "H.N.2 PC.N.2 M.N.1 P.J.3 K.N.1"], [[1, 2]]),
        new(3, 18, ["P.N.3 H.N.1 P.UD.3 PB.N.1", "*D.N.1 PC.N.2 P.J.3 K.N.1", "P.HM.3 M.N.1 H.JH.1 P.N.3 PB.J.1", "*K.JH.1 P.N.3 PC.UD.2 D.N.1", "H.N.2 P.HW.3 M.N.2 P.JH.3", "*D.N.1 D.N.1 H.J.2 PC.N.2 P.N.3"]),
        new(3, 19, ["P.J.3 *PC.N.2 P.N.3 H.N.1 P.UD.3", "PB.N.1 K.J.1 P.HM.3 *M.N.1", "D.N.1 H.JH.1 P.N.3 PC.UD.2", "P.HW.3 PB.JH.1 K.N.1 P.N.3 H.N.2", "*M.N.2 D.N.1 P.J.3 PC.N.2", "H.N.2 K.JH.1 P.N.3 PB.N.1 P.UD.3 PC.N.2"], [[1], [3, 4]]),
        new(3, 20, ["P.N.3 P.J.3 H.N.2 P.UD.3", "*D.N.1 PC.N.2 K.N.1 PB.J.1 P.N.3", "H.JH.2 P.HM.3 *M.N.1 P.N.3", "PC.UD.2 P.HW.3 K.JH.1 D.N.1", "*H.N.2 PB.JH.1 P.N.3 M.N.2 P.J.3", "D.N.1 D.N.1 PC.N.2 H.J.2 P.N.3"]),
        new(3, 21, ["P.N.3 *H.N.2 P.UD.3 PC.N.2 P.J.3", "K.N.1 PB.N.1 P.HM.3 D.N.1", "*M.N.1 H.JH.2 P.N.3 PC.UD.2 K.J.1", "P.HW.3 D.N.1 PB.JH.1 P.N.3", "H.N.2 *M.N.1 P.J.3 K.JH.1 PC.N.2", "*D.N.1 D.N.1 H.J.2 P.N.3 PB.N.1 P.UD.3"], [[2, 3], [5]]),
        new(3, 22, ["P.N.3 P.J.3 *PC.N.2 H.N.2 P.UD.3", "*D.N.1 K.N.1 PB.J.1 P.HM.3 H.JH.2", "M.N.1 P.N.3 PC.UD.2 K.JH.1 P.J.3", "*H.N.2 D.N.1 P.HW.3 PB.JH.1 P.N.3", "M.N.1 *M.N.2 H.J.2 PC.N.2 K.N.1", "D.N.1 D.N.1 H.N.2 P.N.3 PC.UD.2 P.HW.3"], [[1, 2], [4, 5]]),

        // The training level, played on the very first run: two short waves of slow riflemen, starting at
        // the compound's gate, the best first look at the game.
        new(1, 1, ["P.N.1 P.N.1", "P.N.1 P.N.1 P.N.1"], Start: 1),
    ];

    /// <summary>A wave's timing weight per enemy: its seconds of pressure, more for the tougher kinds.</summary>
    public static int Weight(EnemyData e) => e.enemyType switch
    {
        EnemyType.D => 4,
        EnemyType.M or EnemyType.H => 3,
        EnemyType.PC => e.enemyLevel > 1 ? 3 : 2,
        EnemyType.PB or EnemyType.K => 2,
        _ => Math.Clamp(e.enemyLevel, 1, 3),
    };

    /// <summary>Turns the design into the two catalogues: levels with their wave numbers, and the distinct waves.</summary>
    public static (LevelData[] Levels, WaveDescription.Wave[] Waves) Build()
    {
        var waves = new List<WaveDescription.Wave>();
        var levels = new LevelData[All.Length];
        for (int l = 0; l < All.Length; l++)
        {
            var design = All[l];
            bool training = l == All.Length - 1;
            int number = l + 1;
            var enemyWaves = new EnemyDataWave[design.Waves.Length];
            var first = new int[design.Waves.Length];
            var ids = new int[design.Waves.Length];
            for (int w = 0; w < design.Waves.Length; w++)
            {
                var tokens = design.Waves[w].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                enemyWaves[w] = new EnemyDataWave { enemyTypeInWave = tokens.Select(Parse).ToArray() };
                first[w] = Math.Max(0, Array.FindIndex(tokens, t => t.StartsWith('*')));
                var weights = enemyWaves[w].enemyTypeInWave.Select(Weight).ToArray();
                int id = waves.FindIndex(x => x.EnemyLevels.SequenceEqual(weights));
                if (id < 0)
                {
                    waves.Add(new WaveDescription.Wave { EnemyLevels = weights });
                    id = waves.Count - 1;
                }
                ids[w] = id + 1;
            }
            int ordinary = All.Length - 1;
            levels[l] = new LevelData
            {
                MapId = design.Map,
                MinimumGun = design.MinimumGun,
                TimeDifficulty = training ? 1f : Round2(1f + 0.02f * (number - 1)),
                HPDifficulty = training ? 2f : Round2((1.5f - 0.5f * (number - 1) / (ordinary - 1)) * design.Health),
                waveId = ids,
                allEnemyData = enemyWaves,
                startPlayer = first,
                hostages = design.Hostages?.Select(h => new Hostage { waveIndices = h }).ToArray(),
            };
        }
        return (levels, waves.ToArray());
    }

    /// <summary>"P.N.1" (or "*P.N.1") as an enemy record.</summary>
    public static EnemyData Parse(string token)
    {
        var parts = token.TrimStart('*').Split('.');
        if (parts.Length != 3
            || !Enum.TryParse<EnemyType>(parts[0], out var type)
            || !Enum.TryParse<EnemyAnimation>(parts[1], out var anim)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int grade))
            throw new FormatException($"'{token}' is not type.animation.grade");
        return new EnemyData { enemyType = type, enemyAnimation = anim, enemyLevel = grade };
    }

    private static float Round2(float v) => MathF.Round(v * 100f) / 100f;
}
