using Ironyard.Engine;
using Ironyard.Engine.Hosting;
using Ironyard.Game.Effects;

namespace Ironyard.Game.Tests.Effects;

/// <summary>Waiting, frame by frame, for the panels' entrances and exits to finish.</summary>
public static class Settling
{
    /// <summary>True while a slide, a pop, a fade that ends or a panel's exit is still running.</summary>
    public static bool Moving(Runtime runtime) => runtime.AllComponents.Any(c =>
        c is MoveBase { IsActiveAndEnabled: true, IsMoving: true } or PopUpEffect { IsActiveAndEnabled: true, IsPlaying: true }
            or ImageFadeOn { IsActiveAndEnabled: true, repeat: false, IsFading: true } or PanelMotion { IsLeaving: true });

    /// <summary>Runs frames until every panel has come to rest (a few seconds of frames at most).</summary>
    public static void Settle(this HeadlessHost host) =>
        Assert.True(host.RunUntil(() => !Moving(host.Runtime), 3f), "the panels came to rest");
}
