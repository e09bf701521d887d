/*
 * Sets up the game that the audio tests run in. The constructor creates the game, installs the
 * recording device, then registers four silent clips and a database whose entries refer to them by
 * clip name. Tests fetch entries with Sound, hang components on new objects with Player, and
 * dispose the fixture to end the game.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.audio;

/// <summary>A test game with a recording sound card and a small sound database of silent clips.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const string Database = "Test";

    public AudioFixture()
    {
        Game = TestGame.Create();
        Device = RecordingAudioDevice.Install();
        var db = new SoundDatabase(Database);
        foreach (var (name, seconds, volume) in new[] { ("theme", 10f, 0.8f), ("battle", 10f, 1f), ("coin", 1f, 1f), ("tick", 0.05f, 1f) })
        {
            // Samples are seconds times the rate, so "tick" lasts 0.05 s and ends within one 0.1 s
            // step.
            AudioClips.Register(new AudioClip("test-" + name, new short[(int)(seconds * SoundSynth.SampleRate)], SoundSynth.SampleRate));
            db.Add(new SoundSettings { soundName = name, clip = "test-" + name, volume = volume, outputGroup = "SFX" });
        }
        SoundDatabases.Register(db);
    }

    public TestGame Game { get; }
    public RecordingAudioDevice Device { get; }

    public static SoundEntry Sound(string name) => SoundEntry.FromDatabase(Database, name);

    public T Player<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var o = new SceneObject(name);
        var p = o.AddComponent<T>();
        // Runs after AddComponent has returned, so whatever the component does while being
        // attached sees its default field values.
        setup?.Invoke(p);
        return p;
    }

    public void Dispose() => Game.Dispose();
}
