/*
 * Wraps one JSON dump of the game and answers questions about it by searching the JSON anew on
 * each call. It is a snapshot, so after a tap or a wait the caller needs a new Screen to see the
 * effect. The scene, time, buttons, labels and prefs entries must be present when asked for, or
 * the lookup throws; board and ads may be absent and then give empty or zero answers. The
 * JsonDocument behind the root must stay undisposed while the Screen is in use.
 */
using System.Globalization;
using System.Text.Json;

namespace Ironyard.Balance;

/// <summary>One look at the game: what its dump says is on the screen and in the save.</summary>
public sealed class Screen(JsonElement root)
{
    public JsonElement Root { get; } = root;

    public string Scene => Root.GetProperty("scene").GetString() ?? "";

    public double Time => Root.GetProperty("time").GetDouble();

    /// <summary>The shown button of that name that takes a tap, with its centre; null when there is none.</summary>
    public (double X, double Y)? Button(string name)
    {
        // A disabled button is passed over and the search goes on, so a later enabled one of the
        // same name can still match.
        foreach (var b in Root.GetProperty("buttons").EnumerateArray())
            if (b.GetProperty("name").GetString() == name && b.GetProperty("interactable").GetBoolean()) return Centre(b);
        return null;
    }

    public bool Has(string name) => Button(name) != null;

    public IEnumerable<string> ButtonNames() =>
        Root.GetProperty("buttons").EnumerateArray().Where(b => b.GetProperty("interactable").GetBoolean()).Select(b => b.GetProperty("name").GetString() ?? "");

    public string? Label(string name)
    {
        foreach (var l in Root.GetProperty("labels").EnumerateArray())
            if (l.GetProperty("name").GetString() == name) return l.GetProperty("text").GetString();
        return null;
    }

    /// <summary>
    /// Strings come back without quotes and other kinds as their raw JSON text, so 12 and "12" both
    /// read as 12 and the number parsers accept either.
    /// </summary>
    public string? Pref(string key) => Root.GetProperty("prefs").TryGetProperty(key, out var v)
        ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText() : null;

    /// <summary>
    /// Digits only: a sign, a space, a decimal point or a value beyond ulong yields the fallback,
    /// just as a missing key does.
    /// </summary>
    public ulong Money(string key, ulong fallback = 0) =>
        Pref(key) is { } text && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) ? v : fallback;

    public int Int(string key, int fallback = 0) =>
        Pref(key) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    public IEnumerable<string> PrefKeys() => Root.GetProperty("prefs").EnumerateObject().Select(p => p.Name);

    public bool HasBoard => Root.TryGetProperty("board", out _);

    /// <summary>The board's slots: number, level (0 empty), the level of the piece standing there, and centre.</summary>
    public IReadOnlyList<BoardSlot> Slots()
    {
        // Without a board the list is empty, so callers can test its count instead of asking
        // HasBoard first.
        if (!Root.TryGetProperty("board", out var board)) return [];
        return board.GetProperty("slots").EnumerateArray().Select(s => new BoardSlot(
            s.GetProperty("slot").GetInt32(), s.GetProperty("state").GetInt32(), s.GetProperty("piece").GetInt32(), Centre(s))).ToList();
    }

    /// <summary>Pieces earning on the board.</summary>
    public int Pieces => Root.TryGetProperty("board", out var board) ? board.GetProperty("pieces").GetInt32() : 0;

    public string AdShowing => Root.TryGetProperty("ads", out var ads) ? ads.GetProperty("showing").GetString() ?? "" : "";

    public int RewardsPaid => Root.TryGetProperty("ads", out var ads) ? ads.GetProperty("rewardsPaid").GetInt32() : 0;

    private static (double X, double Y) Centre(JsonElement e)
    {
        // The rect holds left or right edge, vertical edge, width and height: [100, 40, 60, 20]
        // gives the centre (130, 50).
        var r = e.GetProperty("rect");
        return (r[0].GetDouble() + r[2].GetDouble() / 2, r[1].GetDouble() + r[3].GetDouble() / 2);
    }
}

public sealed record BoardSlot(int Slot, int Level, int Piece, (double X, double Y) Centre);
