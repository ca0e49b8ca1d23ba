using Ironyard.Engine;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>
/// The player's gun figures in a level: the gun taken in and the damage of one hit, from which the
/// level derives enemy health and damage. Lives on the player's weapon holder.
/// </summary>
public sealed class WeaponManager : Component
{
    /// <summary>The gun level taken into the level.</summary>
    public static int selected = 1;

    /// <summary>The damage of one of the player's hits; the level driver sets it when the level starts.</summary>
    public static int playerdamage = 1;

    static WeaponManager() => GameStatics.Register(() =>
    {
        selected = 1;
        playerdamage = 1;
    });

    protected override void OnCreated()
    {
        selected = SavedKeys.SelectedGun.Exists() ? SavedKeys.SelectedGun.ReadInt() : Merge.Prop.MaxProp;
        selected = Math.Max(1, selected);
        playerdamage = Math.Max(1, LevelTask.DamagePerHit(selected));
    }
}
