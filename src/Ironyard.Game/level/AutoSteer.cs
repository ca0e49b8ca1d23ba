using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Level;

/// <summary>
/// Turns the player's view toward what the level driver wants it to face while it walks the player,
/// turns to a look point or to a hostage: by the driver's steering value (clamped to ±1) times 3
/// degrees a thirtieth of a second while walking, 2 otherwise, on the game clock.
/// </summary>
public sealed class AutoSteer : Component
{
    protected override void Update()
    {
        var task = LevelTask.me;
        if (task == null || !task.IsAlive || GamePlayManager.isGameOver) return;
        if (!task.nextWave && !LevelTask.LookTarget && !task.hasHostage) return;
        var view = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        float k = LevelTask.isWalking ? 3f : 2f;
        float degrees = Math.Clamp(task.getX(), -1f, 1f) * k * Time.deltaTime * 30f;
        if (degrees != 0f) view.Rotate(new Vector3(0, degrees, 0), worldSpace: true);
    }
}
