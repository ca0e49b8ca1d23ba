using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Merge;

/// <summary>
/// The new-gun reveal: two copies of the old gun fly apart from where the merge happened, crash
/// together in the middle, and the new gun appears with its name, level and statistic bars. The
/// merged piece stays hidden on the board until the player confirms with OK. Runs on the unscaled
/// clock, so a paused game still plays it.
/// </summary>
public sealed class ShowNew : Component
{
    private static ShowNew? _me;

    /// <summary>Raised with the revealed level when the player closes the reveal; emptied at every scene switch.</summary>
    public static Action<int>? onReveal;

    static ShowNew()
    {
        GameStatics.Register(() =>
        {
            _me = null;
            onReveal = null;
        });
        BoardEvents.Register(() => onReveal = null);
    }

    /// <summary>The reveal of the board on screen. A cached one whose object died (the board was left
    /// and built again) is looked up afresh, so a reveal works after every return to the board.</summary>
    public static ShowNew? me
    {
        get
        {
            if (Component.Alive(_me)) return _me;
            _me = null;
            _me = Runtime.Current.FindObjectOfType<ShowNew>(includeHidden: true);
            return _me;
        }
    }

    /// <summary>The reveal panel; its root is the panel the screen's stack opens.</summary>
    public GameObject? target;
    public Image? left, right, center;
    public Transform? leftAncher, rightAncher;
    public GameObject? discription, header, shine;
    public Text? gunName, lvl;
    public Image? dmg, frt, cpt;
    /// <summary>The flash where the two copies crash together.</summary>
    public Image? flash;

    public Vector3 l, r, c;
    public Vector3 origin;
    /// <summary>0 idle, 1 copies flying apart, 2 copies flying together.</summary>
    public int state;
    public float timer;
    public float speed = 2f;
    public Transform? t;
    public Vector3 backUp;
    public int m;

    private float flashTime = -1f;

    protected override void OnCreated() => _me = this;

    protected override void OnDestroyed()
    {
        if (_me == this) _me = null;
    }

    /// <summary>Opens the reveal of gun level <paramref name="id"/>, merged at canvas point <paramref name="v"/> into the piece <paramref name="piece"/>.</summary>
    public void Show(int id, Vector3 v, Transform piece)
    {
        TakeAnchors();
        // A reveal still waiting for its OK gives its piece back first.
        if (state != 0 || target is { ActiveSelf: true }) RestorePiece();
        m = id;
        AudioManager.me?.NewUnlock();

        t = piece;
        backUp = piece.LocalScale;
        piece.LocalScale = Vector3.Zero;

        center?.GameObject.SetActive(false);
        // The board is drawn on a canvas, so the piece's position is already a screen point.
        origin = v;
        discription?.SetActive(false);
        header?.SetActive(false);
        left?.GameObject.SetActive(true);
        right?.GameObject.SetActive(true);
        state = 1;
        timer = 0f;

        var old = GunDiscription.MyImage(id - 1);
        if (left != null)
        {
            left.Picture = old;
            left.Transform.Position = origin;
        }
        if (right != null)
        {
            right.Picture = old;
            right.Transform.Position = origin;
        }
        if (center != null) center.Picture = GunDiscription.MyImage(id);
        if (lvl != null) lvl.Value = "LV. " + id.ToString(CultureInfo.InvariantCulture);
        if (gunName != null) gunName.Value = GunStats.DisplayName(id).ToUpperInvariant();
        GunStats.Show(id, dmg, frt, cpt);
        shine?.SetActive(false);
        if (flash != null) flash.Enabled = false;

        if (HomeSceneManager.me is { } home) home.Open(target);
        else target?.SetActive(true);
    }

    /// <summary>The reveal's OK: the new gun drops into its place on the board.</summary>
    public void Ok()
    {
        if (target is not { ActiveSelf: true }) return;
        RestorePiece();
        if (HomeSceneManager.me is { } home) home.Close(target);
        else target.SetActive(false);
        onReveal?.Invoke(m);
    }

    protected override void Update()
    {
        float d = Time.unscaledDeltaTime;
        if (state == 1)
        {
            timer += d * speed;
            if (timer >= 1f)
            {
                state = 2;
                timer = 1f;
            }
            Place(origin, origin);
        }
        else if (state == 2)
        {
            timer -= d * speed;
            if (timer <= 0f)
            {
                state = 0;
                timer = 0f;
                Appear();
            }
            Place(c, c);
        }
        Flash(d);
    }

    /// <summary>Puts the copies on the blend from their start points to their anchors.</summary>
    private void Place(Vector3 fromLeft, Vector3 fromRight)
    {
        float k = Ease(timer);
        if (left != null) left.Transform.Position = Vector3.Lerp(fromLeft, l, k);
        if (right != null) right.Transform.Position = Vector3.Lerp(fromRight, r, k);
    }

    // Out and back in with a soft start and a hard arrival, so the crash lands with a knock.
    private float Ease(float k) => state == 1 ? 1f - (1f - k) * (1f - k) : MathF.Sqrt(Math.Clamp(k, 0f, 1f));

    private void Appear()
    {
        center?.GameObject.SetActive(true);
        shine?.SetActive(true);
        discription?.SetActive(true);
        header?.SetActive(true);
        left?.GameObject.SetActive(false);
        right?.GameObject.SetActive(false);
        if (center != null) DropEffect.Play(center.GameObject);
        flashTime = 0f;
    }

    private const float FlashSeconds = 0.45f;

    private void Flash(float d)
    {
        if (flash == null || flashTime < 0f) return;
        flashTime += d;
        float k = flashTime / FlashSeconds;
        flash.Enabled = k < 1f;
        flash.Transform.LocalScale = Vector3.One * (0.6f + 1.4f * k);
        flash.Color = flash.Color.WithAlpha(Math.Clamp(1f - k, 0f, 1f));
        if (k >= 1f) flashTime = -1f;
    }

    private void RestorePiece()
    {
        state = 0;
        timer = 0f;
        if (t != null && t.GameObject is { IsAlive: true } piece)
        {
            t.LocalScale = backUp;
            DropEffect.Play(piece);
        }
        t = null;
    }

    private void TakeAnchors()
    {
        if (leftAncher != null) l = leftAncher.Position;
        if (rightAncher != null) r = rightAncher.Position;
        if (center != null) c = center.Transform.Position;
    }
}
