using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Merge;

/// <summary>
/// The layer of the board's hints, above the guns and below the panels. While a panel is over the
/// board the hints fade out of sight (a finger tapping on a covered button would point at nothing the
/// player can reach), and they come back when the board is bare again.
/// </summary>
public sealed class HintLayer : Component
{
    public CanvasGroup? group;
    /// <summary>Share of a full fade per second.</summary>
    public float fadeSpeed = 6f;

    protected override void Update()
    {
        if (group == null) return;
        float target = HomeSceneManager.me?.Top == null ? 1f : 0f;
        group.Alpha = Mathf.MoveTowards(group.Alpha, target, Time.unscaledDeltaTime * fadeSpeed);
    }
}

/// <summary>A pointing-hand picture of the hints. Its pivot is the fingertip, so its position is the
/// point the hint shows (read by the tools that report what is on screen).</summary>
public sealed class PointingHand : Component
{
}
