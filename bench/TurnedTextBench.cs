using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;
using tevro.host;

namespace tevro.bench;

/// <summary>
/// A frame in a real window (run it under xvfb-run -a) of 200 labels in rectangles turned −45° to 45°, beside
/// the same labels upright: what drawing each glyph turned costs the host.
/// </summary>
[MemoryDiagnoser]
public class TurnedTextBench
{
    private RaylibHost _host = null!;
    private Game _game = null!;
    private SceneObject _upright = null!, _turned = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        _host = new RaylibHost();
        if (!_host.Open(_game, out var error)) throw new InvalidOperationException(error);
        _upright = Labels("Upright", turned: false);
        _turned = Labels("Turned", turned: true);
        for (var i = 0; i < 3; i++) Frame(_upright);
        for (var i = 0; i < 3; i++) Frame(_turned);
    }

    private static SceneObject Labels(string name, bool turned)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 200; i++)
        {
            var rect = RectLayout.Create("Number", canvas.SceneObject);
            rect.SizeDelta = new Vector2(150, 80);
            rect.AnchoredPosition = new Vector2(i % 10 * 100 - 450, i / 10 * 90 - 860);
            if (turned) rect.LocalRotation = i % 91 - 45;
            var label = rect.SceneObject.AddComponent<Label>();
            label.Text = (i % 16 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " pts";
            label.FontSize = 40;
            label.Alignment = Alignment.MiddleCenter;
        }
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    private void Frame(SceneObject shown)
    {
        if (!shown.ActiveSelf)
        {
            (shown == _upright ? _turned : _upright).SetActive(false);
            shown.SetActive(true);
        }
        _host.BeginFrame(_game);
        _game.Frame();
        _host.EndFrame(_game);
    }

    [Benchmark(Baseline = true)]
    public void UprightLabels() => Frame(_upright);

    [Benchmark]
    public void TurnedLabels() => Frame(_turned);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _game.Dispose();
    }
}
