using System.Reflection;
using Xunit.Sdk;

namespace LevelCrossing.Tests.Support;

/// <summary>
/// Gives each test of the class (or the method) a display of its own, which <see cref="VirtualDisplay"/> hands out
/// while the test runs: started when the test first asks for it and ended after the test. Window tests that run
/// beside each other so never see each other's windows, keyboard focus or grabs.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class OwnDisplayAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => VirtualDisplay.Begin();

    public override void After(MethodInfo methodUnderTest) => VirtualDisplay.End();
}
