using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.Core.Progress;

namespace Ironyard.Game.Merge;

/// <summary>
/// Where the board reaches into the rest of the game: experience, quest counters, the new-gun
/// reveal, gem flights, messages, double speed, the upgrade offer and the selected gun. Each is one
/// delegate or event here, so the board works on its own and the owners of those features plug in.
/// Every reset of the game's statics puts the defaults back, so a test that points one elsewhere
/// leaves nothing behind.
/// </summary>
public static class BoardLinks
{
    public delegate void Signal();

    /// <summary>Shows a short message to the player (a toast).</summary>
    public static Action<string> ShowMessage = null!;

    /// <summary>Raised with the target slot's position after every merge (one experience point).</summary>
    public static Action<Vector3>? Merged;

    /// <summary>Counts one merge for the quests.</summary>
    public static Action CountMerge = null!;

    /// <summary>Counts one gun acquired (every rise of the income total) for the quests.</summary>
    public static Action CountGun = null!;

    /// <summary>Counts one watched rewarded video for the quests.</summary>
    public static Action CountVideo = null!;

    /// <summary>Opens the new-gun reveal for a merged gun that is a new best: level, position, piece.
    /// With no reveal the piece simply bounces in.</summary>
    public static Action<int, Vector3, Transform>? RevealNewBest;

    /// <summary>Starts a flight of gems from one canvas point to another.</summary>
    public static Action<Vector3, Vector3>? GemsFlight;

    /// <summary>Raised after "SelectedGun" was written from the board.</summary>
    public static Signal? SelectionChanged;

    /// <summary>True while double speed doubles the board's payouts and its income label.</summary>
    public static Func<bool> HasDoubleSpeed = null!;

    /// <summary>A shop purchase of a level passes through the upgrade offer, which calls back with the
    /// level to place (the level itself, or one above when the offer is taken).</summary>
    public static Action<Action<int>, int> RequestUpgrade = null!;

    static BoardLinks()
    {
        Defaults();
        GameStatics.Register(Defaults);
        // The subscribers of these belong to the board scene.
        BoardEvents.Register(() =>
        {
            SelectionChanged = null;
        });
    }

    private static void Defaults()
    {
        ShowMessage = message => MessageSystem.me?.Show(message);
        Merged = null;
        CountMerge = () => QuestCounters.TotalMerge.Value++;
        CountGun = () => QuestCounters.TotalGun.Value++;
        CountVideo = () => QuestCounters.TotalVideo.Value++;
        RevealNewBest = null;
        GemsFlight = ShowGemsAdded.Show;
        SelectionChanged = null;
        HasDoubleSpeed = () => DoubleSpeed.has2xSpeed;
        RequestUpgrade = (onBuy, level) => onBuy(level);
    }
}
