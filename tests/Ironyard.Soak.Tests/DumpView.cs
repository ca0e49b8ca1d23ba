using System.Globalization;
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Soak.Tests;

/// <summary>A shown button or board slot: its name and canvas rectangle (origin top-left, y down).</summary>
public sealed record Shown(string Name, bool Interactable, double X, double Y, double W, double H)
{
    public (double X, double Y) Centre => (X + W / 2, Y + H / 2);
}

/// <summary>One slot of the board as the dump shows it.</summary>
public sealed record SlotView(int Slot, int State, int Piece, Shown Rect);

/// <summary>The parts of a dump the soak reads.</summary>
public sealed class DumpView
{
    public DumpView(JsonElement root)
    {
        Root = root;
        Scene = root.GetProperty("scene").GetString() ?? "";
        Time = root.GetProperty("time").GetDouble();
        Prefs = ReadPrefs(root.GetProperty("prefs"));
        foreach (var b in root.GetProperty("buttons").EnumerateArray())
            Buttons.Add(ReadShown(b, b.GetProperty("name").GetString()!, b.GetProperty("interactable").GetBoolean()));
        foreach (var l in root.GetProperty("labels").EnumerateArray())
            Labels[l.GetProperty("name").GetString()!] = l.GetProperty("text").GetString()!;
        if (root.TryGetProperty("board", out var board))
        {
            Pieces = board.GetProperty("pieces").GetInt32();
            foreach (var s in board.GetProperty("slots").EnumerateArray())
            {
                int id = s.GetProperty("slot").GetInt32();
                Slots.Add(new SlotView(id, s.GetProperty("state").GetInt32(), s.GetProperty("piece").GetInt32(), ReadShown(s, "Slot" + id, true)));
            }
        }
        if (root.TryGetProperty("ads", out var ads))
        {
            Frozen = ads.GetProperty("frozen").GetBoolean();
            Showing = ads.GetProperty("showing").GetString() ?? "";
        }
        if (root.TryGetProperty("storeProblem", out var problem)) StoreProblem = problem.GetString();
    }

    public JsonElement Root { get; }
    public string Scene { get; }
    public double Time { get; }
    public Dictionary<string, string> Prefs { get; }
    public List<Shown> Buttons { get; } = new();
    public Dictionary<string, string> Labels { get; } = new(StringComparer.Ordinal);
    public List<SlotView> Slots { get; } = new();
    public int Pieces { get; }
    public bool Frozen { get; }
    public string Showing { get; } = "";
    public string? StoreProblem { get; }

    public bool HasBoard => Slots.Count > 0;

    /// <summary>Every saved value as text: integers and floats as the dump writes their numbers, texts as they are.</summary>
    public static Dictionary<string, string> ReadPrefs(JsonElement prefs)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in prefs.EnumerateObject())
            d[p.Name] = p.Value.ValueKind == JsonValueKind.String ? "s:" + p.Value.GetString() : "n:" + p.Value.GetDouble().ToString("R", CultureInfo.InvariantCulture);
        return d;
    }

    /// <summary>The same view of a store read straight from its file.</summary>
    public static Dictionary<string, string> ReadPrefs(PreferenceStore store)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, kind, value) in store.All())
            d[key] = kind switch
            {
                PreferenceStore.Kind.Int => "n:" + ((double)store.GetInt(key)).ToString("R", CultureInfo.InvariantCulture),
                // The dump writes a float with a float's shortest text; read it back the same way.
                PreferenceStore.Kind.Float => "n:" + double.Parse(store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture),
                _ => "s:" + value,
            };
        return d;
    }

    public int Int(string key, int absent)
    {
        if (!Prefs.TryGetValue(key, out var v) || !v.StartsWith("n:", StringComparison.Ordinal)) return absent;
        return (int)double.Parse(v[2..], CultureInfo.InvariantCulture);
    }

    /// <summary>A money value; null when the key holds something that is not an unsigned decimal.</summary>
    public ulong? Money(SavedKey key) => Money(key.Name, key.MoneyDefault);

    public ulong? Money(string key, ulong absent)
    {
        if (!Prefs.TryGetValue(key, out var v)) return absent;
        if (!v.StartsWith("s:", StringComparison.Ordinal)) return null;
        return ulong.TryParse(v[2..], NumberStyles.None, CultureInfo.InvariantCulture, out ulong m) ? m : null;
    }

    /// <summary>The board from the saved slot states (slot id to gun level; absent = empty).</summary>
    public int[] SavedBoard(int slots)
    {
        var board = new int[slots];
        for (int i = 0; i < slots; i++) board[i] = Int(SavedKeys.SlotState.For(i), 0);
        return board;
    }

    private static Shown ReadShown(JsonElement e, string name, bool interactable)
    {
        var r = e.GetProperty("rect");
        return new Shown(name, interactable, r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble());
    }
}

/// <summary>The gun catalogue's prices, read from the same data file the game reads.</summary>
public static class Catalogue
{
    private static readonly Lazy<ulong[]> prices = new(() =>
    {
        string file = Path.Combine(AssetsFolder(), "data", "catalogues", "guns.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.EnumerateArray().Select(g => g.GetProperty("price").GetUInt64()).ToArray();
    });

    public static int Levels => prices.Value.Length;

    /// <summary>The price of gun level <paramref name="level"/> (1-based): its coins a second.</summary>
    public static ulong Price(int level) => prices.Value[level - 1];

    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "data");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }
}
