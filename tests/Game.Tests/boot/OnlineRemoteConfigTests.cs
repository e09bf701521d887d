using System.Net;
using tevro;
using tevro.backend;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.boot;

// The backend's own store is written to between runs; the game's tasks are stepped to their end before they are read.
#pragma warning disable xUnit1031
/// <summary>The game's A/B values as the online profile has them: from the remote configuration of the game's backend on 127.0.0.1.</summary>
public sealed class OnlineRemoteConfigTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-onlineconfig-" + Guid.NewGuid().ToString("N"));
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Set(string name, string value) => new RemoteConfigStore(_backend.Server.Store, TimeProvider.System).SetAsync(name, value).GetAwaiter().GetResult();

    /// <summary>One run of the game up to its main scene, then quit.</summary>
    private void Run(Action<TestGame> check, HttpMessageHandler? transport = null)
    {
        var t = TestGame.Create(dataFolder: _folder);
        var online = OnlineServices.Use(t, _backend, transport);
        try
        {
            CloudBoot.UseProfile();
            online.Start(() => CloudBoot.BootToMain(t, online.Step));
            check(t);
        }
        finally
        {
            online.Start(t.Dispose);
            online.Dispose();
        }
    }

    [Fact]
    public void AnABValueChangedInTheBackendIsWhatTheNextRunPlaysWith()
    {
        Set("ads_skip_duration", "45");
        Set("win_n_loading_skip_type", "level");
        Run(t =>
        {
            Assert.Empty(t.Log.Errors);
            Assert.True(GameUIManager.OnLoadRemoteConfigDone);
            Assert.Equal((45f, "level", 5.0), (GameAds.InterAdSkipDuration, GameUIManager.Win_N_Loading_Skip_Type, GameUIManager.Loading_Time_Delay));
            Assert.Contains("GameManager - remote ads_skip_duration = 45", t.Log.Texts);
        });

        Set("ads_skip_duration", "30");
        Run(t => Assert.Equal(30f, GameAds.InterAdSkipDuration));
    }

    [Fact]
    public void ABackendThatCannotServeTheValuesLeavesEveryReaderItsDefaultAndTheBootGoesOn()
    {
        Set("ads_skip_duration", "45");
        Run(t =>
        {
            Assert.False(GameUIManager.OnLoadRemoteConfigDone);
            Assert.Equal(120f, GameAds.InterAdSkipDuration);
            Assert.Contains(t.Log.Warnings, w => w.StartsWith("FirebaseConfigProvider - fetch failed: ", StringComparison.Ordinal));
        }, new RefusedValues());
    }

    /// <summary>The network, but the backend's remote configuration answers 503.</summary>
    private sealed class RefusedValues() : DelegatingHandler(new HttpClientHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            request.RequestUri!.AbsolutePath.EndsWith("/cloud/remote-config", StringComparison.Ordinal)
                ? Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("") })
                : base.SendAsync(request, token);
    }
}
