using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>
/// One small health bar per registered combatant, pinned every frame to the screen point above its
/// owner and hidden while the owner is behind the camera. Enemy bars are coloured by how many of the
/// player's hits they take (one, two, three or more); the escorted hostage's bar is green.
/// </summary>
public sealed class HealthManager : Component
{
    /// <summary>Where a missile launcher's bar sits above it (its countdown tag pins to the same point).</summary>
    public static readonly Vector3 LauncherOffset = new(0, 1.05f, 0);

    private static HealthManager? me;
    private static Camera? cam;
    private static Transform? camTransform;

    /// <summary>Makes a detached bar; its child 1 carries the fill image.</summary>
    public Func<GameObject>? healthBar;

    public readonly List<HealthState> list = new();

    public static readonly Color Cyan = new(0, 1, 1, 1);
    public static readonly Color Yellow = new(1, 235f / 255f, 4f / 255f, 1);
    public static readonly Color Orange = new(1, 0.5f, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    static HealthManager() => GameStatics.Register(() =>
    {
        me = null;
        cam = null;
        camTransform = null;
    });

    /// <summary>The live manager of the scene, if any.</summary>
    public static HealthManager? Instance => me is { IsAlive: true } ? me : null;

    /// <summary>One bar.</summary>
    public sealed class HealthState
    {
        public Transform character = null!;
        public Vector3 offSet;
        internal Transform bar = null!;
        internal Image? fill;
        public GameObject gameObject = null!;
        public float maxHealth;
        public float currentHealth;
        internal bool active;

        /// <summary>The fill fraction shown now.</summary>
        public float Fill => fill?.FillAmount ?? 0f;
        public Color Colour => fill?.Color ?? Color.clear;
    }

    protected override void OnCreated()
    {
        me = this;
        TakeCamera();
    }

    protected override void Start() => TakeCamera();

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    /// <summary>Takes the main camera; only from creation and first-frame steps, never from a per-frame one,
    /// where a scene search would rebuild the engine's step lists while they are walked.</summary>
    private static void TakeCamera()
    {
        if (cam is { IsAlive: true }) return;
        cam = Camera.Main;
        camTransform = cam?.Transform;
    }

    /// <summary>The colour a bar of this size gets: by the player's hits it takes, green for the player's side.</summary>
    public static Color ColourFor(float maxHealth, bool isPlayer)
    {
        if (isPlayer) return Green;
        var c = LevelTask.EnemyHealth;
        if (maxHealth <= c[0]) return Cyan;
        if (maxHealth <= c[1]) return Yellow;
        if (maxHealth <= c[2]) return Orange;
        return Red;
    }

    /// <summary>Adds a bar for <paramref name="entity"/>; a second registration of one owner adds a second bar.</summary>
    public static void Register(float maxHealth, Transform entity, Vector3 offset, bool isPlayer)
    {
        var m = Instance;
        if (m == null || entity == null) return;
        var go = m.healthBar?.Invoke() ?? DefaultBar();
        go.Transform.SetParent(m.Transform, false);
        var state = new HealthState
        {
            character = entity,
            maxHealth = maxHealth,
            currentHealth = maxHealth,
            offSet = offset,
            bar = go.Transform,
            gameObject = go,
            fill = go.Transform.ChildCount > 1 ? go.Transform.GetChild(1).GameObject.GetComponent<Image>() : null,
        };
        if (state.fill != null)
        {
            state.fill.Color = ColourFor(maxHealth, isPlayer);
            state.fill.FillAmount = 1f;
        }
        m.list.Add(state);
    }

    /// <summary>Sets the health of every bar of <paramref name="entity"/>; no bar, nothing happens.</summary>
    public static void UpdateFill(Transform entity, float currentHealth)
    {
        var m = Instance;
        if (m == null) return;
        foreach (var s in m.list)
        {
            if (s.character != entity) continue;
            s.currentHealth = currentHealth;
            if (s.fill != null) s.fill.FillAmount = s.maxHealth > 0f ? Mathf.Clamp01(currentHealth / s.maxHealth) : 0f;
        }
    }

    /// <summary>Removes the first bar of <paramref name="entity"/>; no bar, nothing happens.</summary>
    public static void Remove(Transform entity)
    {
        var m = Instance;
        if (m == null) return;
        int i = m.list.FindIndex(s => s.character == entity);
        if (i < 0) return;
        m.Runtime.Destroy(m.list[i].gameObject);
        m.list.RemoveAt(i);
    }

    protected override void Update()
    {
        if (cam is not { IsAlive: true } || camTransform == null) return;
        foreach (var s in list)
        {
            if (s.character == null || !s.character.GameObject.IsAlive) continue;
            var local = camTransform.InverseTransformPoint(s.character.Position);
            if (local.Z > 0f)
            {
                if (!s.active)
                {
                    s.active = true;
                    s.gameObject.SetActive(true);
                }
                var p = cam.WorldToCanvasPoint(s.character.Position + s.offSet);
                s.bar.Position = new Vector3(p.X, p.Y, 0f);
            }
            else if (s.active)
            {
                s.active = false;
                s.gameObject.SetActive(false);
            }
        }
    }

    /// <summary>The bar used when the scene gives none: a dark track (child 0) and the coloured fill (child 1).</summary>
    public static GameObject DefaultBar()
    {
        var bar = GameObject.CreateUi("HealthBar");
        // Pinned by the middle of its bottom edge: the bar stands above its point at any distance, so it
        // never hangs down over the head under it.
        ((RectTransform)bar.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), Vector2.Zero, new(150, 22));
        var track = GameObject.CreateUi("Track", bar.Transform);
        ((RectTransform)track.Transform).Stretch();
        track.AddComponent(new Image { Color = new Color(0.05f, 0.06f, 0.08f, 0.8f), CornerRadius = 8, IgnoresPointer = true });
        var fill = GameObject.CreateUi("Fill", bar.Transform);
        ((RectTransform)fill.Transform).Stretch(4, 4, 4, 4);
        fill.AddComponent(new Image { Type = ImageType.Filled, FillMethod = FillKind.Horizontal, IgnoresPointer = true });
        return bar;
    }
}
