using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.UI;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The entrances and exits of the merge screen's panels, wired the same way everywhere: the dim fades,
/// the card slides in from a side and back out, the root fits the safe area, and the panel stack opens
/// and closes it through its <see cref="PanelMotion"/>.
/// </summary>
public static class PanelEntrance
{
    /// <summary>A third of a second for a card's slide, a quarter for the dim.</summary>
    public const float SlideSpeed = 3f, DimSpeed = 4f;

    public static PanelMotion Slide<TSide>(GameObject root, Transform? dim, Transform? card) where TSide : MoveBase, new()
    {
        root.AddComponent<SafeArea>();
        var fade = dim == null ? null : FadeIn(dim.GameObject);
        var slide = card?.GameObject.AddComponent(new TSide { speed = SlideSpeed });
        return PanelMotion.On(root, fade, slide);
    }

    /// <summary>A panel with no card of its own: the dim fades in, and on the way out the whole panel fades.</summary>
    public static PanelMotion Fade(GameObject root, Transform dim)
    {
        root.AddComponent<SafeArea>();
        return PanelMotion.On(root, FadeIn(dim.GameObject), null);
    }

    /// <summary>A dim (or any image) that fades in to its own colour each time it shows.</summary>
    public static ImageFadeOn FadeIn(GameObject go, float speed = DimSpeed)
    {
        var graphic = go.GetComponent<Image>() ?? (Graphic?)go.GetComponent<Text>();
        return go.AddComponent(new ImageFadeOn { max = graphic?.Color.a ?? 1f, speed = speed });
    }

    public static PopUpEffect Pop(Transform t) => t.GameObject.AddComponent(new PopUpEffect());

    /// <summary>An amount or a picture that lands: fades in while shrinking from double size.</summary>
    public static ImageFadePop Land(Transform t, float startWait = 0f) =>
        t.GameObject.AddComponent(new ImageFadePop { max = 1f, startWait = startWait });

    /// <summary>A short shower of coloured sparks thrown up from a point of the card, falling back.</summary>
    public static AdvanceCanvasParticle Confetti(Transform parent, Vector2 at, Color[] colours, int count = 28)
    {
        var host = Ui.Element("Confetti", parent, new(0.5f, 1f), new(0.5f, 0.5f), at, Vector2.Zero);
        var pool = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var bit = Ui.Element("Bit", host.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, i % 2 == 0 ? new(22, 34) : new(28, 28));
            bit.Panel(colours[i % colours.Length], i % 2 == 0 ? 4f : 14f, takesPointer: false);
            bit.Transform.LocalRotation = VectorMath.Euler(0, 0, i * 37 % 90);
            pool[i] = bit;
        }
        return host.AddComponent(new AdvanceCanvasParticle
        {
            allParticles = pool, rate = 60, duration = 0.45f, LifeTime = 1, MinSpeed = 420f, MaxSpeed = 900f,
            minX = -220f, maxX = 220f, minY = 40f, maxY = 160f, gravity = 2600f, minScale = 0.5f, maxScale = 1.1f,
        });
    }

    /// <summary>Soft sparks drifting out of a picture for as long as it shows.</summary>
    public static CanvasParticle Twinkle(Transform parent, Texture? spark, Color colour, float radius, int count = 14)
    {
        var host = Ui.Element("Twinkle", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var pool = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var bit = Ui.Element("Spark", host.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
            bit.Picture(spark, colour, preserveAspect: false);
            pool[i] = bit;
        }
        return host.AddComponent(new CanvasParticle { allParticles = pool, rate = 9, radius = radius, MinSpeed = 60f, MaxSpeed = 130f, LifeTime = 1 });
    }
}
