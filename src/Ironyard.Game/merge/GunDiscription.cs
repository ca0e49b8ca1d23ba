using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge;

/// <summary>
/// The gun catalogue: one record per gun level (level L is element L − 1) and each level's picture.
/// Read from the data asset "catalogues/guns"; lives across scene switches.
/// </summary>
public sealed class GunDiscription : Component
{
    public static GunDiscription? me;

    /// <summary>The resource the records are read from.</summary>
    public const string CataloguePath = "catalogues/guns";

    /// <summary>The folder of the gun pictures ("AllGuns/" + gunName).</summary>
    public const string PictureFolder = "AllGuns/";

    /// <summary>The highest gun level: two guns of it do not merge.</summary>
    public const int TopLevel = SavedKeys.TopLevel;

    public GunData[] gunData = Array.Empty<GunData>();
    public Texture?[] allSprite = Array.Empty<Texture?>();

    static GunDiscription() => GameStatics.Register(() => me = null);

    protected override void OnCreated()
    {
        if (me != null && me.IsAlive && me != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        me = this;
        if (gunData.Length == 0) gunData = Load(Runtime.Assets.Text(CataloguePath));
        allSprite = new Texture?[gunData.Length];
        for (int k = 0; k < gunData.Length; k++)
            allSprite[k] = Runtime.Assets.Texture(PictureFolder + gunData[k].gunName);
        GameObject.MarkPersistent();
    }

    /// <summary>The picture of gun level <paramref name="ID"/> (1-based), or none for a level without one.</summary>
    public static Texture? MyImage(int ID)
    {
        var sprites = me?.allSprite;
        return sprites != null && ID >= 1 && ID <= sprites.Length ? sprites[ID - 1] : null;
    }

    /// <summary>The record of gun level <paramref name="level"/> (1-based).</summary>
    public static GunData Data(int level) => me!.gunData[level - 1];

    /// <summary>The value of gun level <paramref name="level"/>: its coins per second and its gem price.</summary>
    public static ulong Price(int level) => Data(level).price;

    /// <summary>Number of records (46).</summary>
    public static int Count => me?.gunData.Length ?? 0;

    public static GunData[] Load(string? json) =>
        string.IsNullOrEmpty(json) ? Array.Empty<GunData>() : JsonSerializer.Deserialize<GunData[]>(json, Json) ?? Array.Empty<GunData>();

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>One gun level's record.</summary>
    public sealed class GunData
    {
        public string gunName = "";
        public string displayName = "";
        /// <summary>The gun's kind (pistol, rifle ...), which picks its sounds and model.</summary>
        public string family = "";
        public int fireRate;
        public int capacity;
        public string audioClip = "";
        public string reloadClip = "";
        public int damage;
        public ulong price;

        /// <summary>The player's damage per shot with this gun: fireRate × damage × 0.01, rounded to even.</summary>
        public int PlayerDamage => Mathf.RoundToInt(fireRate * damage * 0.01);
    }
}
