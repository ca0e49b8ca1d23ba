using System.Globalization;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Platform;

namespace Ironyard.Soak.Tests;

/// <summary>How often the soak saw each daily reward paid.</summary>
public sealed class RewardCounts
{
    public int BoxesOpened, QuestsClaimed, SpinsPaid, FreeGunsQueued, FreeGunsPlaced, AirDropsCaught;

    public int Total => BoxesOpened + QuestsClaimed + SpinsPaid + FreeGunsPlaced + AirDropsCaught;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{BoxesOpened} boxes opened, {QuestsClaimed} quests claimed, {SpinsPaid} spins paid, {FreeGunsQueued} free guns queued and {FreeGunsPlaced} placed, {AirDropsCaught} air drops caught");
}

/// <summary>
/// The rules of the daily rewards between two dumps of one process, one player action apart: each
/// reward is paid once and whole. A box opens only once its wait is over and pays its gems once (the
/// classic and mega boxes queue their guns, the mega box adds a spin); a claimed quest pays its saved
/// reward once; a wheel prize in gems is one of the two gem prizes; a free gun leaves the queue only
/// onto the board, and a revealed air-drop gun only as a gun on the board.
/// </summary>
public static class RewardRules
{
    private static readonly (string Key, int Wait, int GemLevelsUp, int Guns)[] Boxes =
    {
        ("MiniBox", 300, 3, 0), ("ClassicBox", 600, 4, 3), ("MegaBox", 18000, 5, 10),
    };

    private static readonly (string Target, string Reward, int First, int Step)[] Missions =
    {
        ("TargetTotalKill", "TotalKillPrice", Quest.DefaultTargetTotalKill, Quest.AddTargetTotalKill),
        ("TargetTotalGun", "TotalGunPrice", Quest.DefaultTargetTotalGun, Quest.AddTargetTotalGun),
        ("TargetTotalHeadShoot", "TotalHeadShootPrice", Quest.DefaultTargetTotalHeadShoot, Quest.AddTargetTotalHeadShoot),
        ("TargetTotalMerge", "TotalMergePrice", Quest.DefaultTargetTotalMerge, Quest.AddTargetTotalMerge),
    };

    /// <summary>The first broken rule, or null; <paramref name="acquired"/> are the guns that appeared on the board.</summary>
    public static string? Check(DumpView before, DumpView after, IReadOnlyList<int> acquired, RewardCounts counts)
    {
        ulong gems0 = before.Money(SavedKeys.Gems) ?? 0, gems1 = after.Money(SavedKeys.Gems) ?? 0;
        int defaultId = Math.Clamp(before.Int("DefaultID", 1), 1, Catalogue.Levels);
        var queue0 = Queue(before);
        var queue1 = Queue(after);
        int spin0 = before.Int("spin", 0), spin1 = after.Int("spin", 0);
        if (spin1 < 0) return $"the free spins went below zero ({spin1})";

        // Gems the step's claims account for; null once one of them cannot be known exactly.
        ulong? claimed = 0;
        int claims = 0;
        bool queuedByBox = false;
        void Paid(ulong? amount)
        {
            claims++;
            claimed = amount is { } a && claimed is { } c ? Money.Add(c, a) : null;
        }

        foreach (var (key, wait, up, guns) in Boxes)
        {
            int start0 = before.Int(key, 0), start1 = after.Int(key, 0);
            if (start1 <= start0 || start0 == 0) continue;
            // The mega box's video moves its start too, to leave ten minutes: no gems, no spin.
            if (key == "MegaBox" && spin1 == spin0 && gems1 == gems0) continue;
            if (start1 - start0 < wait - 2) return $"the {key} opened {start1 - start0} s into its {wait} s wait";
            counts.BoxesOpened++;
            Paid(Catalogue.Price(Math.Min(defaultId + up, Catalogue.Levels)));
            if (guns > 0)
            {
                int level = Math.Min(defaultId + 1, Catalogue.Levels);
                var added = queue1.Skip(queue0.Count).ToList();
                if (queue1.Count != queue0.Count + guns || added.Any(l => l != level) || !queue1.Take(queue0.Count).SequenceEqual(queue0))
                    return $"the {key} queued [{string.Join(' ', added)}] behind [{string.Join(' ', queue0)}], not {guns} guns of level {level}";
                counts.FreeGunsQueued += guns;
                queuedByBox = true;
            }
            if (key == "MegaBox" && spin1 != spin0 + 1) return $"the mega box moved the free spins from {spin0} to {spin1}";
        }
        if (after.Int("DailyBox", 0) > before.Int("DailyBox", 0) && before.Int("DailyBox", 0) > 0)
        {
            int waited = after.Int("DailyBox", 0) - before.Int("DailyBox", 0);
            if (waited < 86400 - 2) return $"the daily box opened {waited} s into its day";
            counts.BoxesOpened++;
        }

        foreach (var (target, reward, first, step) in Missions)
        {
            int t0 = Target(before, target, first), t1 = Target(after, target, first);
            if (t1 == t0) continue;
            if (t1 != t0 + step) return $"a claim moved {target} from {t0} to {t1}";
            counts.QuestsClaimed++;
            Paid(Known(before.Money(reward, 0)));
        }
        foreach (var (flag, reward) in new[] { ("ClaimedPlay", "TotalPlayPrice"), ("ClaimedVideo", "TotalVideoPrice") })
        {
            if (before.Int(flag, 0) != 0 || after.Int(flag, 0) != 1 || before.Int("oldDateQuest", 0) != after.Int("oldDateQuest", 0)) continue;
            counts.QuestsClaimed++;
            Paid(Known(before.Money(reward, 0)));
        }
        if (claims > 0 && claimed is { } expected && gems1 != Money.Add(gems0, expected))
            return $"{claims} claim(s) worth {expected} gems moved the gems from {gems0} to {gems1}";

        // A wheel prize (a spin used up, no box or quest claimed): in gems it is one of the two gem prizes.
        if (claims == 0 && spin1 == spin0 - 1)
        {
            counts.SpinsPaid++;
            ulong low = Catalogue.Price(Math.Min(defaultId + 2, Catalogue.Levels));
            if (gems1 != gems0 && gems1 != Money.Add(gems0, low) && gems1 != Money.Add(gems0, Money.Multiply(low, 3)))
                return $"a spin's prize moved the gems from {gems0} to {gems1} (the gem prizes are {low} and {Money.Multiply(low, 3)})";
        }

        // Free guns leave the queue from the front, each onto the board.
        if (queue1.Count < queue0.Count)
        {
            var left = queue0.Take(queue0.Count - queue1.Count).ToList();
            if (!queue0.Skip(left.Count).SequenceEqual(queue1)) return $"the free gun queue went from [{string.Join(' ', queue0)}] to [{string.Join(' ', queue1)}]";
            var placed = acquired.ToList();
            foreach (int level in left)
                if (!placed.Remove(level)) return $"a level-{level} free gun left the queue but no such gun came onto the board (acquired {string.Join(',', acquired)})";
            counts.FreeGunsPlaced += left.Count;
        }
        else if (queue1.Count > queue0.Count && !queuedByBox)
            return $"free guns were queued with no box opened: [{string.Join(' ', queue0)}] to [{string.Join(' ', queue1)}]";

        // A revealed air-drop gun is cleared only by putting it on the board.
        int gift0 = before.Int("GiftID", 0), gift1 = after.Int("GiftID", 0);
        if (gift0 > 0 && gift1 == 0)
        {
            if (!acquired.Contains(gift0)) return $"the revealed level-{gift0} gift was cleared without a gun on the board (acquired {string.Join(',', acquired)})";
            counts.AirDropsCaught++;
        }
        else if (gift0 > 0 && gift1 != gift0) return $"the revealed gift changed from level {gift0} to {gift1}";
        return null;
    }

    private static List<int> Queue(DumpView d) =>
        ShowFreeGunPack.Parse(d.Prefs.TryGetValue(SavedKeys.FreeItemData.Name, out var v) && v.StartsWith("s:", StringComparison.Ordinal) ? v[2..] : "");

    private static int Target(DumpView d, string key, int first) => d.Int(key, 0) is > 0 and var t ? t : first;

    /// <summary>A saved reward, or null while it is not set yet (it is worked out when first shown).</summary>
    private static ulong? Known(ulong? reward) => reward is > 0 ? reward : null;
}
