using System.Text;

namespace Ironyard.Game.Tests.Layering;

/// <summary>One reason a folder depends on another: where (a type's member, or a source file) and
/// what it names.</summary>
public sealed record FolderUse(string From, string To, string Example);

/// <summary>
/// Which top-level folder uses which, from the uses between types (namespace below the root =
/// folder, as namespaces follow folders) and from the sources' using lines. Finds the cycles and
/// writes each as folder → folder → … with one example a step.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>The folder standing for the root namespace itself (the composition root).</summary>
    public const string Root = "(root)";

    private readonly SortedDictionary<string, SortedDictionary<string, List<string>>> edges = new(StringComparer.Ordinal);

    public FolderGraph(IEnumerable<FolderUse> uses)
    {
        foreach (var use in uses)
        {
            if (use.From == use.To) continue;
            var targets = Add(use.From);
            if (!targets.TryGetValue(use.To, out var examples)) targets[use.To] = examples = [];
            examples.Add(use.Example);
        }
    }

    /// <summary>The folder a namespace lies in: its first part below the root, in lower case
    /// (<c>Ironyard.Game.Combat.Enemies</c> → "combat"); null outside the root.</summary>
    public static string? FolderOf(string ns, string rootNamespace)
    {
        if (ns == rootNamespace) return Root;
        if (!ns.StartsWith(rootNamespace + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(rootNamespace.Length + 1)..];
        var dot = rest.IndexOf('.');
        return (dot < 0 ? rest : rest[..dot]).ToLowerInvariant();
    }

    /// <summary>The uses between types of different folders.</summary>
    public static IEnumerable<FolderUse> FromTypes(IEnumerable<TypeUse> uses, string rootNamespace)
    {
        foreach (var use in uses)
        {
            var from = FolderOf(use.FromNamespace, rootNamespace);
            var to = FolderOf(use.ToNamespace, rootNamespace);
            if (from != null && to != null) yield return new FolderUse(from, to, use.ToString());
        }
    }

    /// <summary>Every pair of folders where the first uses the second.</summary>
    public IEnumerable<(string From, string To)> Edges() => edges.SelectMany(e => e.Value.Keys.Select(to => (e.Key, to)));

    private SortedDictionary<string, List<string>> Add(string from)
    {
        if (!edges.TryGetValue(from, out var targets)) edges[from] = targets = new(StringComparer.Ordinal);
        return targets;
    }

    public IEnumerable<string> Folders => edges.Keys.Concat(edges.Values.SelectMany(t => t.Keys)).Distinct().Order(StringComparer.Ordinal);

    public IReadOnlyList<string> Examples(string from, string to) =>
        edges.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var examples) ? examples : [];

    public bool Uses(string from, string to) => Examples(from, to).Count > 0;

    private IEnumerable<string> Targets(string from) => edges.TryGetValue(from, out var targets) ? targets.Keys : [];

    /// <summary>One shortest cycle for each group of folders that reach each other, as the folders
    /// in order with the first repeated at the end.</summary>
    public List<List<string>> Cycles()
    {
        var cycles = new List<List<string>>();
        foreach (var group in Groups().Where(g => g.Count > 1))
        {
            List<string>? best = null;
            foreach (var start in group.Order(StringComparer.Ordinal))
            {
                var path = ShortestPath(start, start, group);
                if (path != null && (best == null || path.Count < best.Count)) best = path;
            }
            cycles.Add(best!);
        }
        return cycles;
    }

    /// <summary>The shortest way from one folder back to another, staying inside <paramref name="within"/>.</summary>
    private List<string>? ShortestPath(string from, string to, HashSet<string> within)
    {
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var next in Targets(at).Where(within.Contains))
            {
                if (next == to)
                {
                    var path = new List<string> { to, at };
                    for (var step = at; step != from; step = cameFrom[step]) path.Add(cameFrom[step]);
                    path.Reverse();
                    return path;
                }
                if (next == from || !cameFrom.TryAdd(next, at)) continue;
                queue.Enqueue(next);
            }
        }
        return null;
    }

    /// <summary>The strongly connected groups (Tarjan's algorithm).</summary>
    private List<HashSet<string>> Groups()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<HashSet<string>>();

        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Targets(v))
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    low[v] = Math.Min(low[v], index[w]);
                }
            }
            if (low[v] != index[v]) return;
            var group = new HashSet<string>();
            string popped;
            do
            {
                popped = stack.Pop();
                onStack.Remove(popped);
                group.Add(popped);
            } while (popped != v);
            groups.Add(group);
        }

        foreach (var folder in Folders)
        {
            if (!index.ContainsKey(folder)) Visit(folder);
        }
        return groups;
    }

    /// <summary>A cycle as the next engineer reads it: the ring, then each step with one example and
    /// how many places make that step.</summary>
    public string Describe(List<string> cycle)
    {
        var text = new StringBuilder(string.Join(" → ", cycle));
        for (var i = 0; i + 1 < cycle.Count; i++)
        {
            var examples = Examples(cycle[i], cycle[i + 1]);
            text.Append($"\n    {cycle[i]} → {cycle[i + 1]}: {examples[0]}");
            if (examples.Count > 1) text.Append($" (and {examples.Count - 1} more)");
        }
        return text.ToString();
    }
}
