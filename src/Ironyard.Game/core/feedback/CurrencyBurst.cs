using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Core.Feedback;

/// <summary>
/// A burst of coin (or gem) sprites flying from where a reward was granted to its balance display:
/// each sprite starts near the origin, swings through a scattered midpoint and lands on the target.
/// Sprite i flies for 5 / (i + 5) seconds of the unscaled clock, so sprite 0 lands last, after 1 s.
/// </summary>
public abstract class CurrencyBurst : Component
{
    public List<GameObject> allParticle = new();
    public List<Vector3> allOrigin = new();
    public List<Vector3> allDest = new();
    public List<float> allValues = new();
    public Vector3 target;
    public bool play;

    /// <summary>Starts a burst from one canvas point to another; a burst already running starts again from here.</summary>
    public void Begin(Vector3 from, Vector3 to)
    {
        target = to;
        var mid = Vector3.Lerp(from, to, 0.5f);
        allOrigin.Clear();
        allDest.Clear();
        allValues.Clear();
        foreach (var p in allParticle)
        {
            var origin = from + new Vector3(GameRandom.Range(-20, 20), GameRandom.Range(-20, 20), 0);
            allOrigin.Add(origin);
            allDest.Add(mid + new Vector3(GameRandom.Range(-50, 50), GameRandom.Range(-50, 50), 0));
            allValues.Add(0f);
            p.Transform.Position = origin;
            p.Transform.LocalScale = Vector3.One;
            p.SetActive(true);
        }
        play = allParticle.Count > 0;
    }

    protected override void Update()
    {
        if (!play) return;
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < allParticle.Count; i++)
        {
            float v = allValues[i];
            if (v >= 1f) continue;
            v += (i + 5) / 5f * dt;
            allValues[i] = v;
            var p = allParticle[i];
            if (v >= 1f)
            {
                p.SetActive(false);
                continue;
            }
            p.Transform.Position = v < 0.5f
                ? Vector3.Lerp(allOrigin[i], allDest[i], 2f * v)
                : Vector3.Lerp(allDest[i], target, 2f * (v - 0.5f));
            // A little swell in flight, shrinking as it lands in the display.
            float s = 0.85f + 0.45f * MathF.Sin(MathF.PI * v);
            p.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (allValues[0] >= 1f) play = false;
    }

    /// <summary>The live burst of a kind in the running scene, made on its effects layer when the scene has none.</summary>
    protected static T Find<T>(ref T? cached) where T : CurrencyBurst
    {
        if (cached is { IsAlive: true } c && c.GameObject.Runtime == Runtime.Current) return c;
        var runtime = Runtime.Current;
        cached = runtime.FindObjectOfType<T>(includeHidden: true) ?? FeedbackLayer.Ensure(runtime).GetComponentInChildren<T>(includeHidden: true)!;
        return cached;
    }
}

/// <summary>Coins flying to the coin display.</summary>
public sealed class ShowCoinAdded : CurrencyBurst
{
    private static ShowCoinAdded? _me;

    static ShowCoinAdded() => GameStatics.Register(() => _me = null);

    /// <summary>The scene's coin burst, found (or made) on first use and again after a scene switch.</summary>
    public static ShowCoinAdded me => Find(ref _me);

    /// <summary>Coins fly from one canvas point (a transform's position) to another.</summary>
    public static void Show(Vector3 transformPosition, Vector3 destinationPosition) => me.Begin(transformPosition, destinationPosition);

    /// <summary>Coins fly from a canvas point to the coin balance on screen.</summary>
    public static void Show(Vector3 transformPosition) => Show(transformPosition, FeedbackLayer.DisplayPosition<CurrencyManager>(FeedbackLayer.CoinCorner));
}

/// <summary>Gems flying to the gem display.</summary>
public sealed class ShowGemsAdded : CurrencyBurst
{
    private static ShowGemsAdded? _me;

    static ShowGemsAdded() => GameStatics.Register(() => _me = null);

    public static ShowGemsAdded me => Find(ref _me);

    public static void Show(Vector3 transformPosition, Vector3 destinationPosition) => me.Begin(transformPosition, destinationPosition);

    /// <summary>Gems fly from a canvas point to the gem balance on screen.</summary>
    public static void Show(Vector3 transformPosition) => Show(transformPosition, FeedbackLayer.DisplayPosition<GemsManager>(FeedbackLayer.GemCorner));
}
