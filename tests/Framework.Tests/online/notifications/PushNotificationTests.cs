using System.Globalization;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.notifications;

/// <summary>The schedule is made in local time; each case starts the fake clock at a local time on a day far from any clock change.</summary>
public sealed class PushNotificationTests : IDisposable
{
    private static readonly DateTime Day = new(2026, 6, 10);
    private TestGame _t = null!;
    private DesktopLocalNotifications _device = null!;

    public void Dispose() => _t?.Dispose();

    private void Start(string localNow, int hourToPush = 8, int days = 7, params string[] contents)
    {
        var now = Day + TimeSpan.Parse(localNow, CultureInfo.InvariantCulture);
        _t = TestGame.Create(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(now, DateTimeKind.Unspecified), TimeZoneInfo.Local));
        _device = (DesktopLocalNotifications)_t.Services.Get<ILocalNotifications>();
        Assets.Override("GameAssets/ThirdPartyConfig", new ThirdPartyConfig { pushNotiConfig = new PushNotificationConfig { hourToPush = hourToPush, days = days, contents = contents.ToList() } });
        PushNotification.Init();
    }

    private void LoseFocus()
    {
        _t.Game.SetFocus(false);
    }

    private string[] Times(bool withTrial = false) => _device.Scheduled
        .Where(s => withTrial || s.Notification.Text != PushNotification.TrialMessage)
        .Select(s => s.Notification.FireTime.ToString("dd HH:mm", CultureInfo.InvariantCulture)).ToArray();

    [Theory]
    [InlineData("10:30", 8, 7, "10 20:00", "17 08:00", 14)]
    [InlineData("19:10", 8, 7, "11 08:00", "17 20:00", 14)] // 50 minutes away: twelve hours later
    [InlineData("18:59", 8, 7, "10 20:00", "17 08:00", 14)]
    [InlineData("23:30", 8, 1, "11 08:00", "11 20:00", 2)] // today's has passed
    [InlineData("10:00", 14, 1, "11 02:00", "11 14:00", 2)] // 02:00 tomorrow is sixteen hours away, whatever the hours of day say
    [InlineData("10:30", 8, 0, null, null, 0)]
    [InlineData("10:30", 8, -2, null, null, 0)]
    public void FocusLossSchedulesTwoRemindersADayTwelveHoursApart(string now, int hourToPush, int days, string? first, string? last, int count)
    {
        Start(now, hourToPush, days, "a", "b", "c");
        LoseFocus();
        var times = Times();
        Assert.Equal(count, times.Length);
        if (count == 0) return;
        Assert.Equal((first, last), (times[0], times[^1]));
        Assert.All(_device.Scheduled, s => Assert.Equal((Application.ProductName, PushNotification.DEFAULT_CHANNEL_ID, PushNotification.SmallIcon, true, true, (TimeSpan?)null),
            (s.Notification.Title, s.ChannelId, s.Notification.SmallIcon, s.Notification.BigTextStyle, s.Notification.AutoCancel, s.Notification.RepeatInterval)));
        Assert.All(_device.Scheduled.Where(s => s.Notification.Text != PushNotification.TrialMessage), s => Assert.Contains(s.Notification.Text, new[] { "a", "b", "c" }));
    }

    [Theory]
    [InlineData("10:07", "10 10:10")]
    [InlineData("10:10", "10 10:15")]
    [InlineData("10:57", "10 11:00")]
    [InlineData("23:58", "11 00:00")]
    public void WithTheLogOnATrialNotificationComesAtTheNextFiveMinuteMark(string now, string trial)
    {
        Start(now, contents: "a");
        LoseFocus();
        Assert.Equal(trial, Times(withTrial: true)[0]);
        Assert.Equal(PushNotification.TrialMessage, _device.Scheduled[0].Notification.Text);

        Log.Enabled = false;
        try
        {
            _t.Game.SetFocus(true);
            LoseFocus();
            Assert.DoesNotContain(_device.Scheduled, s => s.Notification.Text == PushNotification.TrialMessage);
        }
        finally { Log.Enabled = true; }
    }

    [Fact]
    public void RunTimeNotificationsAreScheduledAtEveryFocusLossEvenWithoutReminderTextsAndCancelledWhenFocusReturns()
    {
        Start("10:30");
        var now = Time.LocalNow;
        PushNotification.AddNotification("past", "p", now.AddMinutes(-1));
        var later = PushNotification.AddNotification("later", "l", now.AddDays(2));
        PushNotification.AddNotification("hour", "h", 3600);
        LoseFocus();
        Assert.Equal(["12 10:30", "10 11:30"], Times(withTrial: true));
        Assert.Contains(_t.Log.Texts, l => l.StartsWith("DesktopLocalNotifications - would show \"hour: h\" at 2026-06-10 11:30", StringComparison.Ordinal));

        _t.Game.SetFocus(true);
        Assert.Empty(_device.Scheduled);
        _t.Clock.Advance(600);
        PushNotification.RemoveNotification(later);
        LoseFocus();
        Assert.Equal(["10 11:40"], Times());
        Assert.Equal(2, PushNotification.notifications.Count); // scheduled entries stay listed for the next time
    }

    [Fact]
    public void WithManualClearingNothingIsCancelledAndEachFocusLossAddsTheWholeSetAgain()
    {
        Start("10:30", days: 1, contents: "a");
        PushNotification.Ins!.ManualClearNotification = true;
        var cancels = _device.CancelAllCount;
        LoseFocus();
        _t.Game.SetFocus(true);
        LoseFocus();
        Assert.Equal(cancels, _device.CancelAllCount);
        Assert.Equal(6, _device.Scheduled.Count); // the trial and two reminders, twice
        PushNotification.ClearAll();
        Assert.Equal(6, _device.Scheduled.Count);
    }

    [Fact]
    public void QuittingCancelsAndSchedulesAndACancelByDeviceIdTakesOneOff()
    {
        Start("10:30", days: 1, contents: "a");
        _t.Game.Quit();
        Assert.Equal(["10 20:00", "11 08:00"], Times());
        var first = _device.Scheduled[0].Id;
        PushNotification.CancelNotification(first);
        Assert.DoesNotContain(_device.Scheduled, s => s.Id == first);
    }
}
