using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Merge;

/// <summary>
/// Fades the board's hints out of sight while a panel is over the board (a finger tapping on a covered
/// button would point at nothing the player can reach) and back when the board is bare again.
/// </summary>
public sealed class HintFade : Component
{
    public CanvasGroup? group;
    /// <summary>Share of a full fade per second.</summary>
    public float fadeSpeed = 6f;

    private static float Target => HomeSceneManager.me?.Top == null ? 1f : 0f;

    // A hint that appears while a panel is up starts out of sight rather than fading from full view.
    protected override void OnShown()
    {
        if (group != null) group.Alpha = Target;
    }

    protected override void Update()
    {
        if (group != null) group.Alpha = Mathf.MoveTowards(group.Alpha, Target, Time.unscaledDeltaTime * fadeSpeed);
    }
}

/// <summary>
/// Shows and hides the hints' small companions (the carried gun, the rings) by their group's alpha.
/// They stay active from the scene's first frame, so showing one never leaves an object waiting for
/// its first frame, which would hold the frame's saves open into the next frame.
/// </summary>
public static class HintVisibility
{
    public static void Show(GameObject? go, bool shown)
    {
        if (go?.GetComponent<CanvasGroup>() is { } group) group.Alpha = shown ? 1f : 0f;
    }

    public static bool IsShown(GameObject? go) => go?.GetComponent<CanvasGroup>() is { Alpha: > 0f };
}

/// <summary>A pointing-hand picture of the hints. Its pivot is the fingertip, so its position is the
/// point the hint shows (read by the tools that report what is on screen).</summary>
public sealed class PointingHand : Component
{
}
