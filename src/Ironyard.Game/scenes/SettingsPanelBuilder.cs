using Ironyard.Engine;

namespace Ironyard.Game.Scenes;

public static class SettingsPanelBuilder
{
    public static void Build(Transform canvas, Runtime runtime)
    {
    }
}
