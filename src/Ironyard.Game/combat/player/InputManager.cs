using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Combat.Player;

/// <summary>A finger on the screen: its id (stable while it stays down) and where it is, in canvas units.</summary>
public readonly record struct PlayerTouch(int fingerId, Vector2 position);

/// <summary>
/// Connects the touch panel to the look code of a level: whether look comes from the panel or from
/// the mouse's axes, and the panel's movement of this frame.
/// </summary>
public sealed class InputManager : Component
{
    /// <summary>Scene data: look from the touch panel (a drag) rather than from the mouse's axes.</summary>
    public bool useMobileInput = true;

    public static bool UseMobileInput = true;

    /// <summary>The touch panel's movement during the last frame.</summary>
    public static Vector2 touchPanelLook;

    /// <summary>
    /// The fingers down this frame, in no particular order. A touch screen fills it; with a mouse it
    /// stays empty and the panel follows the pointer instead.
    /// </summary>
    public static readonly List<PlayerTouch> touches = new();

    static InputManager() => GameStatics.Register(() =>
    {
        UseMobileInput = true;
        touchPanelLook = Vector2.Zero;
        touches.Clear();
    });

    protected override void OnCreated() => UseMobileInput = useMobileInput;

    /// <summary>The finger with this id, if it is down; ids are not positions in the list.</summary>
    public static PlayerTouch? FindTouch(int fingerId)
    {
        foreach (var t in touches)
            if (t.fingerId == fingerId) return t;
        return null;
    }
}
