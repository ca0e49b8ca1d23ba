using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;

namespace Ironyard.Game.Level;

// What the level driver hands each enemy it creates. Every enemy template carries an ISetPlayer;
// a soldier carries an ISoldier on its child 0, a helicopter an IChopper on its root, a missile
// launcher an IMissile on its root.

/// <summary>Follows the object it is given (the first point of its spawn point's path).</summary>
public interface ISetPlayer
{
    void SetChar(Transform? target);
}

/// <summary>Anything the level gives a health figure.</summary>
public interface ILevelCombatant
{
    float health { get; set; }
}

/// <summary>A combatant that leaves a death body: the driver creates it hidden and tells the combatant where it sits.</summary>
public interface IHasDeathBody : ILevelCombatant
{
    /// <summary>Template path of the death body, or null for none.</summary>
    string? myDoll { get; }
    /// <summary>Wave and index of this enemy, which find its death body in <c>LevelTask.ragDolls</c>.</summary>
    int i { get; set; }
    int j { get; set; }
}

public interface ISoldier : IHasDeathBody
{
    /// <summary>Where the soldier's movement starts and ends (on the floor).</summary>
    void SetAnimPos(Vector3 start, Vector3 end);
    AudioClip? fireClip { get; set; }
}

public interface IChopper : IHasDeathBody
{
    Vector3[] wayPoints { get; set; }
}

public interface IMissile : ILevelCombatant
{
}
