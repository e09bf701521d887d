using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data;

public class AuthoredGameConfigTests
{
    [Fact]
    public void TheAuthoredConfigurationLoadsAndPassesEveryCheck()
    {
        using var t = TestGame.Create();
        GameConfig.Reload();
        var config = GameConfig.Ins;
        Assert.NotNull(config);
        Assert.Empty(config.Problems);
        Assert.Empty(t.Log.Errors);
        Assert.True(GameConfig.CheckPlayable("Test"));
    }
}
