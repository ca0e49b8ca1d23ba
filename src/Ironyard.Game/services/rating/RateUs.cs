using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Services.Rating;

/// <summary>
/// The rating prompt after a new gun of level 5 or higher, and sharing the game. The counter "Rate"
/// (0 to 5) limits how often it asks: showing the prompt adds one, rating adds two more, "later"
/// takes one back; at 5 it asks no more.
/// </summary>
public sealed class RateUs : Component
{
    public const int MaxRate = 5;
    public const string Copied = "LINK COPIED TO THE CLIPBOARD";
    public const string CannotShare = "SHARING IS NOT AVAILABLE";

    // A stored counter outside its bounds (a damaged save) is read as the nearest bound.
    private static readonly SavedValue<int> _rate = new(SavedKeys.Rate, SavedEncoding.CheckedInt(v => Math.Clamp(v, 0, MaxRate)));

    /// <summary>The rating counter ("Rate", 0 to 5).</summary>
    public static int Rate
    {
        get => _rate.Value;
        private set => _rate.Value = Math.Clamp(value, 0, MaxRate);
    }

    public GameObject? rateUs;
    public Text? gameName;
    /// <summary>A share is under way; the button does nothing until it ends or the window has the focus again.</summary>
    public bool isProcessing;

    protected override void Start()
    {
        Runtime.Input.FocusChanged += OnFocus;
        if (gameName != null) gameName.Value = StorePage.ProductName;
    }

    protected override void OnDestroyed()
    {
        Runtime.Input.FocusChanged -= OnFocus;
    }

    /// <summary>After a reveal (the board's builder hands this to the reveal's event): asks for a rating for guns above level 4 while the counter allows.</summary>
    public void Check(int id)
    {
        if (id > 4 && Rate <= MaxRate - 1) Show();
    }

    public void Show()
    {
        if (HomeSceneManager.me is { } home) home.Open(rateUs);
        else rateUs?.SetActive(true);
        Rate = Math.Min(Rate + 1, MaxRate);
    }

    public void RateNow()
    {
        Hide();
        Rate = Math.Min(Rate + 2, MaxRate);
        StorePage.Open();
    }

    public void Later()
    {
        Hide();
        Rate = Math.Max(Rate - 1, 0);
    }

    /// <summary>Closes the prompt without an answer (the back key, a tap beside it).</summary>
    public void Cancel() => Hide();

    public void Share()
    {
        if (isProcessing) return;
        isProcessing = true;
        try
        {
            bool shared = ShareText(Runtime);
            Messages(shared ? Copied : CannotShare);
        }
        finally
        {
            // The desktop's share is a copy to the clipboard: done (or failed) by now.
            isProcessing = false;
        }
    }

    /// <summary>Puts the share text with the store page on the clipboard; false when there is no page to share.</summary>
    public static bool ShareText(Runtime runtime)
    {
        var address = StorePage.Address();
        if (address == null || !StorePage.IsStoreAddress(address)) return false;
        runtime.Backend.Clipboard.SetText(StorePage.ShareText + address);
        return true;
    }

    private void OnFocus(bool focused)
    {
        if (focused) isProcessing = false;
    }

    private void Hide()
    {
        if (HomeSceneManager.me is { } home) home.Close(rateUs);
        else rateUs?.SetActive(false);
    }

    // The same message twice in a row (a double tap) is shown once.
    private static void Messages(string text)
    {
        var toasts = MessageSystem.me;
        if (toasts == null || toasts.Current == text) return;
        toasts.Show(text);
    }
}
