using Ironyard.Engine.UI;
using Ironyard.Game.Services;
using Ironyard.Game.Tests.Merge;

namespace Ironyard.Game.Tests.Effects;

/// <summary>The frame-rate readout is a developer aid: there only with the aids on.</summary>
public class FrameRateAidTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_rate_shows_only_with_the_developer_aids(bool dev)
    {
        IDisposable? aids = null;
        var store = new Game.Platform.MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        // The store resets the game's statics, the aids among them: switch them on after.
        var b = Board.Open(store, () => aids = dev ? DeveloperAids.On() : null);
        b.Host.Step(1.2f);
        var label = b.Game.Runtime.Find("FpsCounter");
        Assert.Equal(dev, label is { ActiveInHierarchy: true });
        if (dev) Assert.Equal("30 FPS", label!.GetComponent<Text>()!.Value);
        aids?.Dispose();
    }
}
