using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Effects;

/// <summary>
/// The slide of an interface element in from just outside its parent's rectangle (0.5 s at the default
/// speed, unscaled clock), or out to there with <see cref="inverse"/>. The four kinds differ only in the
/// side. When a slide ends it can start the next element's slide (<see cref="nextMove"/>, after
/// <see cref="waitForNext"/>) and fade another out (<see cref="nextItem"/>).
/// </summary>
public abstract class MoveBase : Component
{
    /// <summary>A frame this long or longer is a hitch (a load, a dragged window): it must not jump the
    /// slide, so it advances by one ordinary frame instead. Every frame still moves the slide on, so a
    /// slide on a machine whose every frame is slow still ends.</summary>
    public const float HitchSeconds = 0.2f, HitchStep = 1f / 30f;

    public bool inverse;
    public MoveBase? nextMove;
    public ImageFadeOn? nextItem;
    public float waitForNext;
    public bool playOnEnable = true;
    public float speed = 2f;

    protected bool init;
    protected Vector2 from, to;

    private float timer;
    private float timerWait;

    /// <summary>True while the slide, or the wait before the next step, runs, and from the showing of an
    /// element that slides in by itself until its first frame starts the slide.</summary>
    public bool IsMoving => timer > 0f || timerWait > 0f || (playOnEnable && !init);

    /// <summary>Works out <see cref="to"/> (where the element is now) and <see cref="from"/> (just outside the parent).</summary>
    protected abstract void Init();

    protected override void Start()
    {
        Init();
        if (playOnEnable) Create();
        else Place(from);
    }

    protected override void OnShown()
    {
        if (playOnEnable) Create();
    }

    /// <summary>Slides in, or out with <paramref name="val"/> true, from the start.</summary>
    public void Play(bool val)
    {
        inverse = val;
        Create();
    }

    /// <summary>Restarts the slide; before the first frame there is nothing to slide yet.</summary>
    public void Create()
    {
        if (!init) return;
        nextMove?.GameObject.SetActive(false);
        timerWait = 0f;
        Place(inverse ? to : from);
        timer = 1f;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (timerWait > 0f)
        {
            timerWait -= dt;
            if (timerWait <= 0f)
            {
                timerWait = 0f;
                Next();
            }
            return;
        }
        if (timer <= 0f) return;
        float step = dt >= HitchSeconds ? HitchStep : dt;
        timer = MathF.Max(0f, timer - step * speed);
        Place(inverse ? Vector2.Lerp(to, from, 1f - timer) : Vector2.Lerp(to, from, timer));
        // The next step belongs to the end of this slide: it runs once, on the frame the slide ends.
        if (timer > 0f || (nextMove == null && nextItem == null)) return;
        if (waitForNext != 0f) timerWait = waitForNext;
        else Next();
    }

    private void Next()
    {
        nextMove?.GameObject.SetActive(true);
        nextItem?.FadeOut();
    }

    private void Place(Vector2 position) => Transform.Position = new Vector3(position, Transform.Position.Z);

    /// <summary>The element's rectangle and its parent's in canvas space (corners' world positions).</summary>
    protected (Rect Own, Rect Parent) Rects()
    {
        var own = ((RectTransform)Transform).CanvasRect;
        var parent = Transform.Parent is RectTransform p ? p.CanvasRect : own;
        return (own, parent);
    }

    protected void Begin(Vector2 offset)
    {
        to = new Vector2(Transform.Position.X, Transform.Position.Y);
        from = to + offset;
        init = true;
    }
}

/// <summary>Slides in from the left of its parent.</summary>
public sealed class FromLeft : MoveBase
{
    protected override void Init()
    {
        var (own, parent) = Rects();
        Begin(new Vector2(-(own.XMax - parent.X), 0f));
    }
}

/// <summary>Slides in from the right of its parent.</summary>
public sealed class FromRight : MoveBase
{
    protected override void Init()
    {
        var (own, parent) = Rects();
        Begin(new Vector2(parent.XMax - own.X, 0f));
    }
}

/// <summary>Slides in from above its parent.</summary>
public sealed class FromTop : MoveBase
{
    protected override void Init()
    {
        var (own, parent) = Rects();
        Begin(new Vector2(0f, parent.YMax - own.Y));
    }
}

/// <summary>Slides in from below its parent.</summary>
public sealed class FromBottom : MoveBase
{
    protected override void Init()
    {
        var (own, parent) = Rects();
        Begin(new Vector2(0f, -(own.YMax - parent.Y)));
    }
}
