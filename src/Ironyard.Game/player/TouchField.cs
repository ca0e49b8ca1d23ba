using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Player;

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

    static TouchField() => Platform.GameStatics.Register(() => TouchDist = Vector2.Zero);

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
        if (Pressed)
        {
            // The finger is looked up by its id: ids are not indices, and another finger lifting
            // must not hand this panel a stranger's movement.
            var now = InputManager.FindTouch(PointerId) is { } touch ? touch.position : Runtime.Input.PointerPosition;
            if (!Runtime.Input.PointerHeld && InputManager.touches.Count == 0) Pressed = false;
            TouchDist = now - PointerOld;
            PointerOld = now;
        }
        else TouchDist = Vector2.Zero;
        InputManager.touchPanelLook = TouchDist;
    }

    protected override void OnHidden()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
        InputManager.touchPanelLook = Vector2.Zero;
    }
}
