using Ironyard.Engine;

namespace Ironyard.Game.Core;

/// <summary>Every switch between the board and a map goes through the loading scene.</summary>
public static class SelectLevel
{
    /// <summary>Records the target and shows "Splash", which loads it.</summary>
    public static void Load(string lvl)
    {
        Loading.SceneToLoad = lvl;
        Runtime.Current.LoadScene(Scenes.SceneNames.Splash);
    }
}
