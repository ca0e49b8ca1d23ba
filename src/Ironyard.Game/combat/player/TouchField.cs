using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Combat.Player;

/// <summary>
/// The touch panel over the level view: while a finger (or the mouse) that pressed it is down, it
/// reports how far that finger moved this frame, and hands the movement to <see cref="InputManager"/>.
/// </summary>
public sealed class TouchField : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The pointer's movement during the last frame, in canvas units.</summary>
    public static Vector2 TouchDist;

    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    /// <summary>The id the primary pointer (the mouse) reports.</summary>
    public const int MousePointerId = 0;

    static TouchField() => GameStatics.Register(() => TouchDist = Vector2.Zero);

    public void OnPointerDown(PointerEvent e) => Press(MousePointerId, e.Position);

    public void OnPointerUp(PointerEvent e) => Pressed = false;

    /// <summary>A finger went down on the panel.</summary>
    public void Press(int pointerId, Vector2 position)
    {
        Pressed = true;
        PointerId = pointerId;
        PointerOld = position;
    }

    protected override void Update()
    {
        if (Pressed && Position() is { } now)
        {
            TouchDist = now - PointerOld;
            PointerOld = now;
        }
        else
        {
            Pressed = false;
            TouchDist = Vector2.Zero;
        }
        InputManager.touchPanelLook = TouchDist;
    }

    /// <summary>
    /// Where the panel's finger is now: the touch with its id (ids are not positions in the list, and
    /// another finger must not lend this panel its movement); with no touches, the mouse while it is
    /// held. Null once the finger has lifted.
    /// </summary>
    private Vector2? Position()
    {
        if (InputManager.touches.Count > 0) return InputManager.FindTouch(PointerId)?.position;
        var input = Runtime.Input;
        return input.PointerHeld || input.PointerReleased ? input.PointerPosition : null;
    }

    protected override void OnHidden()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
        InputManager.touchPanelLook = Vector2.Zero;
    }
}
