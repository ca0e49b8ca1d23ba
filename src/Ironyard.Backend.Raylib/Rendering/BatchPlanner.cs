using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>An interface command as the planner sees it: which texture it draws with and where it can touch.</summary>
public readonly record struct BatchItem(uint Texture, Rect Bounds);

/// <summary>
/// Reorders interface commands to switch textures less, without changing the picture: a command only moves
/// ahead of commands it does not overlap. Each command gets a layer one above every overlapping earlier
/// command that uses another texture (and at least the layer of those using its own); drawing by layer, then
/// texture, then original order keeps every overlapping pair in painter's order.
/// </summary>
public sealed class BatchPlanner
{
    private int[] layers = new int[64];
    private Key[] keys = new Key[64];

    /// <summary>Writes the drawing order (indices into <paramref name="items"/>) into <paramref name="order"/>.</summary>
    public void Plan(ReadOnlySpan<BatchItem> items, Span<int> order)
    {
        int n = items.Length;
        if (layers.Length < n)
        {
            layers = new int[Math.Max(n, layers.Length * 2)];
            keys = new Key[layers.Length];
        }
        for (int i = 0; i < n; i++)
        {
            int layer = 0;
            Rect b = items[i].Bounds;
            for (int j = 0; j < i; j++)
            {
                if (!Overlaps(b, items[j].Bounds)) continue;
                int needed = items[j].Texture == items[i].Texture ? layers[j] : layers[j] + 1;
                if (needed > layer) layer = needed;
            }
            layers[i] = layer;
            keys[i] = new Key(layer, items[i].Texture, i);
        }
        var sorted = keys.AsSpan(0, n);
        sorted.Sort();
        for (int i = 0; i < n; i++) order[i] = sorted[i].Index;
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private readonly record struct Key(int Layer, uint Texture, int Index) : IComparable<Key>
    {
        public int CompareTo(Key other)
        {
            int c = Layer.CompareTo(other.Layer);
            if (c != 0) return c;
            c = Texture.CompareTo(other.Texture);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }
}
