using System.Numerics;

namespace Ironyard.Engine.UI;

/// <summary>
/// Places its items side by side, the shown ones only, as one group centred on <see cref="CentreX"/>
/// with <see cref="Spacing"/> between them. When an item is hidden or shown the row closes up or opens
/// again in the same frame, so a button that goes leaves no hole. The items share one anchor; only
/// their horizontal positions are set, and the width of <see cref="Stretch"/> when the row has a
/// <see cref="Width"/>: that item takes whatever the others leave.
/// </summary>
public sealed class RowLayout : Component
{
    public RectTransform[] Items { get; set; } = Array.Empty<RectTransform>();
    public float Spacing { get; set; } = 40f;
    public float CentreX { get; set; }

    /// <summary>The row's full width, filled by <see cref="Stretch"/>; 0 for a row as wide as its items.</summary>
    public float Width { get; set; }
    public RectTransform? Stretch { get; set; }

    private ulong laidOut = ulong.MaxValue;

    protected internal override void Start() => Arrange();

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Lays the row out now if the set of shown items changed since the last time.</summary>
    public void Arrange()
    {
        ulong shown = 0;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < Items.Length && i < 64; i++)
        {
            if (!Shows(Items[i])) continue;
            shown |= 1UL << i;
            total += Items[i].Size.X;
            count++;
        }
        if (shown == laidOut) return;
        laidOut = shown;
        total += Spacing * Math.Max(0, count - 1);
        if (Width > 0f && Stretch != null && Shows(Stretch))
        {
            float others = total - Stretch.Size.X;
            Stretch.SizeDelta = new Vector2(MathF.Max(0f, Width - others), Stretch.SizeDelta.Y);
            total = others + Stretch.Size.X;
        }
        float left = CentreX - total / 2f;
        for (int i = 0; i < Items.Length && i < 64; i++)
        {
            if ((shown & (1UL << i)) == 0) continue;
            var item = Items[i];
            float width = item.Size.X;
            item.AnchoredPosition = new Vector2(left + width * item.Pivot.X, item.AnchoredPosition.Y);
            left += width + Spacing;
        }
    }

    private static bool Shows(RectTransform? item) => item != null && item.GameObject is { IsAlive: true, ActiveSelf: true };
}
