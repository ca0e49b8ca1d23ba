using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;

namespace Ironyard.Game.Core.Feedback;

/// <summary>
/// The overlay canvas of the currency effects: the coin and gem bursts and the default parent of
/// floating texts. It draws above every other canvas of the scene and never takes the pointer. A
/// scene gets one the first time an effect is asked for; a scene may also build it up front.
/// </summary>
public static class FeedbackLayer
{
    public const string Name = "FeedbackLayer";
    public const int SortOrder = 100;
    public const int ParticlesPerBurst = 10;

    /// <summary>Where coins and gems land when the scene shows no balance display.</summary>
    public static readonly Vector3 CoinCorner = new(230, 1805, 0), GemCorner = new(740, 1805, 0);

    /// <summary>The effects layer of the running scene, made when missing.</summary>
    public static GameObject Ensure(Runtime runtime)
    {
        var existing = runtime.FindObject(go => go.Name == Name && go.Transform.Parent == null);
        return existing ?? Build(runtime);
    }

    /// <summary>Builds the layer into the running scene.</summary>
    public static GameObject Build(Runtime runtime)
    {
        var canvas = Canvas.Create(Name, SortOrder);
        var ct = canvas.Transform;
        canvas.AddComponent(new CanvasGroup { BlocksPointer = false });
        Ui.Stretched("FloatingTexts", ct);

        var coins = Ui.Stretched("CoinBurst", ct);
        var coinBurst = coins.AddComponent<ShowCoinAdded>();
        var gems = Ui.Stretched("GemBurst", ct);
        var gemBurst = gems.AddComponent<ShowGemsAdded>();
        for (int i = 0; i < ParticlesPerBurst; i++)
        {
            coinBurst.allParticle.Add(Coin(coins.Transform, runtime));
            gemBurst.allParticle.Add(Gem(gems.Transform));
        }
        runtime.Add(canvas);
        return canvas;
    }

    /// <summary>The container floating texts go in when the caller names no parent.</summary>
    public static Transform FloatingTexts(Runtime runtime) => Ensure(runtime).Transform.Find("FloatingTexts")!;

    /// <summary>The canvas point of the shown balance display of a kind (its icon when it has one), or a fallback.</summary>
    public static Vector3 DisplayPosition<T>(Vector3 fallback) where T : BalanceDisplay
    {
        var display = Runtime.Current.FindObjectOfType<T>();
        if (display == null) return fallback;
        var icon = display.Transform.Parent?.Find("Icon");
        return (icon != null && icon.GameObject.ActiveInHierarchy ? icon : display.Transform).Position;
    }

    private static GameObject Coin(Transform parent, Runtime runtime)
    {
        var coin = Ui.Element("Coin", parent, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        var disc = ShapeTextures.Disc(runtime.Assets);
        coin.Picture(disc, Palette.GoldDark);
        Ui.Element("Face", coin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(52, 52)).Picture(disc, Palette.Gold);
        Ui.Element("Mark", coin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(52, 52)).Label("$", 34, Palette.GoldDark);
        coin.SetActive(false);
        return coin;
    }

    private static GameObject Gem(Transform parent)
    {
        var gem = Ui.Element("Gem", parent, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        var body = Ui.Element("Body", gem.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(44, 44));
        body.Panel(Palette.GemDark, 8, takesPointer: false);
        body.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
        Ui.Element("Shine", body.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-4, 4), new(30, 30)).Panel(Palette.Gem, 6, takesPointer: false);
        gem.SetActive(false);
        return gem;
    }
}
