using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// A steady frame of a screen of twelve buttons, bare, and with a tutorial step playing over it: the cover
/// with its hole on a button, the tapping hand and a written instruction line (the game's dress).
/// </summary>
[MemoryDiagnoser]
public class TutorialBench
{
    private Game _game = null!;

    [GlobalSetup(Target = nameof(BareScreenFrame))]
    public void SetupBare() => _game = Screen(withTutorial: false);

    [GlobalSetup(Target = nameof(TutorialStepFrame))]
    public void SetupTutorial() => _game = Screen(withTutorial: true);

    private static Game Screen(bool withTutorial)
    {
        Log.ToConsole = false;
        var game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = Path.Combine(Path.GetTempPath(), "tevro-bench-tutorial") });
        var canvas = new SceneObject("Views").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        KitButton? first = null;
        for (var i = 0; i < 12; i++)
        {
            var button = KitArt.Button(canvas.SceneObject, "Button" + i, "TXT_OK", KitStyle.Grass, KitStyle.SmallButtonSize);
            KitArt.Place(button.Rect, new Vector2(0.5f), new Vector2(i % 2 == 0 ? -230 : 230, 700 - i / 2 * 240), KitStyle.SmallButtonSize);
            first ??= button;
        }
        if (withTutorial)
        {
            TutorialKit.Register();
            var tour = new TutorialDetail("Bench") { id = 1, defaultDialog = TutorialKit.DialogTemplate, defaultInstruction = TutorialKit.InstructionTemplate };
            var asset = new TutorialAsset { tutorials = { tour } };
            asset.steps.Add(new TutorialStep("Tap") { id = 10, tutorialId = 1, instruction = "Tap the first button" });
            Assets.Override("GameAssets/" + nameof(TutorialAsset), asset);
            TutorialAsset.Reload();
            var manager = TutorialKit.BuildOverlay();
            first!.SceneObject.SetActive(false);
            first.AddComponent<UITutorialStepFocus>().tutorialStepIds = new[] { new TutorialStepId(1, 10) };
            first.SceneObject.SetActive(true);
            UserTutorial.Ins?.ResetTutorial(1);
            manager.StartTutorial(1);
        }
        game.Step(180);
        return game;
    }

    [Benchmark(Baseline = true)]
    public int BareScreenFrame()
    {
        _game.Step();
        return _game.DrawList.Count;
    }

    [Benchmark]
    public int TutorialStepFrame()
    {
        _game.Step();
        return _game.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Assets.ClearOverrides();
    }
}
