namespace Vantor.Engine.Tests;

public class StartupWarmupTests
{
    // The warm-up names physics methods by reflection: a library update that renames or overloads one must show here,
    // not as a warm-up that silently stops helping.
    [Fact]
    public void EveryMethodTheWarmUpPreparesExistsAndItRunsToTheEnd()
    {
        StartupWarmup.Run();
    }
}
