/*
 * Checks how often a HapticSource may vibrate and which vibrator call Vibration makes for each
 * type and system level. A test puts a vibrator in the services of its own game, triggers a haptic
 * and compares the recorded text. xUnit builds a new instance per test case, so the game and its
 * clock start fresh each time.
 */
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.core.audio;

public sealed class HapticTests : IDisposable
{
    private readonly TestGame _game = TestGame.Create();

    public void Dispose() => _game.Dispose();

    // The double goes on this test's game; the statics read it from there.
    private RecordingVibrator Use(int apiLevel)
    {
        var v = new RecordingVibrator(apiLevel);
        _game.Services.Set<IVibrator>(v);
        return v;
    }

    [Fact]
    public void ASourceVibratesAtMostOncePerIntervalAndNeverWithTheSwitchOff()
    {
        var t = _game;
        var vibrator = Use(30);
        var source = t.Object("haptic").AddComponent<HapticSource>();
        source.type = HapticType.LightImpact;
        t.Step();
        Assert.True(UserData.HapticOn);   // a new profile has it on

        // The second Play comes 0.5 s after the first and is dropped; the third comes 1.05 s after
        // it and passes. The interval therefore ends somewhere between those two times.
        source.Play();
        t.StepSeconds(0.5);
        source.Play();
        Assert.Single(vibrator.Calls);
        t.StepSeconds(0.55);
        source.Play();
        Assert.Equal(2, vibrator.Calls.Count);

        UserData.HapticOn = false;
        // Two seconds is longer than the pause that was enough above, so only the switch can be
        // holding this call back.
        t.StepSeconds(2);
        source.Play();
        Assert.Equal(2, vibrator.Calls.Count);
    }

    /// <summary>
    /// Patterns alternate pause and vibration in milliseconds: [0,20,20,80] starts at once, runs
    /// 20, rests 20, runs 80, and -1 means no repeat. Level 25 gets timings alone, while 26 and 30
    /// add amplitudes, with 0 in the pauses.
    /// </summary>
    [Theory]
    [InlineData(25, HapticType.Success, "vibrate [0,20,20,80] -1")]
    [InlineData(26, HapticType.Success, "waveform [0,20,20,80] [0,40,0,255] -1")]
    [InlineData(30, HapticType.Warning, "waveform [0,80,20,40] [0,255,0,120] -1")]
    [InlineData(30, HapticType.Failure, "waveform [0,40,20,40,20,80,20,20] [0,120,0,120,0,255,0,40] -1")]
    [InlineData(30, HapticType.LightImpact, "waveform [0,20] [0,40] -1")]
    [InlineData(30, HapticType.MediumImpact, "waveform [0,40] [0,120] -1")]
    [InlineData(30, HapticType.HeavyImpact, "waveform [0,80] [0,255] -1")]
    [InlineData(25, HapticType.Selection, "vibrate 20")]
    [InlineData(26, HapticType.Selection, "one-shot 20 40")]
    [InlineData(30, HapticType.None, "")]
    [InlineData(30, (HapticType)42, "")]
    public void EachTypeMakesItsCallForTheSystemLevel(int apiLevel, HapticType type, string call)
    {
        var vibrator = Use(apiLevel);
        Vibration.DoHaptic(type);
        // Joining the whole list also catches a surplus call, since its separator appears in no
        // expected text.
        Assert.Equal(call, string.Join(" | ", vibrator.Calls));
    }

    [Fact]
    public void TheRegularVibrationAndThePlainCallsIgnoreTheLevel()
    {
        var vibrator = Use(30);
        Vibration.DoHaptic(HapticType.Success, defaultToRegularVibrate: true);
        Vibration.DoVibrate();
        Vibration.AndroidVibrate(new long[] { 0, 10 }, 0);
        Vibration.AndroidCancelVibrations();
        Assert.Equal(new[] { "default", "vibrate 40", "waveform [0,10] 0", "cancel" }, vibrator.Calls);
        // Two timings with one amplitude are refused, and so is amplitude 256, one above the
        // platform's maximum of 255.
        Assert.Throws<ArgumentException>(() => Vibration.AndroidVibrate(new long[] { 0, 10 }, new[] { 0 }, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Vibration.AndroidVibrate(10, 256));
    }

    [Fact]
    public void TheDesktopVibratorDoesNothing()
    {
        _game.Services.Set<IVibrator>(new DesktopVibrator());
        Assert.Equal(0, Vibration.AndroidSDKVersion());
        foreach (var type in Enum.GetValues<HapticType>()) Vibration.DoHaptic(type);
    }
}
