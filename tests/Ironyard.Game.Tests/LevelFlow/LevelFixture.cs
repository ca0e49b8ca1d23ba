using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Combat.Player;

namespace Ironyard.Game.Tests.LevelFlow;

/// <summary>One test level: its waves (weights of each enemy), the start enemy of each wave, its walking stages and its hostage escorts.</summary>
public sealed class LevelSpec
{
    public int[][] Waves = { new[] { 1 } };
    public int[]? Start;
    /// <summary>Stage → its points (x, z) on flat ground; stage 0's first point is the start.</summary>
    public Vector2[][]? Stages;
    public int[][]? Hostages;
    public float TimeDifficulty = 1f;
    public float HPDifficulty = 1f;
    public int MinimumGun = 1;
    /// <summary>Grades of the enemies (default 1), per wave.</summary>
    public int[][]? Grades;
    /// <summary>Enemies of these waves are soldiers (their body on child 0) rather than plain targets.</summary>
    public bool Soldiers;
    /// <summary>Spawn points (wave, index) named for an enemy the game cannot make.</summary>
    public (int Wave, int Index)[] Missing = Array.Empty<(int, int)>();
}

/// <summary>
/// The real game on the headless host with a level catalogue of <see cref="Count"/> records made for
/// the test, test layouts, test enemies that register themselves, and an ads service the test drives.
/// </summary>
public sealed class LevelFixture
{
    public const int Count = 21;

    public GameHost Game { get; }
    public FakeAds Ads { get; } = new();
    public Engine.Hosting.HeadlessHost Host => Game.Host;
    public Runtime Runtime => Game.Runtime;
    public MemoryPreferenceStore Store => Game.Store;

    private readonly Dictionary<int, LevelSpec> specs = new();

    public LevelFixture(int continues = 2, ulong income = 25, MemoryPreferenceStore? store = null, bool videos = true)
    {
        store ??= new MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        store.SetInt("SlotState1", 1);
        if (!store.HasKey("continue")) store.SetInt("continue", continues);
        store.SetString("IncomePS", income.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Game = new GameHost(store);
        Ads.Fills = videos;
        AdController.ServiceFactory = _ => Ads;
        TestEnemy.Log.Clear();
        Game.Launch();
        Assert.True(Game.RunUntilScene(SceneNames.Merge));
        var levels = LevelDescription.me!;
        levels.allLevels = Enumerable.Range(1, Count).Select(_ => new LevelDescription.LevelData { MapId = 1 }).ToArray();
        WaveDescription.me!.allWaves = Array.Empty<WaveDescription.Wave>();
        Runtime.Templates.RegisterFamily(LevelTask.EnemyFolder, (_, name) => TestEnemy.Make(name));
        Runtime.Templates.Register(TestSoldier.DollPath, _ => new GameObject("Doll"));
        for (int n = 1; n <= Count; n++) Define(n, new LevelSpec());
    }

    public GamePlayManager Manager => GamePlayManager.me!;
    public LevelTask Task => LevelTask.me!;
    public PlayerStats Player => Runtime.FindObjectOfType<PlayerStats>()!;
    public string Scene => Game.Scene;

    /// <summary>Gives level <paramref name="n"/> its record and layout.</summary>
    public LevelFixture Define(int n, LevelSpec spec)
    {
        specs[n] = spec;
        var waves = WaveDescription.me!;
        var record = LevelDescription.me!.allLevels[n - 1];
        var ids = new List<int>();
        foreach (var weights in spec.Waves)
        {
            waves.allWaves = waves.allWaves.Append(new WaveDescription.Wave { EnemyLevels = weights }).ToArray();
            ids.Add(waves.allWaves.Length);
        }
        record.waveId = ids.ToArray();
        record.TimeDifficulty = spec.TimeDifficulty;
        record.HPDifficulty = spec.HPDifficulty;
        record.MinimumGun = spec.MinimumGun;
        record._enemyStrength = -1f;
        record.startPlayer = spec.Start ?? new int[spec.Waves.Length];
        record.hostages = spec.Hostages?.Select(h => new LevelDescription.Hostage { waveIndices = h }).ToArray();
        record.allEnemyData = spec.Waves.Select((w, k) => new LevelDescription.EnemyDataWave
        {
            enemyTypeInWave = w.Select((_, e) => new LevelDescription.EnemyData { enemyLevel = spec.Grades?[k][e] ?? 1 }).ToArray(),
        }).ToArray();
        Runtime.Templates.Register("Levels/" + n, _ => Layout(n, spec));
        return this;
    }

    /// <summary>The layout of a test level: stages along +z, each wave's targets 20 units ahead of the start.</summary>
    private static GameObject Layout(int n, LevelSpec spec)
    {
        var root = new GameObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var stagesRoot = GameObject.Create("AllPlayerPoints", root.Transform);
        var stages = spec.Stages ?? DefaultStages(spec.Waves.Length);
        for (int s = 0; s < stages.Length; s++)
        {
            var step = GameObject.Create("Step" + (s + 1), stagesRoot.Transform);
            for (int p = 0; p < stages[s].Length; p++) GameObject.Create("P" + p, step.Transform, new Vector3(stages[s][p].X, 0, stages[s][p].Y));
        }
        var wavesRoot = GameObject.Create("AllWaves", root.Transform);
        for (int w = 0; w < spec.Waves.Length; w++)
        {
            var wave = GameObject.Create("Wave" + (w + 1), wavesRoot.Transform);
            for (int e = 0; e < spec.Waves[w].Length; e++)
            {
                string name = spec.Missing.Contains((w, e)) ? TestEnemy.UnknownName : spec.Soldiers ? TestEnemy.SoldierName : TestEnemy.TargetName;
                var spawn = GameObject.Create(name, wave.Transform, new Vector3(e * 2f, 0, 20f + w * 10f));
                GameObject.Create("Start", spawn.Transform, new Vector3(0, 0, -2f));
                GameObject.Create("End", spawn.Transform, new Vector3(1f, 0, -2f));
            }
        }
        var spots = GameObject.Create("HostageSpots", root.Transform);
        for (int h = 0; h < 4; h++) GameObject.Create("Spot" + h, spots.Transform, new Vector3(-3f + h, 0, 2f + h * 10f));
        return root;
    }

    /// <summary>One stage between each pair of waves: a straight walk of 10 units along +z in two points.</summary>
    public static Vector2[][] DefaultStages(int waves)
    {
        int count = Math.Max(waves - 1, 1);
        var stages = new Vector2[count][];
        for (int s = 0; s < count; s++)
            stages[s] = s == 0 ? new[] { new Vector2(0, 0), new Vector2(0, 5), new Vector2(0, 10) } : new[] { new Vector2(0, 10f * s + 5), new Vector2(0, 10f * (s + 1)) };
        return stages;
    }

    /// <summary>Starts level <paramref name="n"/> from the board and runs until its map scene is up.</summary>
    public LevelFixture Open(int n)
    {
        SelectLevel.Level(n);
        Assert.True(Game.RunUntilScene(SceneNames.Map1, 5f));
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Starts the fight from the loadout panel.</summary>
    public LevelFixture Begin()
    {
        if (Manager.loadOut is { ActiveSelf: true }) Manager.Continue();
        Host.RunFrames(1);
        return this;
    }

    /// <summary>The shown test enemies, in the order they were released.</summary>
    public List<TestEnemy> Shown => Runtime.FindObjectsOfType<TestEnemy>().ToList();

    /// <summary>Kills every shown enemy; returns how many.</summary>
    public int KillShown()
    {
        var shown = Shown.Where(e => !e.Dead).ToList();
        foreach (var e in shown) e.Kill();
        Host.RunFrames(1);
        return shown.Count;
    }

    /// <summary>Releases and kills the whole current wave (waits for its releases).</summary>
    public void ClearWave(float maxSeconds = 120f)
    {
        int wave = Task.waveIndex;
        Assert.True(Host.RunUntil(() =>
        {
            KillShown();
            return Task.waveIndex != wave || GamePlayManager.isGameOver;
        }, maxSeconds), "the wave was not cleared");
    }

    /// <summary>Clears every wave up to the end of the level, walking between them.</summary>
    public void ClearLevel()
    {
        while (!GamePlayManager.isGameOver) ClearWave();
    }

    public bool Played(string cue) => Runtime.Audio.RecentlyPlayed.Contains("Cues/" + cue);

    public int CountPlayed(string cue) => Runtime.Audio.RecentlyPlayed.Count(p => p == "Cues/" + cue);
}

/// <summary>
/// A test enemy: it registers its kill with the level driver, and can hurt the player. Plain targets
/// take their health on their root (like a missile launcher); soldiers carry a <see cref="TestSoldier"/> on child 0.
/// </summary>
public sealed class TestEnemy : Component, ISetPlayer, IMissile
{
    public const string TargetName = "MAA";
    public const string SoldierName = "AE";
    public const string UnknownName = "QQQ";

    /// <summary>Every release: the enemy and the game time it was shown at.</summary>
    public static readonly List<(TestEnemy Enemy, double At)> Log = new();

    public float health { get; set; }
    public Transform? Followed;
    public bool Dead;

    public static GameObject? Make(string name)
    {
        if (name == UnknownName) return null;
        var go = new GameObject(name);
        go.AddComponent<TestEnemy>();
        if (name == SoldierName)
        {
            var body = GameObject.Create("Body", go.Transform);
            body.AddComponent<TestSoldier>();
        }
        return go;
    }

    public void SetChar(Transform? target) => Followed = target;

    protected override void OnShown() => Log.Add((this, Runtime.Clock.Time));

    public void Kill()
    {
        if (Dead) return;
        Dead = true;
        LevelTask.me!.Register();
        GameObject.SetActive(false);
    }

    public void Shoot(int damage) => PlayerStats.Find()!.ApplyDamage(damage);
}

public sealed class TestSoldier : Component, ISoldier
{
    public const string DollPath = "Test/Doll";

    public float health { get; set; }
    public string? myDoll => DollPath;
    public int i { get; set; }
    public int j { get; set; }
    public AudioClip? fireClip { get; set; }
    public Vector3 From, To;

    public void SetAnimPos(Vector3 start, Vector3 end)
    {
        From = start;
        To = end;
    }
}

/// <summary>An advertising service whose videos load at once and end when the test says.</summary>
public sealed class FakeAds : IAdService
{
    public readonly List<Video> Videos = new();
    public readonly List<Interstitial> Interstitials = new();
    public bool Fills = true;

    public string? Showing { get; private set; }
    public int InterstitialsShown => Interstitials.Count(i => i.WasShown);
    public Video? Current => Videos.LastOrDefault(v => v.WasShown && !v.Ended);

    public void Initialize(Action onInitialised) => onInitialised();
    public void Tick() { }

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        var v = new Video(this);
        Videos.Add(v);
        return v;
    }

    public IInterstitialAd CreateInterstitialAd(string unitId)
    {
        var i = new Interstitial(this);
        Interstitials.Add(i);
        return i;
    }

    public sealed class Video(FakeAds owner) : IRewardedAd
    {
        public event Action? Loaded, FailedToLoad, RewardEarned, FailedToShow, Closed;
        public bool WasShown, Ended;

        public void Load()
        {
            if (owner.Fills) Loaded?.Invoke();
            else FailedToLoad?.Invoke();
        }

        public void Show()
        {
            WasShown = true;
            owner.Showing = "rewarded";
        }

        /// <summary>The player watched it to the end (or closed it early).</summary>
        public void Finish(bool earned)
        {
            Ended = true;
            owner.Showing = null;
            if (earned) RewardEarned?.Invoke();
            Closed?.Invoke();
            _ = FailedToShow;
        }
    }

    public sealed class Interstitial(FakeAds owner) : IInterstitialAd
    {
        public event Action? Loaded, FailedToLoad, FailedToShow, Closed;
        public bool WasShown;

        public void Load()
        {
            if (owner.Fills) Loaded?.Invoke();
            else FailedToLoad?.Invoke();
        }

        public void Show()
        {
            WasShown = true;
            Closed?.Invoke();
            _ = FailedToShow;
        }

        public void Release() { }
    }
}
