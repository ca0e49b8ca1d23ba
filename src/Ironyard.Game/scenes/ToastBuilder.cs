using Ironyard.Engine;

namespace Ironyard.Game.Scenes;

public static class ToastBuilder
{
    public static void Build(Transform canvas, Runtime runtime)
    {
    }
}
