using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.boot;

public class LoginBootTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-login-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private TestGame Boot(DateTime utc)
    {
        var t = TestGame.Create(utc, _folder);
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { selectedProfileId = 7, mainMixer = "Master" });
        Assets.Override("GameAssets/Profiles", new Profiles
        {
            profiles = { new ProfileConfig("Verbose") { id = 7, verboseLog = true, environment = LaunchEnvironment.Local } },
        });
        GameScenes.Register();
        t.Game.Scenes.Load(GameScenes.First);
        t.StepUntil(() => t.Game.Scenes.Active.Name == GameScenes.Main, maxFrames: 200);
        return t;
    }

    [Fact]
    public void TheBootLogsThePlayerInAndTheNextRunReadsBackWhatTheFirstSaved()
    {
        var start = DateTime.Now.Date.AddHours(12).ToUniversalTime(); // local noon: both runs fall on one local day
        using (var first = Boot(start))
        {
            Assert.Contains("UpdateUserLogin - new login day 1 (0 days away)", first.Log.Texts);
            Assert.Contains(first.Log.Texts, l => l.StartsWith("Login ", StringComparison.Ordinal));
            Assert.Contains(first.Log.Texts, l => l.StartsWith("UpdatePostLogin - music on", StringComparison.Ordinal));
            UserData.MusicOn = false;
            first.Game.Quit();
        }

        using var second = Boot(start.AddHours(1));
        Assert.Contains("UpdateUserLogin - logged in on the same day", second.Log.Texts);
        Assert.Equal(MixerVolume.MutedDb, MixerVolume.GetVolume(MixerVolume.MusicParam));
        Assert.Equal(GameScenes.Main, second.Game.Scenes.Active.Name);
    }
}
