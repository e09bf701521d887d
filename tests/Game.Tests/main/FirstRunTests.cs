using tevro.engine;
using tevro.testkit;

namespace tevro.tests.main;

public sealed class FirstRunTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ANewPlayerGoesFromTheBootScreenThroughTheFadeIntoTheFirstTutorialOverTheBoard()
    {
        GameScenes.Register();
        _t.Game.Scenes.Load(GameScenes.First);
        var screen = _t.Game.FindObject("BootScreen")!;
        var ended = false;
        MessageBus.AddAllListener(m => ended |= m.IsGameEvent && m.EventName == LoadingFadeControl.MainEvent);
        _t.StepUntil(() => ended, maxFrames: 300);

        // The boot screen gives way to the cover, which the fade takes away.
        var fade = _t.Game.FindFirst<LoadingFadeControl>()!;
        Assert.False(screen.ActiveSelf);
        Assert.True(fade.container!.ActiveSelf);
        _t.StepSeconds(2.1);
        Assert.False(fade.container.ActiveSelf);
        Assert.False(fade.fade!.SceneObject.ActiveSelf);

        var player = TutorialManager.Live!;
        _t.StepUntil(() => player.IsPlayingStep(GameTutorials.IdOf(0), GameTutorials.StepOf(0, 1)) && player.focus!.SceneObject.ActiveSelf, 300);
        Assert.Equal(1, _t.Game.FindFirst<GameManager>()!.m_level);
    }
}
