using Ironyard.Engine;
using Ironyard.Game.Hud;

namespace Ironyard.Game.Scenes;

/// <summary>A map scene: the map the level is played in, then the level itself (its display, player, layout and driver).</summary>
public sealed class MapScene(int mapId) : SceneDefinition
{
    public int MapId { get; } = mapId;

    public override void Build(Runtime runtime)
    {
        Managers.AddTo(runtime);
        LevelFrame.Build(runtime);
    }
}
