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

    private readonly RenderFrame scratch = new();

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

    private readonly List<(ShownGraphic Shown, Rect Seen, Rect? Covers)> drawn = new();

    /// <summary>Every graphic the frame would draw that can be seen, in drawing order, with the masks'
    /// clip above it. Left out: a graphic drawn with no colour, wholly outside the canvas or its clip, or
    /// wholly under a plain opaque rectangle drawn after it (a panel over the board).</summary>
    internal void CollectShown(Runtime rt, List<ShownGraphic> into)
    {
        drawn.Clear();
        var screen = new Rect(0, 0, RenderFrame.CanvasWidth, RenderFrame.CanvasHeight);
        foreach (var canvas in SortedCanvases(rt))
            ShowNode(canvas.GameObject, 1f, screen);
        for (int i = 0; i < drawn.Count; i++)
        {
            var seen = drawn[i].Seen;
            bool covered = false;
            for (int j = i + 1; j < drawn.Count && !covered; j++)
                covered = drawn[j].Covers is { } c && c.X <= seen.X && c.Y <= seen.Y && c.XMax >= seen.XMax && c.YMax >= seen.YMax;
            if (!covered) into.Add(drawn[i].Shown);
        }
    }

    private void ShowNode(GameObject go, float alpha, Rect clip)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.Removed) continue;
            if (c is CanvasGroup g) alpha *= g.Alpha;
            else if (c is RectMask && go.Transform is RectTransform rt) clip = clip.Intersect(rt.CanvasRect);
        }
        if (alpha <= 0.001f || clip.Width <= 0f || clip.Height <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || gr.Removed) continue;
            scratch.Ui.Clear();
            gr.Emit(scratch, alpha);
            if (scratch.Ui.Count == 0) continue;
            var d = scratch.Ui[0];
            var seen = d.Rect.Intersect(clip);
            if (seen.Width <= 0f || seen.Height <= 0f) continue;
            drawn.Add((new ShownGraphic(gr, clip), seen, Covering(d, clip)));
        }
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++) ShowNode(kids[i].GameObject, alpha, clip);
    }

    /// <summary>The area a draw hides completely: a plain, unrotated, opaque rectangle (its rounded corners
    /// taken off all round); pictures and text may let what is under them show through.</summary>
    private static Rect? Covering(UiDraw d, Rect clip)
    {
        bool plain = (d.Kind == UiDrawKind.Image && d.Texture == null) || d.Kind == UiDrawKind.RoundedRect;
        if (!plain || d.Color.A < 255 || MathF.Abs(d.RotationDegrees) > 0.01f) return null;
        if (d.Fill != FillKind.None && d.FillAmount < 1f) return null;
        float inset = d.Kind == UiDrawKind.RoundedRect ? d.CornerRadius : 0f;
        var r = new Rect(d.Rect.X + inset, d.Rect.Y + inset, d.Rect.Width - 2 * inset, d.Rect.Height - 2 * inset).Intersect(clip);
        return r.Width > 0f && r.Height > 0f ? r : null;
    }

    private List<Canvas> SortedCanvases(Runtime rt)
    {
        // Only root objects carry the canvases drawn: their components, in tree order (persistent roots first),
        // without the order of the whole tree, which a fight's shots make stale every few frames.
        canvases.Clear();
        AddRootCanvases(rt.PersistentRoots);
        AddRootCanvases(rt.SceneRoots);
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

    private void AddRootCanvases(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
            foreach (var c in root.components)
                if (c is Canvas canvas && canvas.IsActiveAndEnabled) canvases.Add(canvas);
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

/// <summary>A graphic on screen and the clip of the masks above it (canvas units, y up): the part of
/// its rectangle inside <see cref="Clip"/> is what can be seen.</summary>
public readonly record struct ShownGraphic(Graphic Graphic, Rect Clip);
