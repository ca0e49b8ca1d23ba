using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge;

/// <summary>The floating picture of the gun being dragged; hidden while nothing is dragged.</summary>
public sealed class Overlay : Component
{
    private static Overlay? _me;

    static Overlay() => GameStatics.Register(() => _me = null);

    public GameObject? imageToDrag;

    public static Overlay? me => Component.Alive(_me) ? _me : null;

    protected override void OnCreated() => _me = this;

    /// <summary>True while the drag image is shown.</summary>
    public bool Dragging => imageToDrag is { ActiveSelf: true };

    public void Begin(Texture? picture, Vector2 pointer)
    {
        if (imageToDrag == null) return;
        // The picture and its shadow.
        foreach (var img in imageToDrag.GetComponentsInChildren<Image>(true)) img.Picture = picture;
        imageToDrag.SetActive(true);
        Follow(pointer);
    }

    public void Follow(Vector2 pointer)
    {
        if (imageToDrag != null) imageToDrag.Transform.Position = new Vector3(pointer.X, pointer.Y, 0);
    }

    public void End() => imageToDrag?.SetActive(false);
}
