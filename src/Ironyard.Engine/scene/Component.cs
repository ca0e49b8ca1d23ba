using System.Collections;
using System.Numerics;

namespace Ironyard.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls the steps in a fixed order:
/// <see cref="OnCreated"/> when the object is created (whole tree, tree order), <see cref="OnShown"/>
/// whenever it becomes shown, <see cref="Start"/> once before its first <see cref="Update"/> (only once
/// shown), then every frame <see cref="Update"/>, <see cref="LateUpdate"/>, and <see cref="FixedUpdate"/>
/// on the fixed physics step; <see cref="OnHidden"/> and <see cref="OnDestroyed"/> at the end.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Removed && GameObject is { IsAlive: true };

    internal bool Created;
    internal bool Started;
    internal bool ShownState;
    internal bool Removed;
    internal bool RemoveQueued;
    internal bool StartQueued;

    /// <summary>Which per-frame steps the component's type overrides, kept once looked up: the order is rebuilt
    /// whenever the tree changes (every shot in a fight), and the shared lookup behind it takes a lock.</summary>
    internal (bool Update, bool Late, bool Fixed)? StepsOverridden;

    /// <summary>A disabled component gets no per-frame steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Runtime?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object shown in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject is { ActiveInHierarchy: true } && !Removed;

    protected Runtime Runtime => GameObject.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a live scene");

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called when the rectangle of this interface object changes size.</summary>
    protected internal virtual void OnRectChanged() { }

    // ---- Named delayed calls -------------------------------------------------------------------

    /// <summary>Calls <paramref name="step"/> after <paramref name="seconds"/> of the game clock (or the unscaled one).
    /// Several pending calls of one step all run; they fire while the object is hidden; destroying drops them.</summary>
    public void Invoke(Action step, float seconds, bool unscaled = false) =>
        Runtime.Invoker.Add(this, step, seconds, -1f, unscaled);

    public void InvokeRepeating(Action step, float seconds, float repeatRate, bool unscaled = false) =>
        Runtime.Invoker.Add(this, step, seconds, MathF.Max(repeatRate, 1e-4f), unscaled);

    /// <summary>Cancels every pending call of <paramref name="step"/> on this component.</summary>
    public void CancelInvoke(Action step) => GameObject.Runtime?.Invoker.Cancel(this, step);

    public void CancelInvoke() => GameObject.Runtime?.Invoker.CancelAll(this);

    public bool IsInvoking(Action step) => GameObject.Runtime?.Invoker.IsPending(this, step) ?? false;

    // ---- Timed sequences ------------------------------------------------------------------------

    /// <summary>Runs a sequence now up to its first wait; it continues every frame after the per-frame step.
    /// It stops when the object is hidden or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) GameObject.Runtime?.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Runtime?.Coroutines.StopAll(this);

    // ---- Shorthands -------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => GameObject.GetComponentInChildren<T>(includeHidden);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public override string ToString() => $"{GetType().Name}({(GameObject == null ? "-" : GameObject.Name)})";

    /// <summary>True when the reference points at a live component.</summary>
    public static bool Alive(Component? c) => c is { IsAlive: true };

    protected static Vector3 V3(float x, float y, float z) => new(x, y, z);
}
