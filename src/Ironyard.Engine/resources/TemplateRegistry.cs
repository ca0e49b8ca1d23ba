namespace Ironyard.Engine.Resources;

/// <summary>
/// Factories of detached object trees keyed by resource path ("Merge/Prop", "Enamies/AE"). Making
/// an object from a template and adding it to the game runs its components' creation steps.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Runtime, GameObject>> factories = new();
    private readonly List<(string Prefix, Func<Runtime, string, GameObject?> Factory)> families = new();
    private readonly List<(string Prefix, Func<Runtime, string, GameObject?> Factory)> defaults = new();
    private readonly Dictionary<string, Queue<GameObject>> madeAhead = new();
    private bool handingOut;

    public void Register(string path, Func<Runtime, GameObject> factory) => factories[path] = factory;

    /// <summary>Serves every path under a prefix ("Enamies/" + name) from one factory; it returns null for a name it does not know.</summary>
    public void RegisterFamily(string prefix, Func<Runtime, string, GameObject?> factory) => families.Add((prefix, factory));

    /// <summary>A family asked only after every other family (and named template) has passed on a path:
    /// the game's own assets, which a test or a scene may serve differently.</summary>
    public void RegisterDefaultFamily(string prefix, Func<Runtime, string, GameObject?> factory) => defaults.Add((prefix, factory));

    public bool Contains(string path)
    {
        if (factories.ContainsKey(path)) return true;
        foreach (var (prefix, _) in families.Concat(defaults))
            if (path.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    public GameObject Create(string path, Runtime runtime)
    {
        if (handingOut && madeAhead.TryGetValue(path, out var ready) && ready.Count > 0) return ready.Dequeue();
        return Make(path, runtime);
    }

    /// <summary>An object from a template, or null when no factory serves the path.</summary>
    public GameObject? TryCreate(string path, Runtime runtime) => OrNone(path, () => Create(path, runtime));

    /// <summary><see cref="MakeAhead"/>, or null when no factory serves the path.</summary>
    public GameObject? TryMakeAhead(string path, Runtime runtime) => OrNone(path, () => MakeAhead(path, runtime));

    /// <summary>A family whose factory passes on a name (returns null) serves nothing for it either.</summary>
    private GameObject? OrNone(string path, Func<GameObject> make)
    {
        if (!Contains(path)) return null;
        try
        {
            return make();
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    private GameObject Make(string path, Runtime runtime)
    {
        if (factories.TryGetValue(path, out var f)) return f(runtime);
        foreach (var (prefix, factory) in families.Concat(defaults))
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var go = factory(runtime, path[prefix.Length..]);
            if (go != null) return go;
        }
        throw new KeyNotFoundException($"no template '{path}'");
    }

    // ---- Made ahead during a loading wait ----------------------------------------------------------

    /// <summary>
    /// Makes an object from a template now, detached, and keeps it for the build of the scene being
    /// loaded: while that scene is built, <see cref="Create"/> hands out the kept objects of a path first,
    /// in the order they were made. A template's factory makes the same tree whenever it is asked, so
    /// the scene gets what it would have made itself, only sooner. Returns the object (still kept).
    /// </summary>
    public GameObject MakeAhead(string path, Runtime runtime)
    {
        var go = Make(path, runtime);
        if (!madeAhead.TryGetValue(path, out var queue)) madeAhead[path] = queue = new Queue<GameObject>();
        queue.Enqueue(go);
        return go;
    }

    /// <summary>How many objects are kept for the next build (for tests).</summary>
    public int MadeAheadCount => madeAhead.Values.Sum(q => q.Count);

    /// <summary>Runs a scene's build with the kept objects handed out; whatever it did not take is dropped after.</summary>
    internal void HandOutWhile(Action build)
    {
        handingOut = true;
        try
        {
            build();
        }
        finally
        {
            handingOut = false;
            DropMadeAhead();
        }
    }

    /// <summary>Forgets the kept objects (a load cancelled or replaced); they were never added, so nothing else holds them.</summary>
    internal void DropMadeAhead() => madeAhead.Clear();
}
