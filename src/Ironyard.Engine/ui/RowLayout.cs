using System.Numerics;

namespace Ironyard.Engine.UI;

/// <summary>
/// Places items side by side, the shown ones only, each row as one group centred on <see cref="CentreX"/>
/// with <see cref="Spacing"/> between them. When an item is hidden or shown the row closes up or opens
/// again in the same frame, so a button that goes leaves no hole. The items share one anchor.
/// With one row only the horizontal places are set (and the width of <see cref="Stretch"/> when the row
/// has a <see cref="Width"/>: that item takes whatever the others leave). With several rows they are
/// stacked down from <see cref="Top"/>, <see cref="RowSpacing"/> apart, and a row with nothing shown
/// takes no room, so the rows below move up.
/// </summary>
public sealed class RowLayout : Component
{
    public RectTransform[][] Rows { get; set; } = Array.Empty<RectTransform[]>();

    /// <summary>A single row.</summary>
    public RectTransform[] Items
    {
        get => Rows.Length > 0 ? Rows[0] : Array.Empty<RectTransform>();
        set => Rows = new[] { value };
    }

    public float Spacing { get; set; } = 40f;
    public float CentreX { get; set; }

    /// <summary>The row's full width, filled by <see cref="Stretch"/>; 0 for a row as wide as its items.</summary>
    public float Width { get; set; }
    public RectTransform? Stretch { get; set; }

    /// <summary>Where the top edge of the first row with something shown goes (several rows only).</summary>
    public float Top { get; set; }
    public float RowSpacing { get; set; } = 40f;

    private ulong laidOut = ulong.MaxValue;

    protected internal override void Start() => Arrange();

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Lays the rows out now if the set of shown items changed since the last time.</summary>
    public void Arrange()
    {
        ulong shown = 0;
        int bit = 0;
        foreach (var row in Rows)
            foreach (var item in row)
            {
                if (bit < 64 && Shows(item)) shown |= 1UL << bit;
                bit++;
            }
        if (shown == laidOut) return;
        laidOut = shown;

        float top = Top;
        bool stacked = Rows.Length > 1;
        foreach (var row in Rows)
        {
            float height = LayRow(row);
            if (!stacked || height <= 0f) continue;
            foreach (var item in row)
                if (Shows(item))
                    item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, top - height / 2f + (item.Pivot.Y - 0.5f) * item.Size.Y);
            top -= height + RowSpacing;
        }
    }

    /// <summary>Places one row across; returns its height (0 when nothing in it is shown).</summary>
    private float LayRow(RectTransform[] row)
    {
        float total = 0f, height = 0f;
        int count = 0;
        foreach (var item in row)
        {
            if (!Shows(item)) continue;
            total += item.Size.X;
            height = MathF.Max(height, item.Size.Y);
            count++;
        }
        if (count == 0) return 0f;
        total += Spacing * (count - 1);
        if (Width > 0f && Stretch != null && Shows(Stretch) && Array.IndexOf(row, Stretch) >= 0)
        {
            float others = total - Stretch.Size.X;
            Stretch.SizeDelta = new Vector2(MathF.Max(0f, Width - others), Stretch.SizeDelta.Y);
            total = others + Stretch.Size.X;
        }
        float left = CentreX - total / 2f;
        foreach (var item in row)
        {
            if (!Shows(item)) continue;
            float width = item.Size.X;
            item.AnchoredPosition = new Vector2(left + width * item.Pivot.X, item.AnchoredPosition.Y);
            left += width + Spacing;
        }
        return height;
    }

    private static bool Shows(RectTransform? item) => item != null && item.GameObject is { IsAlive: true, ActiveSelf: true };
}
