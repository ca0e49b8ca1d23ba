using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>The wave catalogue: the timing weights of every wave a level can name. Lives across scene switches.</summary>
public sealed partial class WaveDescription : Component
{
    public static WaveDescription? me;

    public Wave[] allWaves = Array.Empty<Wave>();

    /// <summary>
    /// The player's damage per hit right now. The weapon code points this at its own figure; until it does,
    /// a hit is worth 1, so health budgets read as plain weight sums.
    /// </summary>
    public static Func<int> PlayerDamage = DefaultDamage;

    static WaveDescription() => GameStatics.Register(() =>
    {
        me = null;
        PlayerDamage = DefaultDamage;
    });

    public const string CataloguePath = "catalogues/waves";

    protected override void OnCreated()
    {
        if (me != null && me.IsAlive && me != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        me = this;
        GameObject.MarkPersistent();
        if (allWaves.Length == 0) allWaves = Load(Runtime.Assets.Text(CataloguePath));
    }

    public static Wave[] Load(string? json) =>
        string.IsNullOrEmpty(json) ? Array.Empty<Wave>() : JsonSerializer.Deserialize<Wave[]>(json, LevelDescription.Json) ?? Array.Empty<Wave>();

    private static int DefaultDamage() => 1;

    public sealed partial class Wave
    {
        /// <summary>The player's health share for this wave: its weights at the player's damage per hit now.</summary>
        public int PlayerHP => Time * PlayerDamage();
    }
}
