using System.Text.RegularExpressions;

namespace Ironyard.Game.Platform;

/// <summary>
/// The game's name and identifier as the platform knows them, and its page in the app store. The
/// page is only ever built from a valid identifier, with its query values escaped, and only an https
/// address on the store's own host counts as the page.
/// </summary>
public static partial class StorePage
{
    public const string DefaultProductName = "Ironyard";
    public const string DefaultApplicationId = "com.ironyard.game";
    public const string DefaultHost = "play.google.com";
    public const string ShareText = "Download this amazing game here ";

    /// <summary>The product name shown to the player and put in the share text.</summary>
    public static string ProductName = DefaultProductName;

    /// <summary>The application identifier the store knows the game by.</summary>
    public static string ApplicationId = DefaultApplicationId;

    /// <summary>The store's host.</summary>
    public static string Host = DefaultHost;

    static StorePage() => GameStatics.Register(() =>
    {
        ProductName = DefaultProductName;
        ApplicationId = DefaultApplicationId;
        Host = DefaultHost;
    });

    /// <summary>Dot-separated segments (to the very end: no trailing line break), each a letter followed by letters, digits or underscores; at least two segments.</summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex IdentifierPattern();

    [GeneratedRegex(@"^[a-z0-9]([a-z0-9-]*[a-z0-9])?(\.[a-z0-9]([a-z0-9-]*[a-z0-9])?)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex HostPattern();

    public static bool IsValidIdentifier(string? id) => id is { Length: > 0 and <= 255 } && IdentifierPattern().IsMatch(id);

    public static bool IsValidHost(string? host) => host is { Length: > 0 and <= 253 } && HostPattern().IsMatch(host);

    /// <summary>The store page's address, or null when the identifier or the host is not one the game can use.</summary>
    public static string? Address()
    {
        if (!IsValidIdentifier(ApplicationId) || !IsValidHost(Host)) return null;
        return "https://" + Host + "/store/apps/details?id=" + Uri.EscapeDataString(ApplicationId) + "&hl=" + Uri.EscapeDataString("en");
    }

    /// <summary>True for an https address on the store's host and nothing else.</summary>
    public static bool IsStoreAddress(string address) =>
        WebLinks.TryParse(address, out var uri) && string.Equals(uri.Host, Host, StringComparison.OrdinalIgnoreCase) && uri.IsDefaultPort;

    /// <summary>Opens the store page through the browser seam; false when refused or not started.</summary>
    public static bool Open()
    {
        var address = Address();
        return address != null && IsStoreAddress(address) && WebLinks.Open(address);
    }
}
