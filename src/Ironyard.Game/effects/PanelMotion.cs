using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Effects;

/// <summary>
/// A panel's way in and out, for the panel stack: opening shows the panel, whose effects play their
/// entrance (the dim fades in, the card slides in, what is on it pops); closing slides the card back out
/// and fades the dim, and only then hides the panel. From the moment it starts closing the panel is
/// closed for the stack and the back key, and it lets every touch through, so a half-closed panel
/// never takes a tap meant for what is under it. A panel with no card slide fades away whole.
/// </summary>
public sealed class PanelMotion : Component, IHomePanel
{
    /// <summary>The dim behind the card, faded in on the way in and out on the way out.</summary>
    public ImageFadeOn? dim;
    /// <summary>The card's slide; it plays in when the panel shows and is played out to close.</summary>
    public MoveBase? slide;
    /// <summary>What the owner does the moment the panel starts closing, where waiting for the end of the
    /// exit would let its work go on behind a closing panel (a turning wheel must not pay).</summary>
    public Action? closing;

    private CanvasGroup? group;
    private bool leaving;

    /// <summary>Puts the motion on a panel's root (the full-screen object the stack opens).</summary>
    public static PanelMotion On(GameObject root, ImageFadeOn? dim, MoveBase? slide) =>
        root.AddComponent(new PanelMotion { dim = dim, slide = slide });

    public bool IsOpen => GameObject.ActiveSelf && !leaving;

    /// <summary>True while the exit runs (the panel is still drawn but closed).</summary>
    public bool IsLeaving => leaving;

    protected override void OnCreated() => group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public void Open()
    {
        if (IsOpen) return;
        // Reopened on its way out: the exit is cut short and the whole entrance plays again.
        if (leaving) Finish();
        if (slide != null) slide.inverse = false;
        GameObject.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        leaving = true;
        if (group != null) group.BlocksPointer = false;
        closing?.Invoke();
        slide?.Play(true);
        dim?.FadeOut();
        if (Done()) Finish();
    }

    protected override void Update()
    {
        if (!leaving) return;
        if (Done())
        {
            Finish();
            return;
        }
        if (slide == null && group != null && dim != null) group.Alpha = Mathf.Clamp01(dim.Alpha / dim.max);
    }

    /// <summary>Hidden some other way (its owner, a scene switch): it comes back whole next time.</summary>
    protected override void OnHidden() => Reset();

    private bool Done() =>
        (slide is not { IsAlive: true, IsMoving: true }) &&
        (dim is not { IsAlive: true } d || d.Alpha <= 0f || d.speed <= 0f || d.max <= 0f);

    private void Finish()
    {
        Reset();
        GameObject.SetActive(false);
    }

    private void Reset()
    {
        leaving = false;
        if (group == null) return;
        group.BlocksPointer = true;
        group.Alpha = 1f;
    }
}
