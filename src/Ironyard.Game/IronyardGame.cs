using Ironyard.Engine;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Scenes;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Platform;
using Ironyard.Game.Core;

namespace Ironyard.Game;

/// <summary>Registers the game's scenes and templates with a runtime and starts it in the loading scene.</summary>
public static class IronyardGame
{
    public static void Register(Runtime runtime)
    {
        // Every frame's saved writes commit together (one player action, one save).
        runtime.FrameBatch = Prefs.FrameBatch;
        runtime.Scenes.Register(SceneNames.Splash, () => new SplashScene());
        runtime.Scenes.Register(SceneNames.Merge, () => new MergeScene());
        MergeTemplates.Register(runtime);
        runtime.Scenes.Register(SceneNames.LevelSelection, () => new LevelSelectionScene());
        // Families are asked in the order registered: the stored layouts first, the bare layout as the last resort.
        LevelLayout.RegisterTemplates(runtime);
        LevelFrame.RegisterTemplates(runtime);
        GunPrefabs.Register(runtime);
        for (int i = 1; i <= SceneNames.MapCount; i++)
        {
            int id = i;
            runtime.Scenes.Register(SceneNames.Map(id), () => new MapScene(id));
        }
        MuzzleFlash.EnsureRegistered(runtime);
        EnemyTemplates.Register(runtime);
        textUp.RegisterTemplates(runtime);
    }

    public static void Start(Runtime runtime)
    {
        Register(runtime);
        SaveBanner.AddTo(runtime);
        runtime.StartWith(SceneNames.Splash);
    }
}
