using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>
/// Knows which level is being played; in a map scene it resolves that level's record and puts the
/// level's layout ("Levels/" + number) into the scene.
/// </summary>
public sealed class LevelLoader : Component
{
    private static int lvl;

    static LevelLoader() => GameStatics.Register(() => lvl = 0);

    /// <summary>The level being played, 1 until something chooses another. Not saved.</summary>
    public static int CurrentLevel
    {
        get
        {
            if (lvl == 0) lvl = 1;
            return lvl;
        }
        set => lvl = value;
    }

    /// <summary>The training level, the last record of the catalogue (1 with none), becomes the one to play.</summary>
    public static void ChooseTraining() => CurrentLevel = LevelDescription.me?.allLevels.Length ?? 1;

    /// <summary>The layout made for this scene, once created.</summary>
    public GameObject? layout;

    protected override void OnCreated()
    {
        int level = CurrentLevel;
        LevelDescription.me!.Init(level);
        layout = LevelLayout.Instantiate(Runtime, level);
    }
}
