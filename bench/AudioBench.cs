using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>A frame with many looping sources on the silent device, and the ray casts of a touch against many boxes.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    private Game _game = null!;
    private Ray _ray;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        var clip = SoundSynth.Tone("bench-tone", 440, 0.5f);
        var sfx = Audio.FindGroup("SFX");
        for (var i = 0; i < 64; i++)
        {
            var source = new SceneObject("source" + i).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.OutputGroup = sfx;
            source.Play();
        }
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("box" + i);
            o.Transform.Position = new Vector2(i % 20 * 27, i / 20 * 96);
            o.AddComponent<BoxCollider>().Size = new Vector2(25, 90);
        }
        _ray = new Ray(new Vector3(270, 480, -10), Vector3.UnitZ);
        _game.Step();
    }

    [Benchmark]
    public void FrameWith64Sources() => _game.Step();

    [Benchmark]
    public int RaycastAllAgainst200Boxes() => Physics.RaycastAll(_ray, 400).Length;

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
