namespace Ironyard.Engine;

/// <summary>
/// One root's components in tree order and the ones among them with each kind of step, kept until
/// something in that root's tree changes. The runtime's order is these lists joined root by root, so a
/// change under one root (a muzzle flash made and destroyed at every shot) recollects only that tree.
/// </summary>
internal sealed class SubtreeOrder
{
    public readonly List<Component> All = new();
    public readonly List<Component> Update = new();
    public readonly List<Component> Late = new();
    public readonly List<Component> Fixed = new();

    /// <summary>Set when the tree changed since the lists were made.</summary>
    public bool Stale = true;

    public void Collect(GameObject root, Func<Component, (bool Update, bool Late, bool Fixed)> stepsOf)
    {
        All.Clear();
        Update.Clear();
        Late.Clear();
        Fixed.Clear();
        CollectComponents(root);
        foreach (var c in All)
        {
            var s = stepsOf(c);
            if (s.Update) Update.Add(c);
            if (s.Late) Late.Add(c);
            if (s.Fixed) Fixed.Add(c);
        }
        Stale = false;
    }

    private void CollectComponents(GameObject go)
    {
        All.AddRange(go.components);
        foreach (var child in go.Transform.children) CollectComponents(child.GameObject);
    }
}
