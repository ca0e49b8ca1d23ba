using Ironyard.Testing;
using Xunit.Abstractions;

namespace Ironyard.Campaign.Tests;

public class CampaignTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Probe(int level)
    {
        var o = LevelRun.Play(level, Catalogue.MinimumGun(level));
        output.WriteLine($"level {level}: {o} downed {string.Join(",", o.Downed)}");
    }
}
