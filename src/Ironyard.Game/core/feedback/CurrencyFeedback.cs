using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Core.Feedback;

/// <summary>
/// One call for a reward that shows itself: the balance rises at once, coins (or gems) fly from the
/// given canvas point to the balance display, the display waits for them, then counts up with one
/// reward sound, and a "+amount" text floats up from the point.
/// </summary>
public static class CurrencyFeedback
{
    /// <summary>Adds coins as a reward seen flying from <paramref name="from"/>; the display waits <paramref name="wait"/> seconds for the flight.</summary>
    public static void RewardCoins(ulong amount, Vector3 from, float wait = 0.5f, bool floatingText = true)
    {
        CurrencyManager.wait = wait;
        CurrencyManager.tuneCount = 3;
        CurrencyManager.Add(amount);
        ShowCoinAdded.Show(from);
        if (floatingText) textUp.Spawn("+" + CurrencyManager.SLong(amount), from);
    }

    /// <summary>Adds gems as a reward seen flying from <paramref name="from"/>.</summary>
    public static void RewardGems(ulong amount, Vector3 from, float wait = 0.5f, bool floatingText = true)
    {
        GemsManager.wait = wait;
        GemsManager.tuneCount = 3;
        GemsManager.Add(amount);
        ShowGemsAdded.Show(from);
        if (floatingText) textUp.Spawn("+" + CurrencyManager.SLong(amount), from, template: textUp.GemTemplate);
    }

    /// <summary>The canvas point of an interface object's centre, for the calls above.</summary>
    public static Vector3 CentreOf(Transform t) => t is RectTransform rt ? new Vector3(rt.CanvasRect.Center, 0) : t.Position;
}
