using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Rewards.Boxes;

/// <summary>
/// Where the reward boxes hand out free guns. Until the board keeps a queue of free guns they go
/// straight onto empty slots; the queue's owner points <see cref="Add"/> at itself.
/// </summary>
public static class FreeGuns
{
    public const string FullBoard = "GUN SLOTS ARE FULL!";

    /// <summary>Hands out <c>count</c> guns of a level.</summary>
    public static Action<int, int> Add = PlaceOnBoard;

    static FreeGuns() => GameStatics.Register(() => Add = PlaceOnBoard);

    /// <summary>Places the guns on random empty slots, each adding its income; a full board is named once.</summary>
    public static void PlaceOnBoard(int level, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var slot = Places.empty();
            if (slot == null || !slot.Add(level, false))
            {
                MessageSystem.me?.Show(FullBoard);
                return;
            }
            IncomePS.Add(GunDiscription.Price(level));
        }
    }
}
