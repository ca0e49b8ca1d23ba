using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge;

/// <summary>
/// A short message over the board for 2.5 seconds; messages asked for meanwhile follow in turn.
/// The board reports through <see cref="BoardLinks.ShowMessage"/>, which points here until the
/// game's toast queue takes over.
/// </summary>
public sealed class BoardMessage : Component
{
    public const float Seconds = 2.5f;

    private static BoardMessage? _me;
    /// <summary>The last message asked for (tests and the dump read it).</summary>
    public static string? Last;

    public Text? txt;
    public GameObject? panel;

    private readonly Queue<string> queue = new();
    private float left;

    static BoardMessage() => GameStatics.Register(() =>
    {
        _me = null;
        Last = null;
    });

    private static BoardMessage? me
    {
        get
        {
            return Component.Alive(_me) ? _me : null;
        }
    }

    protected override void OnCreated() => _me = this;

    public static void Show(string message)
    {
        Last = message;
        var m = me;
        if (m == null) return;
        // The same message twice in a row (a repeated refused drop) shows once.
        if (m.left > 0f && m.txt?.Value == message && m.queue.Count == 0) return;
        m.queue.Enqueue(message);
        if (m.left <= 0f) m.Next();
    }

    private void Next()
    {
        if (queue.Count == 0)
        {
            panel?.SetActive(false);
            left = 0f;
            return;
        }
        if (txt != null) txt.Value = queue.Dequeue();
        panel?.SetActive(true);
        left = Seconds;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) Next();
    }
}
