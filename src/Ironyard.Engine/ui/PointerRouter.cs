using System.Numerics;

namespace Ironyard.Engine.UI;

/// <summary>
/// Sends the pointer's press, enter, leave, release, click, drag and scroll to the top-most shown
/// interface element that takes the pointer; an element covering others (an open panel) blocks them.
/// A handler is looked for on the hit object and then up its parents.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>How far (canvas units) the pointer must move before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly Runtime runtime;
    private readonly UiTraversal traversal = new();
    private readonly List<UiTraversal.Target> targets = new();
    private readonly PointerEvent ev = new();
    private GameObject? hovered;
    private GameObject? lastHit;
    private GameObject? pressTarget;
    private GameObject? dragTarget;
    private bool dragging;
    private bool cancelled;

    internal PointerRouter(Runtime runtime) => this.runtime = runtime;

    /// <summary>The object under the pointer that took it last frame, or null.</summary>
    public GameObject? Hovered => hovered;

    /// <summary>True while a press is being held on an interface element (so the 3D view can ignore it).</summary>
    public bool PointerOverUi => lastHit != null || pressTarget != null || dragging;

    internal void Render(Rendering.RenderFrame frame) => traversal.Emit(runtime, frame);

    /// <summary>Every interface graphic the next drawn frame shows, in drawing order (for tools that
    /// report what is on screen; a full walk, not for every frame).</summary>
    public List<ShownGraphic> Shown()
    {
        var list = new List<ShownGraphic>();
        new UiTraversal().CollectShown(runtime, list);
        return list;
    }

    /// <summary>The top-most element at a canvas point, or null. In a frozen frame only the canvases
    /// that run while frozen (the overlay) can be hit.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        targets.Clear();
        traversal.CollectTargets(runtime, targets, keptOnly: runtime.FrameFrozen);
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.Clip.Contains(point) && t.Graphic.RectTransform.ContainsCanvasPoint(point))
                // A non-interactable group still blocks what lies under it; it just handles nothing.
                return t.Interactable ? t.Graphic.GameObject : Blocker.Instance;
        }
        return null;
    }

    internal void Route()
    {
        var input = runtime.Input;
        bool moved = input.PointerDelta != Vector2.Zero;
        bool active = input.PointerPressed || input.PointerReleased || input.PointerHeld || moved || input.Wheel != 0;
        if (!active) return;

        DropDead();
        var hit = Raycast(input.PointerPosition);
        if (hit == Blocker.Instance) hit = null;
        ev.Position = input.PointerPosition;
        ev.Delta = input.PointerDelta;
        ev.Wheel = input.Wheel;
        ev.Hit = hit;

        var hoverHandler = (Handler<IPointerEnterHandler>(hit) as Component)?.GameObject ?? (Handler<IPointerExitHandler>(hit) as Component)?.GameObject;
        if (hoverHandler != hovered)
        {
            if (hovered != null) Send<IPointerExitHandler>(hovered, h => h.OnPointerExit(ev));
            hovered = hoverHandler;
            if (hovered != null) Send<IPointerEnterHandler>(hovered, h => h.OnPointerEnter(ev));
        }
        lastHit = hit;

        if (input.Wheel != 0 && hit != null) Handler<IScrollHandler>(hit)?.OnScroll(ev);

        // After a cancelled gesture the finger still down belongs to nothing until it lifts.
        if (cancelled)
        {
            if (input.PointerHeld && !input.PointerPressed) return;
            cancelled = false;
            if (input.PointerReleased) return;
        }

        if (input.PointerPressed)
        {
            ev.PressPosition = input.PointerPosition;
            var down = (Handler<IPointerDownHandler>(hit) as Component)?.GameObject;
            pressTarget = down ?? (Handler<IPointerClickHandler>(hit) as Component)?.GameObject;
            ev.PressTarget = pressTarget;
            if (down != null) Send<IPointerDownHandler>(down, h => h.OnPointerDown(ev));
            dragTarget = (Handler<IDragHandler>(hit) as Component)?.GameObject;
            dragging = false;
        }

        if (input.PointerHeld && dragTarget != null)
        {
            if (!dragging && Vector2.Distance(input.PointerPosition, ev.PressPosition) >= DragThreshold)
            {
                dragging = true;
                Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(ev));
                // Dragging something other than the pressed element (a list under a button) cancels the press.
                if (pressTarget != null && pressTarget != dragTarget)
                {
                    Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(ev));
                    pressTarget = null;
                }
            }
            if (dragging && moved) Send<IDragHandler>(dragTarget, h => h.OnDrag(ev));
        }

        if (input.PointerReleased)
        {
            ev.PressTarget = pressTarget;
            if (pressTarget != null)
            {
                Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(ev));
                var click = (Handler<IPointerClickHandler>(hit) as Component)?.GameObject;
                if (click != null && click == pressTarget) Send<IPointerClickHandler>(click, h => h.OnPointerClick(ev));
            }
            if (dragging && hit != null) Handler<IDropHandler>(hit)?.OnDrop(ev);
            if (dragging && dragTarget != null) Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(ev));
            pressTarget = null;
            dragTarget = null;
            dragging = false;
        }
    }

    /// <summary>Ends the gesture in progress without a click or a drop: the press is released and a drag ends.</summary>
    internal void CancelGesture()
    {
        DropDead();
        if (pressTarget != null) Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(ev));
        if (dragging && dragTarget != null) Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(ev));
        if (hovered != null) Send<IPointerExitHandler>(hovered, h => h.OnPointerExit(ev));
        pressTarget = null;
        dragTarget = null;
        dragging = false;
        hovered = null;
        lastHit = null;
        cancelled = runtime.Input.PointerHeld;
    }

    private void DropDead()
    {
        if (hovered is { IsAlive: false } || hovered is { ActiveInHierarchy: false }) hovered = null;
        if (lastHit is { IsAlive: false }) lastHit = null;
        if (pressTarget is { IsAlive: false }) pressTarget = null;
        if (dragTarget is { IsAlive: false })
        {
            dragTarget = null;
            dragging = false;
        }
    }

    private static T? Handler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.components)
                if (c is T h && c.IsActiveAndEnabled) return h;
        }
        return null;
    }

    private static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        if (!go.IsAlive) return;
        foreach (var c in go.components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h);
    }

    private static class Blocker
    {
        public static readonly GameObject Instance = new("(blocked)");
    }
}
