using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.widgets;

public sealed class WidgetTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    private KitButton Button(string name)
    {
        var o = _t.Object(name);
        o.UseTransform<RectLayout>();
        return o.AddComponent<KitButton>();
    }

    [Fact]
    public void ACountdownOfTwoAndAHalfSecondsTicksOnRealTimeAndEndsOneTickAfterReachingZero()
    {
        var o = _t.Object("Countdown");
        o.AddComponent<TickInterval>();
        var countdown = o.AddComponent<UICountDownTime>();
        countdown.timeText = o.AddComponent<Label>();
        var ends = 0;
        countdown.OnEndCountdown += () => ends++;
        var ticks = new List<string>();
        countdown.TickInterval.onTick += () => ticks.Add($"{countdown.timeText.Text} {ends}");
        _t.Step();
        Time.TimeScale = 0;
        countdown.StartWithDuration(0);
        Assert.False(countdown.counting);

        countdown.StartWithDuration(2.5f);
        Assert.Equal("00:02", countdown.timeText.Text);
        ticks.Clear();
        _t.StepSeconds(5, dt: 0.25);

        // 2.5 and 1.5 round to 2, 0.5 to 0 (halves go to the even second).
        Assert.Equal(new[] { "00:02 0", "00:00 0", "00:00 0", "00:00 1", "00:00 1" }, ticks);
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData(0.25f, false, 0.25f, "25%")]
    [InlineData(0.25f, true, 0.75f, "25%")]
    [InlineData(0f, true, 0f, "0%")]
    [InlineData(1.5f, false, 1f, "150%")]
    public void TheBarFillsTheSameInstantlyAndAnimated(float percent, bool inverse, float fill, string text)
    {
        UIProgressBar Bar()
        {
            var o = _t.Object("Bar");
            var bar = o.AddComponent<UIProgressBar>();
            (bar.image, bar.progressText, bar.inverse) = (o.AddComponent<Image>(), _t.Object("Text", o).AddComponent<Label>(), inverse);
            return bar;
        }
        var instant = Bar();
        instant.SetPercent(percent);
        var animated = Bar();
        var done = false;
        animated.SetPercent(percent, 0.5f, 0.1f, () => done = true);
        _t.StepSeconds(0.7);

        foreach (var bar in new[] { instant, animated })
        {
            Assert.Equal(fill, bar.image!.FillAmount, 3);
            Assert.Equal(Math.Clamp(percent, 0, 1), bar.percent);
        }
        Assert.Equal(text, instant.progressText!.Text);
        Assert.True(done);
    }

    [Theory]
    [InlineData(3, 4, 0.75f)]
    [InlineData(5, 0, 1f)]
    [InlineData(0, 0, 0f)]
    [InlineData(2, -1, 1f)]
    [InlineData(-2, 0, 0f)]
    public void AProgressLabelShowsBothNumbersAndARequirementOfZeroNeverFillsWithNaN(long progress, long require, float fill)
    {
        var o = _t.Object("Progress");
        var ui = o.AddComponent<UIProgress>();
        ui.progressText = o.AddComponent<Label>();
        ui.progressBar = _t.Object("Bar", o).AddComponent<UIProgressBar>();
        ui.progressBar.image = ui.progressBar.AddComponent<Image>();

        ui.SetProgress(progress, require, 0);

        Assert.Equal($"{progress} / {require}", ui.progressText.Text);
        Assert.Equal(fill, ui.progressBar.image.FillAmount, 3);
    }

    [Theory]
    [InlineData(0.05f, 10f, 10f)]
    [InlineData(0.5f, 100f, 20f)]
    [InlineData(1f, 200f, 20f)]
    public void AShortFillShrinksInBothDirectionsBelowItsMinimumLength(float value, float length, float thickness)
    {
        var o = _t.Object("Bar");
        var target = o.AddComponent<OptimizedProgressTargetImage>();
        target.slideImage = _t.Object("Fill", o).AddComponent<Image>();
        (target.maxLength, target.minLength, target.width) = (200, 20, 20);
        var indicator = o.AddComponent<ProgressIndicator>().AddTarget(target);

        indicator.Value = value;

        Assert.Equal(new Vector2(length, thickness), target.slideImage.Rect.SizeDelta);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void OnlyARatingAboveFourOpensTheStoreAndEveryRatingIsReported(int stars, bool opensStore)
    {
        var opened = new List<Uri>();
        var previous = Application.UrlOpener;
        Application.UrlOpener = uri => { opened.Add(uri); return true; };
        try
        {
            var rating = _t.Object("Rating").AddComponent<UIRating>();
            rating.stars = Enumerable.Range(1, 5).Select(i =>
            {
                var star = Button("Star" + i).AddComponent<UIRatingStar>();
                (star.star, star.starNode) = (i, _t.Object("Lit", star.SceneObject));
                return star;
            }).ToArray();
            rating.ratingButton = Button("Rate");
            var rated = new List<int>();
            rating.onRated += rated.Add;
            _t.Step();
            Assert.Equal(4, rating.stars.Count(s => s.starNode!.ActiveSelf));

            rating.stars[stars - 1].GetComponent<KitButton>()!.PerformClick();
            Assert.Equal(stars, rating.stars.Count(s => s.starNode!.ActiveSelf));
            rating.ratingButton.PerformClick();

            Assert.Equal(new[] { stars }, rated);
            Assert.Equal(opensStore, opened.Count == 1);
        }
        finally { Application.UrlOpener = previous; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMusicAndSoundTogglesFadeTheirMixerParameterOverHalfASecond(bool music)
    {
        UserData.MusicOn = UserData.SfxOn = true;
        var button = Button("Toggle");
        UIBaseToggle toggle = music ? button.AddComponent<UIMusicToggle>() : button.AddComponent<UISoundToggle>();
        toggle.switcher = toggle.AddComponent<UISwitcher>();
        var param = music ? MixerVolume.MusicParam : MixerVolume.SfxParam;
        var other = music ? MixerVolume.SfxParam : MixerVolume.MusicParam;
        _t.Step();
        Assert.True(toggle.switcher.On);

        button.PerformClick();
        _t.StepSeconds(0.25);
        Assert.Equal(-40f, MixerVolume.GetVolume(param), 0);
        _t.StepSeconds(0.25);
        Assert.Equal((-80f, 0f), (MixerVolume.GetVolume(param), MixerVolume.GetVolume(other)));
        Assert.False(music ? UserData.MusicOn : UserData.SfxOn);
        Assert.False(toggle.switcher.On);

        button.PerformClick();
        _t.StepSeconds(0.5);
        Assert.Equal(0f, MixerVolume.GetVolume(param));
        Assert.True(music ? UserData.MusicOn : UserData.SfxOn);
    }

    [Fact]
    public void TheHapticToggleOnlyFlipsTheSettingAndShowsItOnItsIndicator()
    {
        UserData.HapticOn = false;
        var button = Button("Haptic");
        var toggle = button.AddComponent<UIHapticToggle>();
        toggle.progressIndicator = toggle.AddComponent<ProgressIndicator>();
        _t.Step();
        button.PerformClick();
        Assert.True(UserData.HapticOn);
        Assert.Equal(1f, toggle.progressIndicator.Value);
    }

    [Theory]
    [InlineData(2, "B C A B C", false)]
    [InlineData(9, "A B C A B", true)]
    public void ARadioButtonStartsAtItsDefaultAndCyclesItsNodes(int defaultValue, string shown, bool warns)
    {
        var button = Button("Radio");
        button.Label = _t.Object("Caption", button.SceneObject).AddComponent<Label>();
        var radio = button.AddComponent<UIRadioButton>();
        radio.nodes = new[] { new RadioNode("A", 1), new RadioNode("B", 2), new RadioNode("C", 3) };
        radio.defaultValue = defaultValue;
        var changes = new List<int>();
        radio.onChanged += changes.Add;
        _t.Step();

        var seen = new List<string> { button.Label.Text };
        for (var i = 0; i < 4; i++)
        {
            button.PerformClick();
            seen.Add(button.Label.Text);
        }

        Assert.Equal(shown, string.Join(" ", seen));
        Assert.Equal(radio.Value, changes[^1]);
        Assert.Equal(warns, _t.Log.Warnings.Any(w => w.Contains("no node of value 9")));
    }

    [Fact]
    public void ARadioButtonWithoutNodesDoesNothing()
    {
        var button = Button("Radio");
        var radio = button.AddComponent<UIRadioButton>();
        var changes = 0;
        radio.onChanged += _ => changes++;
        _t.Step();
        button.PerformClick();
        Assert.Equal((0, 0, ""), (changes, radio.Value, radio.DisplayValue));
    }

    [Fact]
    public void SwitchersFanOutTheirStateAndAGroupKeepsExactlyOneOn()
    {
        var group = _t.Object("Group").AddComponent<UISwitcherGroup>();
        var switchers = Enumerable.Range(0, 3).Select(i =>
        {
            var s = Button("Switch" + i).AddComponent<UISwitcherButton>();
            s.SceneObject.SetParent(group.SceneObject);
            s.targets.Add(s.AddComponent<Image>().AddComponent<UISwitchColorTarget>());
            return s;
        }).ToArray();
        switchers[1].on = switchers[2].on = true;
        var events = new List<bool>();
        switchers[1].OnSwitched += events.Add;
        _t.Step();

        Assert.Equal(new[] { false, true, false }, switchers.Select(s => s.On));
        Assert.Equal(Color.White, switchers[1].GetComponent<Image>()!.Color);
        switchers[1].On = true;
        switchers[1].GetComponent<KitButton>()!.PerformClick();
        Assert.True(switchers[1].On);
        Assert.Empty(events);

        switchers[2].GetComponent<KitButton>()!.PerformClick();
        Assert.Equal(new[] { false, false, true }, switchers.Select(s => s.On));
        Assert.Equal(new[] { false }, events);
        Assert.Equal(new Color(1, 0, 0, 1), switchers[1].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void ATextTargetSwitchesTheTermOfALocalisedLabel()
    {
        var label = _t.Object("Text").AddComponent<Label>();
        var localized = label.AddComponent<LocalizedLabel>();
        var target = label.AddComponent<UISwitchTextTarget>();
        (target.on, target.off) = ("TXT_ON", "TXT_OFF");
        target.On = true;
        Assert.Equal("TXT_ON", localized.Term);
        target.On = false;
        Assert.Equal("TXT_OFF", localized.Term);
    }

    [Fact]
    public void TheVersionLabelShowsTheApplicationVersion()
    {
        var label = _t.Object("Version").AddComponent<Label>();
        label.AddComponent<UIVersionText>();
        _t.Step();
        Assert.Equal("v" + Application.Version, label.Text);
    }
}
