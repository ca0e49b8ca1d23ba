using Ironyard.Game.Platform;
namespace Ironyard.Game.Core;

/// <summary>
/// The wheel's saved free spins ("spin"), with their change event. They sit here because the daily
/// spin of the offline earnings, the boxes and the wheel itself all add to them; <c>WheelManager</c>
/// shows them as <c>total</c> and <c>onChange</c>.
/// </summary>
public static class FreeSpins
{
    public static readonly SavedValue<int, CurrencyManager.OnChange> Total =
        new(SavedKeys.Spin, SavedEncoding.CheckedInt(v => Math.Max(0, v)), SceneSwitch.KeepsListeners);

    /// <summary>Adds spins; the count never goes below zero.</summary>
    public static void Add(int spins) => Total.Value = Math.Max(0, Total.Value + spins);
}
