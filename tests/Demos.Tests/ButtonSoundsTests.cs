using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public class ButtonSoundsTests
{
    [Fact]
    public void AButtonOfTheCanvasDemoClicksAndAHeadlessRunStaysSilent()
    {
        using var t = TestGame.Create();
        UiDemoScene.Register();
        t.Game.Scenes.Load(UiDemoScene.Name);
        t.StepSeconds(0.5);
        Assert.False(Audio.Device.IsAudible);    // nothing opened a sound card

        var device = RecordingAudioDevice.Install();
        t.Game.Input.PressPointer(new Vector2(440, 784)); // Quest 1's button
        t.Game.Input.ReleasePointer(new Vector2(440, 784));
        t.Step();
        Assert.True(t.Log.Contains("UiDemo - claimed quest 1"));
        Assert.Equal(1, device.StartsOf(ButtonSounds.ClickClip));
        Assert.InRange(device.Started[0].Clip.Length, 0.01f, 0.2f);
    }
}
