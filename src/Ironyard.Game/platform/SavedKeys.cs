
namespace Ironyard.Game.Platform;

/// <summary>How a saved value is encoded in the preference store.</summary>
public enum SavedKind
{
    /// <summary>32-bit integer.</summary>
    Int,
    /// <summary>Integer 1 when set; 0 or absent when not.</summary>
    Flag,
    Float,
    /// <summary>Unsigned 64-bit amount as decimal text.</summary>
    Money,
    /// <summary>Whole seconds since 1 January 2020 on the local clock, in an integer.</summary>
    Time,
    /// <summary>year × 10000 + month × 100 + day, in an integer.</summary>
    Day,
    /// <summary>Gun levels in decimal separated by single spaces.</summary>
    GunList,
    /// <summary>A pending notification: its due timestamp in decimal, one space, its text; empty when none.</summary>
    Notice,
}

/// <summary>One entry of the key table: the key (or key prefix), its kind, its default and its owner.</summary>
public sealed record SavedKey(string Name, SavedKind Kind, string Default, string Owner, bool IsPrefix = false)
{
    /// <summary>The values an integer key can sensibly hold; one outside reads as the default (a gun
    /// level of 1000 would index past the catalogue).</summary>
    public int Min { get; init; } = int.MinValue;
    public int Max { get; init; } = int.MaxValue;

    public int IntDefault => int.TryParse(Default, out int v) ? v : 0;
    public float FloatDefault => float.TryParse(Default, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : 0f;
    public ulong MoneyDefault => ulong.TryParse(Default, out ulong v) ? v : 0UL;

    /// <summary>The key for one slot or gun level of a prefix key ("SlotState" + 3 = "SlotState3").</summary>
    public string For(int id) => IsPrefix ? Name + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : throw new InvalidOperationException($"{Name} is not a prefix key");

    public int ReadInt() => InRange(Name, Prefs.Store.GetInt(Name, IntDefault));
    public int ReadInt(int id) => InRange(For(id), Prefs.Store.GetInt(For(id), IntDefault));

    private int InRange(string key, int value)
    {
        if (value >= Min && value <= Max) return value;
        Prefs.Store.ReportUnreadable(key);
        return IntDefault;
    }
    public void WriteInt(int value) => Prefs.Store.SetInt(Name, value);
    public void WriteInt(int id, int value) => Prefs.Store.SetInt(For(id), value);
    public float ReadFloat() => Prefs.Store.GetFloat(Name, FloatDefault);
    public void WriteFloat(float value) => Prefs.Store.SetFloat(Name, value);
    public ulong ReadMoney() => Prefs.GetMoney(Name, MoneyDefault);
    public ulong ReadMoney(int id) => Prefs.GetMoney(For(id), MoneyDefault);
    public void WriteMoney(ulong value) => Prefs.SetMoney(Name, value);
    public void WriteMoney(int id, ulong value) => Prefs.SetMoney(For(id), value);
    public string ReadText() => Prefs.Store.GetString(Name, Default);
    public string ReadText(int id) => Prefs.Store.GetString(For(id), Default);
    public void WriteText(string value) => Prefs.Store.SetString(Name, value);
    public void WriteText(int id, string value) => Prefs.Store.SetString(For(id), value);
    public bool Exists() => Prefs.Store.HasKey(Name);
}

/// <summary>
/// Every key the game saves, in one place. Each owner reads its key, kind and default from here, so
/// a key is spelt once. "absent" defaults mean the owner tests <see cref="SavedKey.Exists"/>.
/// </summary>
public static class SavedKeys
{
    /// <summary>The highest gun level, the top of every key that holds one (the gun catalogue's
    /// <c>GunDiscription.TopLevel</c> is this one).</summary>
    public const int TopLevel = 46;

    public static readonly SavedKey GunAdded = new("GunAdded", SavedKind.Flag, "0", "Loading");
    public static readonly SavedKey Currency = new("Currency", SavedKind.Money, "100", "CurrencyManager.Value");
    public static readonly SavedKey TotalCurrency = new("TotalCurrency", SavedKind.Money, "100", "CurrencyManager.TotalValue");
    public static readonly SavedKey Gems = new("Gems", SavedKind.Money, "10", "GemsManager.Value");
    public static readonly SavedKey Energy = new("Energy", SavedKind.Int, "5", "EnergyManager.Value");
    public static readonly SavedKey LastTime = new("LastTime", SavedKind.Time, "0", "EnergyManager, EnergyFill");
    public static readonly SavedKey IncomePS = new("IncomePS", SavedKind.Money, "1", "IncomePS.total");
    public static readonly SavedKey MaxProp = new("MaxProp", SavedKind.Int, "1", "Prop.MaxProp") { Min = 1, Max = TopLevel };
    public static readonly SavedKey Offline = new("Offline", SavedKind.Time, "0", "OfflineEarning");
    public static readonly SavedKey OldDate = new("oldDate", SavedKind.Day, "0", "OfflineEarning");
    public static readonly SavedKey Reminder = new("Reminder", SavedKind.Flag, "0", "OfflineEarning");
    public static readonly SavedKey XpLevel = new("XP_LEVEL", SavedKind.Int, "1", "XP.XpLevel");
    public static readonly SavedKey XpLevelClaimed = new("XP_LEVEL_CLAIMED", SavedKind.Int, "1", "XP.XpLevelClaimed");
    public static readonly SavedKey XpFill = new("XP_FILL", SavedKind.Int, "0", "XP.XpFill");
    public static readonly SavedKey SlotState = new("SlotState", SavedKind.Int, "0", "Slot.State", IsPrefix: true) { Min = 0, Max = TopLevel };
    public static readonly SavedKey DefaultID = new("DefaultID", SavedKind.Int, "1", "BuyHome.id") { Min = 1, Max = TopLevel };
    public static readonly SavedKey DefaultCost = new("DefaultCost", SavedKind.Money, "10", "BuyHome.cost");
    public static readonly SavedKey Delay = new("delay", SavedKind.Money, "2", "BuyHome.m");
    public static readonly SavedKey CurrentCost = new("CurrentCost", SavedKind.Money, "0", "GunItem.MyPrice", IsPrefix: true);
    public static readonly SavedKey FreeItemData = new("freeItemData", SavedKind.GunList, "", "ShowFreeGunPack.freeItemData");
    public static readonly SavedKey FreeItemCount = new("FreeItemCount", SavedKind.Int, "0", "ShowFreeGunPack.itemCount");
    // No range here: the weapon loader falls back to the best level (not to 1) for a choice it cannot use.
    public static readonly SavedKey SelectedGun = new("SelectedGun", SavedKind.Int, "1", "SelectNewGun, weapon loader");
    public static readonly SavedKey Hint = new("Hint", SavedKind.Int, "0", "Tutorial");
    public static readonly SavedKey TotalKill = new("TotalKill", SavedKind.Int, "0", "Quest.TotalKill");
    public static readonly SavedKey TotalHeadShoot = new("TotalHeadShoot", SavedKind.Int, "0", "Quest.TotalHeadShoot");
    public static readonly SavedKey TotalPlay = new("TotalPlay", SavedKind.Int, "0", "Quest.TotalPlay");
    public static readonly SavedKey TotalGun = new("TotalGun", SavedKind.Int, "0", "Quest.TotalGun");
    public static readonly SavedKey TotalMerge = new("TotalMerge", SavedKind.Int, "0", "Quest.TotalMerge");
    public static readonly SavedKey TotalVideo = new("TotalVideo", SavedKind.Int, "0", "Quest.TotalVideo");
    public static readonly SavedKey OldTotalKill = new("OldTotalKill", SavedKind.Int, "0", "Quest.OldTotalKill");
    public static readonly SavedKey OldTotalHeadShoot = new("OldTotalHeadShoot", SavedKind.Int, "0", "Quest.OldTotalHeadShoot");
    public static readonly SavedKey OldTotalPlay = new("OldTotalPlay", SavedKind.Int, "0", "Quest.OldTotalPlay");
    public static readonly SavedKey OldTotalGun = new("OldTotalGun", SavedKind.Int, "0", "Quest.OldTotalGun");
    public static readonly SavedKey OldTotalMerge = new("OldTotalMerge", SavedKind.Int, "0", "Quest.OldTotalMerge");
    public static readonly SavedKey OldTotalVideo = new("OldTotalVideo", SavedKind.Int, "0", "Quest.OldTotalVideo");
    // The quests' targets default to values the quest owner supplies; the table keeps the key and kind.
    public static readonly SavedKey TargetTotalKill = new("TargetTotalKill", SavedKind.Int, "0", "Quest.TargetTotalKill");
    public static readonly SavedKey TargetTotalHeadShoot = new("TargetTotalHeadShoot", SavedKind.Int, "0", "Quest.TargetTotalHeadShoot");
    public static readonly SavedKey TargetTotalGun = new("TargetTotalGun", SavedKind.Int, "0", "Quest.TargetTotalGun");
    public static readonly SavedKey TargetTotalMerge = new("TargetTotalMerge", SavedKind.Int, "0", "Quest.TargetTotalMerge");
    public static readonly SavedKey TotalKillPrice = new("TotalKillPrice", SavedKind.Money, "0", "Quest.TotalKillPrice");
    public static readonly SavedKey TotalHeadShootPrice = new("TotalHeadShootPrice", SavedKind.Money, "0", "Quest.TotalHeadShootPrice");
    public static readonly SavedKey TotalGunPrice = new("TotalGunPrice", SavedKind.Money, "0", "Quest.TotalGunPrice");
    public static readonly SavedKey TotalMergePrice = new("TotalMergePrice", SavedKind.Money, "0", "Quest.TotalMergePrice");
    public static readonly SavedKey TotalPlayPrice = new("TotalPlayPrice", SavedKind.Money, "0", "Quest.TotalPlayPrice");
    public static readonly SavedKey TotalVideoPrice = new("TotalVideoPrice", SavedKind.Money, "0", "Quest.TotalVideoPrice");
    public static readonly SavedKey ClaimedPlay = new("ClaimedPlay", SavedKind.Int, "0", "Quest.ClaimedPlay");
    public static readonly SavedKey ClaimedVideo = new("ClaimedVideo", SavedKind.Int, "0", "Quest.ClaimedVideo");
    public static readonly SavedKey OldDateQuest = new("oldDateQuest", SavedKind.Day, "0", "Quest");
    public static readonly SavedKey Spin = new("spin", SavedKind.Int, "0", "WheelManager.total");
    public static readonly SavedKey ClassicBox = new("ClassicBox", SavedKind.Time, "0", "ClassicBox");
    public static readonly SavedKey MiniBox = new("MiniBox", SavedKind.Time, "0", "MiniBox");
    public static readonly SavedKey MegaBox = new("MegaBox", SavedKind.Time, "0", "MegaBox");
    public static readonly SavedKey DailyBox = new("DailyBox", SavedKind.Time, "0", "DailyRewardBox");
    public static readonly SavedKey Gift = new("Gift", SavedKind.Flag, "0", "AirDropGift");
    public static readonly SavedKey GiftID = new("GiftID", SavedKind.Int, "0", "AirDropGift") { Min = 0, Max = TopLevel };
    public static readonly SavedKey Continue = new("continue", SavedKind.Int, "0", "GamePlayManager");
    public static readonly SavedKey AllMissions = new("AllMissions", SavedKind.Flag, "0", "GamePlayManager");
    public static readonly SavedKey CompletedLevels = new("CompletedLevels", SavedKind.Int, "0", "SelectLevel");
    public static readonly SavedKey DragToAim = new("DragToAim", SavedKind.Flag, "0", "DragToAim");
    public static readonly SavedKey SoundStatus = new("SoundStatus", SavedKind.Float, "1", "SoundSettings.Value");
    public static readonly SavedKey MusicStatus = new("MusicStatus", SavedKind.Float, "1", "MusicSettings.Value");
    public static readonly SavedKey Vibration = new("Vibration", SavedKind.Int, "1", "VibrationManager.value");
    public static readonly SavedKey Sensitivity = new("Sensitivity", SavedKind.Float, "1", "SensitivitySlider.value");
    public static readonly SavedKey Rate = new("Rate", SavedKind.Int, "0", "RateUs");
    // Local notifications waiting to be shown, one key per notification id ("Notification" + id).
    public static readonly SavedKey Notification = new("Notification", SavedKind.Notice, "", "LocalNotifications", IsPrefix: true);

    /// <summary>The whole table, in the order above.</summary>
    public static IReadOnlyList<SavedKey> All { get; } = typeof(SavedKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(SavedKey))
        .Select(f => (SavedKey)f.GetValue(null)!)
        .ToArray();
}
