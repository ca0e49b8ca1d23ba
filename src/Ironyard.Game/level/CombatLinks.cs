using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Platform;
using Ironyard.Game.Effects;

namespace Ironyard.Game.Level;

/// <summary>
/// Where the level's driver and flow reach the combat pieces, which are built on the level and so
/// above it: the player's gun and damage, the player's health, the hostage and the bombs' effects.
/// The combat pieces keep their figures here under their own names (<c>WeaponManager.selected</c>
/// and <c>playerdamage</c>, <c>Hostage.me</c>, <c>isVisible</c> and <c>location</c>,
/// <c>BombEffect.me</c> forward to these), so the level reads and sets them without naming combat.
/// </summary>
public static class CombatLinks
{
    /// <summary>The gun level taken into the level.</summary>
    public static int selectedGun = 1;

    /// <summary>The damage of one of the player's hits; the level driver sets it when the level starts.</summary>
    public static int playerDamage = 1;

    /// <summary>The level's hostage, while one lives.</summary>
    public static IHostage? hostage;

    /// <summary>The point enemies aim at and the hostage's health bar hangs from.</summary>
    public static Transform? hostageLocation;

    /// <summary>True while the hostage is out on its spot.</summary>
    public static bool hostageVisible;

    /// <summary>The bombs' and missiles' shared effects, while they live.</summary>
    public static IBombEffects? bombEffects;

    static CombatLinks()
    {
        GameStatics.Register(() =>
        {
            selectedGun = 1;
            playerDamage = 1;
            hostage = null;
            hostageLocation = null;
            hostageVisible = false;
            bombEffects = null;
        });
        // A smooth look turns to the hostage: the effects read its location from here.
        LookAtCamera.HostageLocation = () => hostageLocation;
    }
}

/// <summary>The player's health as the level sees it: the driver sets the level's figure, the flow
/// answers the continue offer.</summary>
public interface IPlayerHealth
{
    int health { get; set; }
    void DrawHealthStats();
    void SetSaveRequest(bool value);
}

/// <summary>The hostage as the driver walks it from spot to spot.</summary>
public interface IHostage
{
    /// <summary>Shows the hostage at its next spot, or sends it off.</summary>
    void Move(bool visible);
    /// <summary>Where the player stands to escort it.</summary>
    Vector3 GetMyPos();
}

/// <summary>The effects the bombs and missiles leave running, which a level's end stops.</summary>
public interface IBombEffects
{
    void StopFxAllFx();
}
