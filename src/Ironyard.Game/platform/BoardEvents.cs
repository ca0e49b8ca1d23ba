namespace Ironyard.Game.Platform;

/// <summary>
/// The static change events whose subscribers belong to the board scene. The loading scene empties
/// them all at every switch; each owner registers how to empty its own.
/// </summary>
public static class BoardEvents
{
    private static readonly List<Action> clears = new();

    public static void Register(Action clear)
    {
        lock (clears) clears.Add(clear);
    }

    public static void ClearAll()
    {
        Action[] all;
        lock (clears) all = clears.ToArray();
        foreach (var c in all) c();
    }
}
