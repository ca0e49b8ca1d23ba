using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Ironyard.Game.Merge;

namespace Ironyard.Game.Level;

/// <summary>
/// The play button of the merge screen: it offers the level after the last one completed. Its static
/// operations start a chosen level, start the next one, record a completion and switch scenes (every
/// switch between the board and a map goes through the loading scene).
/// </summary>
public sealed class SelectLevel : Component
{
    /// <summary>The current level's enemy strength, read by the combatants; set when a level is created.</summary>
    public static float enemyStrength = 1f;

    private int index;
    public Text? lvl;
    private bool selected;

    static SelectLevel() => GameStatics.Register(() => enemyStrength = 1f);

    /// <summary>The level the button starts.</summary>
    public int Index => index;
    public bool Selected => selected;

    /// <summary>Records the target and shows "Splash", which loads it.</summary>
    public static void Load(string lvl)
    {
        Loading.SceneToLoad = lvl;
        Runtime.Current.LoadScene(SceneNames.Splash);
    }

    /// <summary>The number of level records; the last one is the training level.</summary>
    public static int LevelCount => LevelDescription.me?.allLevels.Length ?? 0;

    /// <summary>The map scene a level is played in.</summary>
    public static string MapOf(int id)
    {
        var levels = LevelDescription.me?.allLevels;
        int map = levels != null && id >= 1 && id <= levels.Length ? levels[id - 1].MapId : 1;
        return SceneNames.Map(map);
    }

    /// <summary>Starts level <paramref name="id"/>.</summary>
    public static void Level(int id)
    {
        LevelLoader.CurrentLevel = id;
        Load(MapOf(id));
    }

    /// <summary>
    /// Starts the level after the current one; the last ordinary level repeats, the training level is
    /// never reached, and after the training level (the last record) play goes on with level 1.
    /// </summary>
    public static void NextLevel() => Level(NextAfter(LevelLoader.CurrentLevel, LevelCount));

    public static int NextAfter(int current, int count) =>
        current >= count ? 1 : Math.Max(1, Math.Min(count - 1, current + 1));

    /// <summary>Saves the current level as the last one completed (also when it is lower than the saved one).</summary>
    public static void LevelCompleted() => SavedKeys.CompletedLevels.WriteInt(LevelLoader.CurrentLevel);

    /// <summary>The level the play button offers: the one after the last completed, at most the last ordinary level.</summary>
    public static int OfferedLevel() => Math.Max(1, Math.Min(SavedKeys.CompletedLevels.ReadInt() + 1, LevelCount - 1));

    protected override void Start()
    {
        selected = Prop.MaxProp != 0;
        if (!selected)
        {
            Transform.LocalScale = System.Numerics.Vector3.Zero;
            Prop.OnMaxProp += OnMax;
        }
        index = OfferedLevel();
        if (lvl != null)
            lvl.Value = SavedKeys.Continue.ReadInt() == 0 ? "TRAINING" : "LEVEL " + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The board's best gun level changed: show the button once the player owns a gun.</summary>
    public void OnMax()
    {
        if (selected || Prop.MaxProp <= 0) return;
        selected = true;
        Prop.OnMaxProp -= OnMax;
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    protected override void OnDestroyed()
    {
        if (!selected) Prop.OnMaxProp -= OnMax;
    }

    /// <summary>The button's action: start the offered level.</summary>
    public void Select()
    {
        LevelLoader.CurrentLevel = index;
        Load(MapOf(index));
    }
}
