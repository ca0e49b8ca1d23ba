using System.Reflection;
using Ironyard.Game.Platform;
using Xunit.Sdk;

[assembly: Ironyard.Game.Tests.ResetGameStatics]

namespace Ironyard.Game.Tests;

/// <summary>
/// Puts every static of the game back after each test, so whatever a test points elsewhere (a board
/// link, a fake device, a cached value) cannot reach the next one. Only after: a test class's
/// constructor runs before <see cref="BeforeAfterTestAttribute.Before"/>, and its set-up must stand.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ResetGameStaticsAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => GameStatics.Reset();
}
