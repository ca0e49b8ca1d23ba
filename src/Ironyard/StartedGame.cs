using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Game;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Platform.Notifications;

namespace Ironyard;

/// <summary>
/// The game made ready to play: its save opened (the profile's lock held), the runtime, the script's
/// runner, the desktop services, and the first scene built. No frame has run yet.
/// </summary>
public sealed class StartedGame : IDisposable
{
    private readonly OpenedProfile profile;
    private readonly DBusNotifier? desktopNotifier;

    private StartedGame(OpenedProfile profile, Runtime? runtime, ScriptRunner? script, DBusNotifier? desktopNotifier)
    {
        this.profile = profile;
        Runtime = runtime;
        Script = script;
        this.desktopNotifier = desktopNotifier;
    }

    /// <summary>The game; null when another game runs on this profile (nothing was built).</summary>
    public Runtime? Runtime { get; }

    public ScriptRunner? Script { get; }

    /// <summary>Opens the save and builds the game on <paramref name="backend"/>; may run on a worker
    /// while the backend's window opens (the build touches neither the window nor the renderer).</summary>
    public static StartedGame Start(Options options, IBackend backend, ScriptSource? script)
    {
        var profile = OpenedProfile.Open(options.ProfileFolder);
        if (profile.Store is not { } store) return new StartedGame(profile, null, null, null);
        try
        {
            if (store.Problem != null) Console.Error.WriteLine($"Ironyard: {store.ProblemDetail ?? store.Problem}");
            store.OnUnreadable += (key, text) =>
                Console.Error.WriteLine($"Ironyard: the saved value of '{key}' ('{(text.Length > 40 ? text[..40] + "..." : text)}') could not be read; its default is used.");
            store.OnSaveFailed += (_, why) => Console.Error.WriteLine($"Ironyard: {why} It is written as soon as saving works again.");
            store.OnSaveRecovered += () => Console.Error.WriteLine("Ironyard: saving works again; every change is saved.");
            Prefs.Use(store);

            IWallClock wallClock = options.Now is { } now ? new FakeWallClock(now) : new SystemWallClock();
            var runtime = new Runtime(backend, wallClock, new SeededRandom(options.Seed ?? Environment.TickCount));
            if (wallClock is FakeWallClock fake) fake.Follow = () => runtime.Clock.LoopTime; // wall time passes while an ad plays

            ScriptRunner? runner = null;
            if (script != null)
            {
                runner = new ScriptRunner(script, runtime, options.FixedStep ?? 1f / 30f);
                runtime.Input.Script = runner.Pointer;
            }

            var adMode = AdModes.Parse(options.Ads) ?? AdMode.Fill;
            AdController.ServiceFactory = rt => new SimulatedAdService(rt, adMode);

            // The desktop's browser and notification service; a headless run touches neither.
            DBusNotifier? desktopNotifier = options.Headless ? null : new DBusNotifier();
            if (!options.Headless)
            {
                WebLinks.Opener = new XdgLinkOpener();
                NotificationCenter.Desktop = desktopNotifier;
            }

            Ironyard.Game.Services.DeveloperAids.Use(options.Dev);
            IronyardGame.Start(runtime);
            StartupClock.MarkGameStarted();
            return new StartedGame(profile, runtime, runner, desktopNotifier);
        }
        catch
        {
            profile.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        desktopNotifier?.Dispose();
        profile.Dispose();
    }
}
