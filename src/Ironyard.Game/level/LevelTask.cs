/*
 * Builds a level from its layout, runs its fights and keeps the score. OnCreated reads child 0 as
 * the player's path and child 1 as the waves, and makes the enemies hidden; Start then fills in
 * health, damage and sounds from the level record. CreateNewWave shows one enemy per call and
 * schedules itself again, while Register counts deaths until WaveCleared sets a pause. Update ends
 * that pause, walks the player on and schedules CreateNewWave for the next wave. The arrays of
 * spawns, enemies and death bodies share the same wave and spawn indices, so a slot must mean the
 * same in all of them.
 */
using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Level;

/// <summary>
/// The driver of one level, on the root of its layout: creates every enemy hidden, sets the health
/// and damage figures, releases each wave's enemies one after another, counts kills with the voice
/// lines, walks the player to the next fighting position between waves and hands the hostages over.
/// </summary>
public sealed partial class LevelTask : Component
{
    public const string PlayerTag = "Player";
    public const string TargetTextTag = "TargetText";
    public const string EnemyFolder = "Enamies/";
    public const float WalkSpeed = 4.5f;
    public const float EyeHeight = 0.8f;

    public static LevelTask? me;
    /// <summary>
    /// 111111 marks a mask not looked up yet; the layerMask property replaces it on first read.
    /// </summary>
    private static int _layerMask = 111111;
    public static int GunId;
    /// <summary>
    /// Filled in Start with one, two and three times the damage of a player's hit.
    /// </summary>
    public static readonly int[] EnemyHealth = new int[3];
    public static bool isWalking;
    public static bool LookTarget;
    /// <summary>
    /// Set when the pause after a wave runs out. Update does not walk while it is set, and getX
    /// clears it once the next path point lies nearly straight ahead.
    /// </summary>
    private static bool waitToWalk;
    public static bool isHeadShot;

    public Transform[][] allPlayerPosition = Array.Empty<Transform[]>();
    public Transform[][] allWaves = Array.Empty<Transform[]>();
    public GameObject? character;
    public int Total;
    public int current;
    public List<GameObject> totalTask = new();
    public List<Text> totalTasTxt = new();
    public int[] AllHostageHealth = Array.Empty<int>();
    public LevelDescription.Hostage[] hostageData = Array.Empty<LevelDescription.Hostage>();
    public int hostageIndex;
    public bool hostageMode;
    public bool hasHostage;
    /// <summary>
    /// The spot getX turns the view to while hasHostage is set, unless LookTarget takes precedence.
    /// </summary>
    public Vector3 pivot;
    /// <summary>
    /// False until the first hostage change, which is carried out at once. Later changes set
    /// hasHostage and wait for the view to turn first.
    /// </summary>
    public bool init;
    /// <summary>
    /// The argument getX passes to the hostage's Move when the view has reached pivot; true also
    /// opens the escort's health bar.
    /// </summary>
    public bool val;
    public AudioClip? ac, ec, mc, hc;
    public GameObject?[][] allEnemies = Array.Empty<GameObject?[]>();
    public GameObject?[][] ragDolls = Array.Empty<GameObject?[]>();
    /// <summary>
    /// How many slots of the current wave have had their turn; back to 0 after the last one, ready
    /// for the next wave.
    /// </summary>
    public int loopIndex;
    /// <summary>
    /// While set, getX returns 0 so that the view rests on the hostage; LookNow clears it 1.5
    /// seconds later.
    /// </summary>
    public bool lockLook;
    /// <summary>
    /// The smallest squared distance to the current path point so far, 0 meaning none measured yet.
    /// Update takes the point as reached within half a unit (0.25 squared), or once the distance
    /// grows by more than a tenth over this value, which catches a player who walked past it.
    /// </summary>
    public float lastDistance;
    public Vector3 point;
    public int waveIndex;
    /// <summary>
    /// Counts the deaths in the current wave, despite its name; the wave is cleared when it equals
    /// WaveSize.
    /// </summary>
    public int enemyIndex;
    /// <summary>
    /// The path stage the player is at. Update raises it by one just around its HostageCheck call,
    /// so that hostages are handled for the stage about to be reached.
    /// </summary>
    public int playerState;
    public int playerIndex;
    public bool nextWave;
    public float wait;
    public int killCount;
    public int headShotCounter;

    /// <summary>The escort whose health bar is open now (−1 for none), so that each escort opens its bar once.</summary>
    private int openBarFor = -1;

    /// <summary>
    /// The registered callback puts the static state back to its starting values. A new static
    /// field that holds level state belongs in it too, or it would outlive the reset.
    /// </summary>
    static LevelTask() => GameStatics.Register(() =>
    {
        me = null;
        _layerMask = 111111;
        GunId = 0;
        Array.Clear(EnemyHealth);
        isWalking = LookTarget = waitToWalk = isHeadShot = false;
    });

    /// <summary>Whether the view is still turning toward the next path point before walking.</summary>
    public static bool WaitToWalk => waitToWalk;

    /// <summary>
    /// Falls back to an empty record when no level data is loaded, so callers need no null check.
    /// </summary>
    private static LevelDescription.LevelData Record => LevelDescription.me?.currentLevelData ?? new LevelDescription.LevelData();

    /// <summary>The layers the floor is found on.</summary>
    public static int layerMask
    {
        get
        {
            if (_layerMask == 111111) _layerMask = Layers.Mask("Default");
            return _layerMask;
        }
    }

    /// <summary>A point moved onto the floor (a ray from half a unit above it, at most 10 units down); unchanged when there is none.</summary>
    public static Vector3 GetFloor(Vector3 v)
    {
        // Starting above the point lets one sunk slightly below the floor still find it.
        float? y = LevelLinks.Floor(new Vector3(v.X, v.Y + 0.5f, v.Z), 10f);
        return y is { } floor ? v with { Y = floor } : v;
    }

    /// <summary>The squared distance in the ground plane.</summary>
    public static float DistanceSquare(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    /// <summary>The damage of one hit with gun level <paramref name="g"/>: damage × fire rate × 0.01, rounded to even.</summary>
    public static int DamagePerHit(int g)
    {
        // For example, damage 25 at fire rate 90 gives 22.5, which becomes 22.
        var (damage, fireRate) = LevelLinks.Gun(g);
        return Mathf.RoundToInt(damage * fireRate * 0.01f);
    }

    // ---- Creation -----------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var record = Record;
        isWalking = false;
        LookTarget = false;
        waitToWalk = false;
        isHeadShot = false;
        CombatLinks.hostageVisible = false;
        SelectLevel.enemyStrength = record.EnemyStrength;
        // A delegate rather than a value: playerDamage is set only later, in Start, and is read at
        // each call.
        WaveDescription.PlayerDamage = () => CombatLinks.playerDamage;

        totalTask = Runtime.FindAllWithTag(TargetTextTag);
        me = this;

        ReadPath();
        ReadWaves(record);

        foreach (var t in totalTask)
        {
            var label = t.GetComponent<Text>();
            if (label != null) totalTasTxt.Add(label);
        }
        // Must follow ReadWaves, which raises Total with each enemy made, and the label search
        // above.
        ShowCount();

        character = Runtime.FindWithTag(PlayerTag);
        var start = PathPoint(0, 0);
        if (character != null && start != null)
            character.Transform.SetPositionAndRotation(GetFloor(start.Position) + new Vector3(0, EyeHeight, 0), start.Rotation);
        // The player was just placed on point 0 of the first stage, so point 1 is the next to walk
        // to.
        playerIndex = 1;

        Invoke(CreateNewWave, 1f);
        Invoke(GoGo, 1f);
        GunId = record.MinimumGun;
    }

    private void ReadPath()
    {
        // Without children the path stays empty, PathPoint returns null and Update treats each
        // stage as finished at once.
        if (Transform.ChildCount == 0) return;
        var stages = Transform.GetChild(0);
        allPlayerPosition = new Transform[stages.ChildCount][];
        for (int s = 0; s < stages.ChildCount; s++)
            allPlayerPosition[s] = stages.GetChild(s).Children.ToArray();
    }

    private void ReadWaves(LevelDescription.LevelData record)
    {
        if (Transform.ChildCount < 2) return;
        var waves = Transform.GetChild(1);
        allWaves = new Transform[waves.ChildCount][];
        allEnemies = new GameObject?[waves.ChildCount][];
        ragDolls = new GameObject?[waves.ChildCount][];
        for (int w = 0; w < waves.ChildCount; w++)
        {
            var spawns = waves.GetChild(w).Children.ToArray();
            allWaves[w] = spawns;
            allEnemies[w] = new GameObject?[spawns.Length];
            ragDolls[w] = new GameObject?[spawns.Length];
            // An enemy that could not be made leaves null in its slot, which keeps later indices
            // in step with the spawn points and the level record.
            for (int e = 0; e < spawns.Length; e++) allEnemies[w][e] = CreateEnemy(spawns[e], w, e);
        }
    }

    private GameObject? CreateEnemy(Transform spawn, int w, int e)
    {
        var enemy = MakeTemplate(EnemyFolder + spawn.GameObject.Name);
        if (enemy == null) return null;
        enemy.Name = spawn.GameObject.Name;
        enemy.SetActive(false);
        Runtime.Instantiate(enemy, GetFloor(spawn.Position), spawn.Rotation);

        var first = spawn.ChildCount > 0 ? spawn.GetChild(0) : null;
        enemy.GetComponent<ISetPlayer>()?.SetChar(first);

        var soldier = enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0).GameObject.GetComponent<ISoldier>() : null;
        if (soldier != null)
        {
            // A soldier's route runs from the spawn's first child to its second. With one child
            // both ends are the same point; with none the route is not set.
            var end = spawn.ChildCount > 1 ? spawn.GetChild(1) : first;
            if (first != null && end != null) soldier.SetAnimPos(GetFloor(first.Position), GetFloor(end.Position));
            ragDolls[w][e] = DeathBody(soldier, enemy.Transform);
            // The soldier carries its wave and slot, the same indices that find its death body in
            // ragDolls.
            soldier.i = w;
            soldier.j = e;
        }
        var chopper = enemy.GetComponent<IChopper>();
        if (chopper != null)
        {
            // Waypoints keep their height, unlike a soldier's route, which is lowered to the
            // floor.
            chopper.wayPoints = spawn.Children.Select(c => c.Position).ToArray();
            ragDolls[w][e] = DeathBody(chopper, enemy.Transform);
            chopper.i = w;
            chopper.j = e;
        }
        // Only enemies really made are counted, so Total agrees with the sum of WaveSize over the
        // waves.
        Total++;
        return enemy;
    }

    /// <summary>
    /// During the loading wait: level <paramref name="level"/>'s layout and every enemy its waves will make,
    /// with their death bodies, made ahead from their templates in the order the driver asks for them
    /// (see <see cref="Engine.Resources.TemplateRegistry.MakeAhead"/>). One step a made object; each
    /// returns the meshes it draws.
    /// </summary>
    public static IEnumerable<IReadOnlyList<Engine.Rendering.Mesh>> MakeAhead(Runtime runtime, int level)
    {
        // The sequence below mirrors ReadWaves, CreateEnemy and DeathBody: layout, then each enemy
        // followed by its body. A change to the order there needs the same change here.
        var layout = runtime.Templates.TryMakeAhead(LevelLayout.TemplatePrefix + level.ToString(CultureInfo.InvariantCulture), runtime);
        if (layout == null || layout.Transform.ChildCount < 2) yield break;
        // The layout counts as a step of its own but reports no meshes.
        yield return [];
        var waves = layout.Transform.GetChild(1);
        foreach (var wave in waves.Children.ToArray())
            foreach (var spawn in wave.Children.ToArray())
            {
                var enemy = runtime.Templates.TryMakeAhead(EnemyFolder + spawn.GameObject.Name, runtime);
                if (enemy == null) continue;
                yield return Engine.Rendering.MeshRenderer.MeshesIn(enemy);
                var owner = (IHasDeathBody?)(enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0).GameObject.GetComponent<ISoldier>() : null)
                    ?? enemy.GetComponent<IChopper>();
                if (owner?.myDoll is { } doll && runtime.Templates.TryMakeAhead(doll, runtime) is { } body)
                    yield return Engine.Rendering.MeshRenderer.MeshesIn(body);
            }
    }

    /// <summary>
    /// Makes the hidden body for an enemy at that enemy's place; null when the owner names no doll
    /// or its template is missing.
    /// </summary>
    private GameObject? DeathBody(IHasDeathBody owner, Transform at)
    {
        var body = owner.myDoll == null ? null : MakeTemplate(owner.myDoll);
        if (body == null) return null;
        body.SetActive(false);
        return Runtime.Instantiate(body, at.Position, at.Rotation);
    }

    /// <summary>
    /// An object from a template, or null when the game has none of that name (a kind of enemy not in
    /// the game yet): the level then plays without it rather than failing to open.
    /// </summary>
    private GameObject? MakeTemplate(string path) => Runtime.Templates.TryCreate(path, Runtime);

    /// <summary>The enemies a wave really has (spawn points whose enemy could be made).</summary>
    private int WaveSize(int w) => w < allEnemies.Length ? allEnemies[w].Count(e => e != null) : 0;

    private void ShowCount()
    {
        string text = current.ToString(CultureInfo.InvariantCulture) + "/" + Total.ToString(CultureInfo.InvariantCulture);
        foreach (var label in totalTasTxt) label.Value = text;
    }

    // ---- First frame: health and strength ------------------------------------------------------

    protected override void Start()
    {
        var record = Record;
        var tuning = GameSettings.me;
        int h = tuning.CurrentHealth(record.TotalPlayerHealth);

        hostageData = record.hostages ?? Array.Empty<LevelDescription.Hostage>();
        AllHostageHealth = new int[hostageData.Length];
        if (hostageData.Length > 0)
        {
            // HostageCheck returns at once without this flag, so it and hostageData must be set
            // before the call below.
            hostageMode = true;
            for (int i = 0; i < hostageData.Length; i++)
                AllHostageHealth[i] = tuning.CurrentHealth(record.HostageHealth(hostageData[i].waveIndices));
        }
        // Hostage health comes out of the player's share. A scaled total of 100 with hostages of
        // 20 and 30 leaves 50; a gun below the minimum then cuts that to 40, or to 30 on levels 15
        // and 16.
        h -= AllHostageHealth.Sum();

        if (CombatLinks.selectedGun < record.MinimumGun)
            h = Mathf.RoundToInt(h * (LevelLoader.CurrentLevel is 15 or 16 ? 0.6f : 0.8f));

        var stats = character?.GetComponent<IPlayerHealth>();
        if (stats != null)
        {
            stats.health = h;
            stats.DrawHealthStats();
        }
        // playerState is still 0 here, so an escort whose first wave is 0 begins before any
        // walking.
        HostageCheck();

        // A weaker gun counts as the minimum one, which keeps hit damage and enemy health matched;
        // its cost is the health cut above.
        int g = Math.Max(CombatLinks.selectedGun, record.MinimumGun);
        int c = DamagePerHit(g);
        EnemyHealth[0] = c;
        EnemyHealth[1] = 2 * c;
        EnemyHealth[2] = 3 * c;
        CombatLinks.playerDamage = c;

        ac = Runtime.Assets.Clip("Fire/R2");
        ec = Runtime.Assets.Clip("Fire/P1");
        hc = Runtime.Assets.Clip("Fire/M6");
        mc = Runtime.Assets.Clip("Fire/S2");

        float reloadExtra = LevelLinks.ReloadExtra();
        for (int w = 0; w < allEnemies.Length; w++)
            for (int e = 0; e < allEnemies[w].Length; e++)
            {
                var enemy = allEnemies[w][e];
                if (enemy == null) continue;
                int grade = Grade(record, w, e);
                // Health scales with the hit damage, so difficulty is really a number of hits.
                // With c 45, grade 2, TimeDifficulty 1.5 and reloadExtra 1, x is 135, or three
                // hits.
                float x = Mathf.Round(record.TimeDifficulty * reloadExtra * (c * grade));
                var soldier = enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0).GameObject.GetComponent<ISoldier>() : null;
                if (soldier != null)
                {
                    soldier.health = x;
                    // A grade outside 1 to 4 leaves the soldier's own clip in place.
                    var clip = grade switch { 1 => ec, 2 => mc, 3 => hc, 4 => ac, _ => null };
                    if (clip != null) soldier.fireClip = clip;
                }
                if (enemy.GetComponent<IMissile>() is { } missile) missile.health = x;
                if (enemy.GetComponent<IChopper>() is { } chopper) chopper.health = x;
            }
    }

    private static int Grade(LevelDescription.LevelData record, int w, int e)
    {
        var waves = record.allEnemyData;
        // Waves or spawns that the record does not describe count as grade 1.
        if (w >= waves.Length || e >= waves[w].enemyTypeInWave.Length) return 1;
        return waves[w].enemyTypeInWave[e].enemyLevel;
    }

    // ---- Releasing a wave ------------------------------------------------------------------------

    /// <summary>The spawn point released as number <paramref name="n"/> of a wave whose start enemy is <paramref name="s"/>.</summary>
    public static int ReleaseIndex(int n, int s) => n == 0 ? s : s >= n ? n - 1 : n;

    public void CreateNewWave()
    {
        // Past the last wave nothing is shown and nothing more is scheduled.
        if (waveIndex >= allEnemies.Length) return;
        var wave = allEnemies[waveIndex];
        if (WaveSize(waveIndex) == 0)
        {
            // Nothing to fight here: the wave counts as cleared at once.
            WaveCleared();
            return;
        }
        var record = Record;
        int s = record.startPlayer != null && waveIndex < record.startPlayer.Length ? record.startPlayer[waveIndex] : 0;
        // The start enemy goes first and the others follow in order: with s 2 in a wave of four,
        // the slots come out as 2, 0, 1, 3. The clamp keeps a start index beyond the wave inside
        // it.
        int i = Math.Clamp(ReleaseIndex(loopIndex, s), 0, wave.Length - 1);
        // An empty slot still takes its turn and its delay, but shows nothing.
        wave[i]?.SetActive(true);
        loopIndex++;
        if (loopIndex == wave.Length)
        {
            loopIndex = 0;
            return;
        }
        var weights = waveIndex < record.waves.Length ? record.waves[waveIndex].EnemyLevels : Array.Empty<int>();
        // The wait depends on the enemy just released: weight 3 gives 6 seconds, and a missing
        // weight gives 2.
        Invoke(CreateNewWave, 2f * (i < weights.Length ? weights[i] : 1));
    }

    // ---- Kills ---------------------------------------------------------------------------------

    /// <summary>A combatant died.</summary>
    public void Register()
    {
        // Call this once per dead enemy, because the count must land exactly on WaveSize. That
        // size includes enemies still hidden, so killing those on screen early does not clear the
        // wave.
        enemyIndex++;
        current++;
        ShowCount();
        if (waveIndex < allWaves.Length && enemyIndex == WaveSize(waveIndex)) WaveCleared();
        Greeting();
    }

    /// <summary>
    /// Also called by CreateNewWave for a wave without enemies, where no death could ever move the
    /// level on.
    /// </summary>
    private void WaveCleared()
    {
        waveIndex++;
        enemyIndex = 0;
        if (waveIndex >= allWaves.Length) GamePlayManager.me?.Complete();
        else
        {
            // Starts the countdown in Update, which leads through the walk to NextFightingPosition
            // and the next CreateNewWave.
            wait = 1f;
            LevelLinks.ReloadNow();
            Invoke(ReloadSound, 0.8f);
        }
    }

    private void ReloadSound() => AudioManager.me?.GetPosition();

    /// <summary>The kill greeting: the head-shot sound, then the streak's voice line half a second later.</summary>
    private void Greeting()
    {
        if (GamePlayManager.isGameOver)
        {
            isHeadShot = false;
            return;
        }
        var audio = AudioManager.me;
        if (isHeadShot)
        {
            Radar.me?.PlayHeadShot();
            audio?.PlayHeadShot();
        }
        // k is the count before this kill, so 1 means the second kill; the first gets no voice
        // line.
        int k = killCount;
        killCount++;
        if (k == 1) Invoke(DoubleKill, 0.5f);
        else if (k == 2) Invoke(TripleKill, 0.5f);
        else if (k >= 3)
        {
            if (headShotCounter == 0 && isHeadShot)
            {
                Invoke(HeadShot, 0.5f);
                // Holds the head-shot line back for the next three kills: each lowers the counter
                // and goes to the random draw instead, and the fourth may use the line again.
                headShotCounter = 3;
            }
            else
            {
                if (headShotCounter > 0) headShotCounter--;
                // Only 0, 1 and 2 bring a line; other draws stay silent.
                int r = Runtime.Random.Range(0, 10);
                if (r == 0) Invoke(Incredible, 0.5f);
                else if (r == 1) Invoke(MultiKill, 0.5f);
                else if (r == 2)
                {
                    if (audio != null) audio.add = 1;
                    Invoke(PlayKill, 0.5f);
                }
            }
        }
        // The flag describes a single kill; left set, it would make the next one count as a head
        // shot.
        isHeadShot = false;
    }

    private void DoubleKill() => AudioManager.me?.DoubleKill();
    private void TripleKill() => AudioManager.me?.TripleKill();
    private void MultiKill() => AudioManager.me?.MultiKill();
    private void Incredible() => AudioManager.me?.Incredible();
    private void HeadShot() => AudioManager.me?.HeadShot();
    private void PlayKill() => AudioManager.me?.PlayKill();

    private void GoGo()
    {
        AudioManager.me?.GoGo();
        // The call for help follows a second later, only if a hostage is visible by now.
        if (CombatLinks.hostageVisible) Invoke(PlayHelp, 1f);
    }

    private void PlayHelp() => AudioManager.me?.Save();

    private void LookNow() => lockLook = false;
}
