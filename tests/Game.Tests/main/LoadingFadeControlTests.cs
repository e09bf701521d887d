using tevro.engine;
using tevro.testkit;

namespace tevro.tests.main;

public sealed class LoadingFadeControlTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly LoadingFadeControl _fade;

    public LoadingFadeControlTests() => _fade = LoadingFadeControl.Build();

    public void Dispose() => _t.Dispose();

    private (bool Cover, bool Fade, float Alpha) State => (_fade.container!.ActiveSelf, _fade.fade!.SceneObject.ActiveSelf, _fade.fade.Color.a);

    [Fact]
    public void TheBootsEndShowsTheCoverAndTheMainViewsShowFadesItAwayInTwoSeconds()
    {
        Assert.Equal((false, false), (State.Cover, State.Fade));
        LoadingFadeControl.FadeOut();
        Assert.False(State.Fade);

        // A second end event before the view shows keeps one pending fade.
        MessageBus.SendGameEvent(LoadingFadeControl.MainEvent);
        MessageBus.SendGameEvent(LoadingFadeControl.MainEvent);
        Assert.True(State.Cover);
        Assert.NotNull(LoadingFadeControl.FadeHideHandle);

        LoadingFadeControl.FadeOut();
        Assert.Null(LoadingFadeControl.FadeHideHandle);
        _t.StepSeconds(0.7);
        Assert.Equal((true, true, 0f), State);
        _t.StepSeconds(0.6);
        // Dark, and the cover gone under it.
        Assert.Equal((false, true, 1f), State);
        _t.StepSeconds(0.5);
        Assert.Equal((false, true), (State.Cover, State.Fade));
        Assert.InRange(State.Alpha, 0.1f, 0.9f);
        _t.StepSeconds(0.3);
        Assert.Equal((false, false), (State.Cover, State.Fade));

        // The fade ran once: another show of the view finds nothing waiting.
        LoadingFadeControl.FadeOut();
        _t.Step();
        Assert.Equal((false, false), (State.Cover, State.Fade));
    }
}
