using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge;

/// <summary>The layer above the board where the floating "+" amounts rise.</summary>
public sealed class FloatLayer : Component
{
    private static FloatLayer? _me;

    static FloatLayer() => GameStatics.Register(() => _me = null);

    public static FloatLayer? me => Component.Alive(_me) ? _me : null;

    protected override void OnCreated() => _me = this;

    /// <summary>How far a board amount rises in its second: a little over one row of tiles.</summary>
    public const float Rise = 260f;

    /// <summary>Floats "+amount" from a floating-text template at a canvas point over the board;
    /// nothing while the layer is hidden (a panel covers the board).</summary>
    public static GameObject? Float(string template, Vector3 position, string text)
    {
        var layer = me;
        if (layer == null || !layer.GameObject.ActiveInHierarchy) return null;
        var go = textUp.Spawn(text, position, layer.Transform, template);
        var rising = go.GetComponent<textUp>();
        if (rising != null) rising.distance = Rise;
        return go;
    }
}
