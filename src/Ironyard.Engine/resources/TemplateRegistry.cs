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
        if (factories.TryGetValue(path, out var f)) return f(runtime);
        foreach (var (prefix, factory) in families.Concat(defaults))
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var go = factory(runtime, path[prefix.Length..]);
            if (go != null) return go;
        }
        throw new KeyNotFoundException($"no template '{path}'");
    }
}
