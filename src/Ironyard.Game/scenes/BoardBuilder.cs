using Ironyard.Engine;

namespace Ironyard.Game.Scenes;

public static class BoardBuilder
{
    public static void Build(Transform canvas, Runtime runtime)
    {
    }
}
