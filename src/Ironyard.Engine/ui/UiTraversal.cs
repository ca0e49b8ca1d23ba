using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// Walks every shown canvas in drawing order (sort order, then tree order; children over parents,
/// later siblings over earlier ones), with group alpha and mask clipping.
/// </summary>
internal sealed class UiTraversal
{
    private readonly List<Canvas> canvases = new();

    public readonly record struct Target(Graphic Graphic, Rect Clip, bool Interactable);

    internal void Emit(Runtime rt, RenderFrame frame)
    {
        foreach (var canvas in SortedCanvases(rt))
            EmitNode(canvas.GameObject, frame, 1f, null);
    }

    internal void CollectTargets(Runtime rt, List<Target> into, bool keptOnly = false)
    {
        foreach (var canvas in SortedCanvases(rt))
            if (!keptOnly || canvas.GameObject.RunsWhileFrozen)
                CollectNode(canvas.GameObject, into, new Rect(-1e9f, -1e9f, 2e9f, 2e9f), true);
    }

    private List<Canvas> SortedCanvases(Runtime rt)
    {
        canvases.Clear();
        foreach (var c in rt.AllComponents)
            if (c is Canvas canvas && canvas.IsActiveAndEnabled && canvas.Transform.Parent == null) canvases.Add(canvas);
        // A stable sort keeps tree order among canvases of one sort order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        return canvases;
    }

    private static void EmitNode(GameObject go, RenderFrame frame, float alpha, Rect? clip)
    {
        if (!go.ActiveInHierarchy) return;
        bool masked = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.Removed) continue;
            if (c is CanvasGroup g) alpha *= g.Alpha;
            else if (c is RectMask && go.Transform is RectTransform rt)
            {
                var r = rt.CanvasRect;
                frame.Ui.Add(new UiDraw { Kind = UiDrawKind.PushClip, Rect = clip is { } outer ? outer.Intersect(r) : r });
                masked = true;
            }
        }
        if (alpha <= 0.001f)
        {
            if (masked) frame.Ui.Add(new UiDraw { Kind = UiDrawKind.PopClip });
            return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && !gr.Removed) gr.Emit(frame, alpha);
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++) EmitNode(kids[i].GameObject, frame, alpha, clip);
        if (masked) frame.Ui.Add(new UiDraw { Kind = UiDrawKind.PopClip });
    }

    private static void CollectNode(GameObject go, List<Target> into, Rect clip, bool interactable)
    {
        if (!go.ActiveInHierarchy) return;
        bool blocks = true;
        foreach (var c in go.components)
        {
            if (!c.Enabled || c.Removed) continue;
            if (c is CanvasGroup g)
            {
                blocks &= g.BlocksPointer;
                interactable &= g.Interactable;
            }
            else if (c is RectMask && go.Transform is RectTransform rt) clip = clip.Intersect(rt.CanvasRect);
        }
        if (!blocks) return;
        foreach (var c in go.components)
            if (c is Graphic gr && gr.Enabled && !gr.Removed && !gr.IgnoresPointer) into.Add(new Target(gr, clip, interactable));
        foreach (var child in go.Transform.children) CollectNode(child.GameObject, into, clip, interactable);
    }
}
