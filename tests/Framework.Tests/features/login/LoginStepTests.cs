using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tests.features.handler;

namespace tevro.tests.features.login;

public class LoginStepTests
{
    private static bool Run(BootStep step)
    {
        var completed = false;
        step.StepIn(() => completed = true, () => { });
        return completed;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheUserLoginStepLogsInAndCompletesAlsoWhenTheLoginFails(bool listenerThrows)
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        if (listenerThrows) UserData.Ins!.onLogin += _ => throw new InvalidOperationException("a listener broke");
        var step = new SceneObject("Login").AddComponent<UpdateUserLogin>();

        Assert.True(Run(step));
        Assert.True(f.Handler.NextDayLoginPending);
        if (listenerThrows) Assert.Contains(f.Game.Log.Errors, e => e.Contains("UpdateUserLogin - the login failed (a listener broke); the boot goes on"));
        else
        {
            Assert.Contains("UpdateUserLogin - new login day 1 (0 days away)", f.Game.Log.Texts);
            Assert.Contains("login new day", f.Calls);
        }
    }

    [Theory]
    [InlineData(true, true, 0, 0)]
    [InlineData(false, true, -80, 0)]
    [InlineData(true, false, 0, -80)]
    public void ThePostLoginStepMutesWhatThePlayerSwitchedOff(bool music, bool sfx, float musicDb, float sfxDb)
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        GlobalConfig.Ins!.mainMixer = "Master";
        UserData.MusicOn = music;
        UserData.SfxOn = sfx;

        Assert.True(Run(new SceneObject("Post").AddComponent<UpdatePostLogin>()));

        Assert.Equal((musicDb, sfxDb, 0f), (MixerVolume.GetVolume(MixerVolume.MusicParam), MixerVolume.GetVolume(MixerVolume.SfxParam), MixerVolume.GetVolume(MixerVolume.IngameSfxParam)));
    }

    [Fact]
    public void ClicksOfKitButtonsOutsideGeneralAreTrackedOnceEvenWhenTheStepRunsAgain()
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        var step = new SceneObject("Post").AddComponent<UpdatePostLogin>();
        Run(step);
        Run(step);
        KitButton Button(string category, string name)
        {
            var b = new SceneObject(name).AddComponent<KitButton>();
            b.Category = category;
            return b;
        }

        Button("Shop", "Buy").PerformClick();
        Button(KitButton.GeneralCategory, "Close").PerformClick();
        Button("Shop", "Listeners").RaiseClickListeners(); // only the listeners: no report
        UpdatePostLogin.OnButtonAction("Shop", "Buy", 1); // another behaviour than a click

        Assert.Equal(new[] { "analytics btn_click category=Shop name=Buy" }, f.Calls.Where(c => c.Contains("btn_click")));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheUpdateCheckAsksTheStoreOnlyWhenUpdatesAreSwitchedOn(bool autoUpdate, int asked)
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        GlobalConfig.Ins!.autoUpdate = autoUpdate;
        var store = new FakeAppUpdateService();
        GameUpdator.Store = store;

        Run(new SceneObject("Post").AddComponent<UpdatePostLogin>());
        f.Game.Step();

        Assert.Equal(asked, store.Asked);
        Assert.Empty(f.Game.Log.Errors);
    }

    [Fact]
    public async Task TheInviteCheckCountsTheArrivalsSelectsTheTierReachedAndDeletesWhatItCounted()
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        Assets.Override("GameAssets/" + nameof(RewardAsset), new RewardAsset { inviteRewards = { new InviteReward { require = 1 }, new InviteReward { require = 3 } } });
        var invites = new DesktopInviteList();
        GameSocial.Invites = invites;
        UserSocialData.InviteLink = "https://invite.test/?inviteby=guest";
        await invites.Add("guest", "friend-1");
        await invites.Add("guest", "friend-2");

        Run(new SceneObject("Post").AddComponent<UpdatePostLogin>());
        f.Game.Step();

        Assert.Equal(2, UserSocialData.InviteCount);
        Assert.Equal(1, GameSocial.InviteReward?.require);
        Assert.Empty(await invites.Read("guest"));
    }

    [Fact]
    public async Task OpeningThroughAnInviteLinkAddsThePlayerToTheInvitersList()
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        Assets.Override("GameAssets/" + nameof(RewardAsset), new RewardAsset { inviteRewards = { new InviteReward { require = 1 } } });
        var invites = new DesktopInviteList();
        GameSocial.Invites = invites;
        FirebaseManager.ReceivedDynamicLink = new Uri("https://invite.test/?inviteby=host-7");

        f.Boot();

        Assert.Equal(new[] { "guest" }, (await invites.Read("host-7")).Select(r => r.InvitedId));
    }
}
