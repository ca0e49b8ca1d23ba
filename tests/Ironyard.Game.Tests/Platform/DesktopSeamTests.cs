using Ironyard.Engine.Hosting;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Tests.Platform;

public class DesktopSeamTests
{
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(Uri address)
        {
            Opened.Add(address.AbsoluteUri);
            return true;
        }
    }

    [Theory]
    [InlineData("https://example.com/store/apps/details?id=ironyard&hl=en", true)]
    [InlineData("https://example.com", true)]
    [InlineData("http://example.com", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\nrm -rf ~", false)]
    [InlineData("--help https://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_a_plain_https_address_reaches_the_browser(string address, bool opened)
    {
        var opener = new RecordingOpener();
        WebLinks.Opener = opener;
        Assert.Equal(opened, WebLinks.Open(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.False(WebLinks.Open("https://example.com/" + new string('a', WebLinks.MaxLength)));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_opener_gets_the_address_as_one_argument_with_nothing_run_by_a_shell()
    {
        // A stand-in for xdg-open that writes each argument it gets on its own line.
        string dir = Directory.CreateTempSubdirectory("ironyard-open").FullName;
        string args = Path.Combine(dir, "args"), marker = Path.Combine(dir, "ran");
        string program = Path.Combine(dir, "fake-open");
        File.WriteAllText(program, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{args}'; done\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string address = $"https://example.com/a?b=$(touch%20{marker})&c=;touch%20{marker}";
        Assert.True(WebLinks.TryParse(address, out var uri));

        Assert.True(new XdgLinkOpener(program).Open(uri));

        // Waiting for the child to write; the bound only keeps a stuck child from hanging the run.
        var until = DateTime.UtcNow.AddMinutes(1);
        while (!File.Exists(args) && DateTime.UtcNow < until) Thread.Sleep(10);
        Thread.Sleep(50);
        Assert.Equal([uri.AbsoluteUri], File.ReadAllLines(args));
        Assert.False(File.Exists(marker));
        Assert.False(new XdgLinkOpener(Path.Combine(dir, "missing")).Open(uri));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_window_losing_and_gaining_the_focus_is_told_once_each_in_the_next_frame()
    {
        var host = new HeadlessHost();
        var told = new List<bool>();
        host.Runtime.Input.FocusChanged += told.Add;
        host.RunFrames(2);
        Assert.True(host.Runtime.Input.HasFocus);

        host.Backend.Focused = false;
        host.RunFrames(3);
        Assert.False(host.Runtime.Input.HasFocus);
        host.Backend.Focused = true;
        host.RunFrames(1);
        Assert.Equal([false, true], told);
        Assert.True(host.Runtime.Input.HasFocus);
    }
}
