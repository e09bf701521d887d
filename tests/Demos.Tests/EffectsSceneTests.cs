using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public class EffectsSceneTests
{
    [Fact]
    public void TheEffectsDemoRunsItsChestRoundAndDrawsEveryEffectWithoutErrors()
    {
        using var t = TestGame.Create();
        EffectsScene.Register();
        t.Game.Scenes.Load(EffectsScene.Name);
        var states = new HashSet<string>();
        for (var i = 0; i < 60 * 6; i++)
        {
            t.Step();
            if (t.Game.FindObject("Chest")?.GetComponent<Animator>()?.CurrentStateName is { } s) states.Add(s);
        }
        Assert.Empty(t.Log.Errors);
        Assert.Empty(t.Log.Warnings);
        Assert.Superset(new HashSet<string> { "Hidden", "Show", "Shown", "Open", "Close" }, states);

        var list = t.Game.DrawList;
        var kinds = Enumerable.Range(0, list.Count).Select(i => list[i].Kind).ToHashSet();
        Assert.Superset(new HashSet<DrawKind> { DrawKind.Strip, DrawKind.Sprite, DrawKind.Circle, DrawKind.Text }, kinds);
        Assert.True(t.Game.FindObject("Coin fountain")!.GetComponent<ParticleEmitter>()!.ParticleCount > 10);
    }
}
