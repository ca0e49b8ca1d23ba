using Ironyard.Engine;

namespace Ironyard.Game.Rewards.Boxes;

/// <summary>The gift button's badge: lit while any box can be claimed. It lives on the button, which is
/// always on the screen, and asks the boxes each frame (each works its time out of the wall clock),
/// so it lights while the gift panel is closed.</summary>
public sealed class CheckGiftAvailable : Component
{
    public GameObject? g;
    public GiftBox[] allBoxes = Array.Empty<GiftBox>();

    protected override void Update()
    {
        if (g == null) return;
        bool any = false;
        foreach (var box in allBoxes)
            if (Alive(box) && box.hasItem()) any = true;
        if (any != g.ActiveSelf) g.SetActive(any);
    }
}
