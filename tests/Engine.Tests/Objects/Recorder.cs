/*
 * Turns the engine's lifecycle hooks into journal lines, in the order they are called, so that a
 * test can check which hooks ran, how often and in what sequence.
 */
using tevro.engine;

namespace tevro.tests.Objects;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Replaceable as a whole: recorders given the same list interleave their entries in call
    /// order.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "";

    /// <summary>
    /// With Tag "a" the hook Awake is written as "a.Awake".
    /// </summary>
    private void Note(string hook) => Journal.Add(Tag.Length == 0 ? hook : $"{Tag}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
