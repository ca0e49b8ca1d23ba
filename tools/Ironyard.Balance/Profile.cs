namespace Ironyard.Balance;

/// <summary>
/// How a kind of player plays: when the game is opened and for how long, how often a level is played
/// between spells on the board, whether offered videos are watched, and whether the wheel, the boxes
/// and the quests are looked at.
/// </summary>
public sealed record Profile(string Name, (double Hour, double Minutes)[] Sessions, double? LevelEveryMinutes, bool Videos, bool Extras)
{
    /// <summary>Opens the game twice a day for a few minutes: claims what is waiting, buys and merges, plays no level.</summary>
    public static readonly Profile Idle = new("idle", [(9, 6), (21, 6)], null, Videos: false, Extras: true);

    /// <summary>Three sittings a day; a level every few minutes with the player who aims; spins, boxes, quests; every offered video.</summary>
    public static readonly Profile Engaged = new("engaged", [(8, 40), (13, 30), (20, 50)], 4, Videos: true, Extras: true);

    /// <summary>The engaged player who never watches an advert.</summary>
    public static readonly Profile NoVideo = Engaged with { Name = "no-video", Videos = false };

    public static readonly Profile[] All = [Idle, Engaged, NoVideo];

    public static Profile? Named(string name) => All.FirstOrDefault(p => p.Name == name);

    /// <summary>Minutes of play a day.</summary>
    public double MinutesADay => Sessions.Sum(s => s.Minutes);
}
