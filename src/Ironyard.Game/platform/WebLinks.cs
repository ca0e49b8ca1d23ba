using System.ComponentModel;
using System.Diagnostics;

namespace Ironyard.Game.Platform;

/// <summary>Opens a web address in the desktop's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Hands a checked https address to the browser; false when it could not be started.</summary>
    bool Open(Uri address);
}

/// <summary>
/// Opening web addresses (the store page, a share link). Only a well-formed https address with a host
/// and no user name is passed on; anything else is refused. The opener is none until the executable
/// installs the desktop's, so headless runs and tests never start a browser.
/// </summary>
public static class WebLinks
{
    /// <summary>Longer than any address the game builds; a longer one is refused.</summary>
    public const int MaxLength = 2048;

    public static ILinkOpener Opener = NoLinkOpener.Instance;

    static WebLinks() => GameStatics.Register(() => Opener = NoLinkOpener.Instance);

    /// <summary>Opens <paramref name="address"/> if it is a valid https address; false when refused or not started.</summary>
    public static bool Open(string address) => TryParse(address, out var uri) && Opener.Open(uri);

    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return false;
        // No spaces or control characters: the address must be one plain token.
        if (text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || parsed.HostNameType == UriHostNameType.Unknown || parsed.Host.Length == 0) return false;
        if (parsed.UserInfo.Length > 0) return false;
        uri = parsed;
        return true;
    }
}

/// <summary>Opens nothing (headless runs and tests).</summary>
public sealed class NoLinkOpener : ILinkOpener
{
    public static readonly NoLinkOpener Instance = new();

    public bool Open(Uri address) => false;
}

/// <summary>The desktop's browser through <c>xdg-open</c>, started with the address as its one
/// argument (never through a shell).</summary>
public sealed class XdgLinkOpener : ILinkOpener
{
    private readonly string program;

    public XdgLinkOpener(string program = "xdg-open") => this.program = program;

    public bool Open(Uri address)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            var process = Process.Start(start);
            if (process == null) return false;
            // Drain its output so a chatty opener never blocks on a full pipe, and let it go.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
