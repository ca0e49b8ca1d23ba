using System.Numerics;

namespace Ironyard.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a transform, components and children. An object made
/// with <c>new</c> is detached; it comes alive (its components are created and shown) when it is added
/// to the live tree by <see cref="Runtime.Add"/>, <see cref="Transform.SetParent(Transform?, bool)"/>
/// under a live parent, or <c>Runtime.Instantiate</c>.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(2);
    private bool activeSelf = true;
    private string tag = Tags.Untagged;

    public GameObject(string name = "GameObject", bool rect = false)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = value ?? Tags.Untagged;
    }

    /// <summary>Layer number 0..31; see <see cref="Layers"/> for the named ones.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The runtime this object lives in, or null while it is detached or after it died.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>False once destroyed. References to dead objects must check this.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Set on a root object whose tree keeps running (per-frame steps, the pointer) while the
    /// runtime is frozen behind an overlay: the overlay itself and whatever drives it.</summary>
    public bool RunsWhileFrozen { get; set; }

    internal bool DestroyQueued { get; set; }
    internal bool Persistent { get; set; }
    internal bool IsLive => Runtime != null && IsAlive;

    /// <summary>While a root: its tree's components in order, for the runtime's step lists.</summary>
    internal SubtreeOrder? Order { get; set; }

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown and every ancestor shown (and the object is in a live tree).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime?.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add a component to destroyed '{Name}'");
        if (component.GameObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.GameObject = this;
        components.Add(component);
        Runtime?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (includeHidden || ActiveInHierarchy || Runtime == null)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeHidden);
        return list;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeHidden) where T : class
    {
        if (!includeHidden && Runtime != null && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.Removed) into.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(into, includeHidden);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string other) => tag == other;

    /// <summary>Keeps this root object (and its children) alive across scene switches.</summary>
    public void MarkPersistent()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        Persistent = true;
        Runtime?.MarkPersistentRoot(this);
    }

    public override string ToString() => IsAlive ? $"GameObject({Name})" : $"GameObject({Name}, destroyed)";

    /// <summary>Makes a detached interface object with a rectangle, optionally under a parent.</summary>
    public static GameObject CreateUi(string name, Transform? parent = null)
    {
        var go = new GameObject(name, rect: true);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Makes a detached 3D object at a local position, optionally under a parent.</summary>
    public static GameObject Create(string name, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}

public static class Tags
{
    public const string Untagged = "Untagged";
}

/// <summary>Layer numbers. 0..31 are valid; a few have names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 5;
    /// <summary>The soldiers' hit volumes: shots test it, and hits on it show their effect (blood or sparks).</summary>
    public const int HitCollider = 9;

    private static readonly Dictionary<string, int> Named = new()
    {
        ["Default"] = Default,
        ["UI"] = Ui,
        ["HitCollider"] = HitCollider,
    };

    /// <summary>The number of a named layer, or −1.</summary>
    public static int NameToLayer(string name) => Named.TryGetValue(name, out int n) ? n : -1;

    /// <summary>A bit mask with the named layers (numbers "8", "9" are accepted too).</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = Named.TryGetValue(n, out int named) ? named : int.TryParse(n, out int num) && num is >= 0 and < 32 ? num : -1;
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= 1 << l;
        return mask;
    }
}
