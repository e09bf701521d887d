/*
 * Runs popups of the game against a simulated session and checks what they pay out, save and leave
 * on screen. Playing builds a SessionFixture with a known gold bonus and save, steps it into play,
 * and the test then sets state, shows a popup, clicks or calls its handler and steps the game
 * again before asserting. The calendar's claim test and the quests scene test build the fixture
 * directly, because they need a different start. Hooks that live outside the session, such as
 * SettingPopup.FocusTab, Application.UrlOpener and the selected profile, are put back in finally
 * blocks so that they do not leak into the next test.
 */
using tevro.engine;
using tevro.platform;
using tevro.tests.core;
using tevro.testkit;

namespace tevro.tests.popups;

public sealed class MetaPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the Guid gives each case
    /// its own folder. Only the restart test hands it to a fixture.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-meta-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // In a test that never used the folder, Delete throws DirectoryNotFoundException, which is
        // an IOException and is swallowed here.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    // A returning player past the tutorials, the day's gift claimed, the gold collector at 10 %.
    private static readonly Action<UserSaveData> Returning = save =>
    {
        // The profile is applied first and the stat level set after it. Level 1 of stat 2 belongs
        // with the values TenPercentCollector gives that same stat.
        SessionFixture.Profile(5, 1000, 1, 10, 10, 5)(save);
        save.statLevels[2] = 1;
    };

    /// <summary>
    /// Pins the numbers that the payout tests calculate with: stat 2 yields 10 % at the level
    /// Returning sets, and a boost pays double. With them a pot of 120 pays 132, or 264 boosted,
    /// whatever the shipped config says.
    /// </summary>
    private static void TenPercentCollector(GameConfig c)
    {
        var stat = c.FindStatConfig(2)!;
        stat.baseStat = 10;
        stat.statFactor = 1;
        c.boostMultiplier = 2;
    }

    /// <summary>
    /// The collector's values go in before the caller's config, so a test can override them. A save
    /// passed in replaces Returning altogether instead of adding to it; call Returning inside it,
    /// as DayOneDue does, to keep both. The caller owns the fixture and disposes it.
    /// </summary>
    private static SessionFixture Playing(Action<GameConfig>? config = null, Action<UserSaveData>? save = null, string? folder = null)
    {
        var f = new SessionFixture(c => { TenPercentCollector(c); config?.Invoke(c); }, save ?? Returning, folder: folder);
        f.StepUntilPlaying();
        return f;
    }

    /// <summary>
    /// The pots hold 100 and 20, together 120, and the 10 % bonus makes 132. The plain collect adds
    /// that amount, the boost adds 2 x 132 = 264.
    /// </summary>
    [Theory]
    [InlineData(false, 132)]
    [InlineData(true, 264)]
    public void TheGoldPotShowsItsBonusAndTheBoostDoublesIt(bool boost, int added)
    {
        using var f = Playing();
        GameUIManager.LevelAdsBegin = 1;
        var gold = f.Core.m_playerGold;
        // Counted before the popup opens and compared as a difference, so requests made earlier do
        // not matter.
        var asked = GameAds.InterstitialsAsked;
        (f.Core.m_playerGoldCollect, f.Core.m_playerBossGoldCollect) = (100, 20);
        var popup = CollectGoldPopup.Show(100, 20)!;
        Assert.Equal(new BigNumber(132), popup.Earned);
        Assert.Equal(new BigNumber(132).ToShortString(), popup.m_earnedText!.Term);
        // While the popup shows, the board takes no touches and a second Show returns null instead
        // of stacking another popup. Touch has to be back once the collect has run.
        Assert.False(f.Core.isTouchEnable);
        Assert.Null(CollectGoldPopup.Show(1, 1));
        if (boost) popup.CollectGoldBoost();
        else popup.CollectGold();
        f.T.Step(2);
        Assert.Equal(gold + added, f.Core.m_playerGold);
        Assert.True(f.Core.isTouchEnable);
        // The plain collect is followed by an interstitial; the boosted one was an ad already.
        Assert.Equal(asked + (boost ? 0 : 1), GameAds.InterstitialsAsked);
    }

    [Fact]
    public void TheGoldPotShowsAndCollectsWhatThePotsHoldNowNotWhatTheyHeldWhenItOpened()
    {
        using var f = Playing();
        (f.Core.m_playerGoldCollect, f.Core.m_playerBossGoldCollect) = (6, 0);
        // Opened with 6 on purpose: a popup that kept its opening arguments would go on showing 6
        // plus 10 % after the pot has grown.
        var popup = CollectGoldPopup.Show(6, 0)!;
        f.T.Step();
        // The heads go on filling the pot behind the popup.
        f.Core.GainGoldCollect(94);
        f.T.Step();
        // Read after the step, and nothing steps between here and the collect, so the label, the
        // payout and this value all refer to the same pot. The check below is "at least 100"
        // because the heads may add more than the 6 + 94 set here.
        var now = f.Core.m_playerGoldCollect + f.Core.m_playerBossGoldCollect;
        Assert.True(now >= 100);
        // With exactly 100 in the pot this is 100 + 10 = 110.
        Assert.Equal((now + now * 0.1f).ToShortString(), popup.m_earnedText!.Term);
        var gold = f.Core.m_playerGold;
        popup.CollectGold();
        Assert.Equal(gold + now + now * 0.1f, f.Core.m_playerGold);
        // Collecting has to empty the pot too, or the same gold could be collected again.
        Assert.Equal(BigNumber.Zero, f.Core.m_playerGoldCollect);
    }

    /// <summary>
    /// Taps go through the button here, not straight to CollectGold, because the delay is enforced
    /// by the button's state and a direct call would not exercise it.
    /// </summary>
    [Fact]
    public void AfterTheTutorialThePlainCollectLooksDisabledForTwoSecondsAndAVipSeesNoInterstitial()
    {
        using var f = Playing();
        GameUIManager.LevelAdsBegin = 1;
        UserProperty.Vip = 1;
        f.Core.m_playerGoldCollect = 100;
        var popup = CollectGoldPopup.Show(100, 0)!;
        f.T.Step(2);
        // Until it can be pressed the button shows greyed, and a tap on it does nothing.
        var plain = popup.rewardButton!.GetComponent<KitButton>()!;
        Assert.True(popup.rewardButton.ActiveInHierarchy);
        Assert.Equal(SelectableState.Disabled, plain.State);
        var gold = f.Core.m_playerGold;
        f.T.Tap(popup.rewardButton);
        Assert.Equal((gold, PopupState.Shown), (f.Core.m_playerGold, popup.Popup.State));

        // The extra 0.1 s carries the clock clearly past the delay, so the check does not hang on
        // the exact frame at which the button wakes.
        f.T.StepSeconds(CollectGoldPopup.PlainDelaySeconds + 0.1);
        Assert.NotEqual(SelectableState.Disabled, plain.State);
        Assert.True(f.Core.IsVip);
        // The ad level is 1, as in the test where a plain collect does ask for an interstitial, so
        // an unchanged count here comes from the VIP state.
        var asked = GameAds.InterstitialsAsked;
        f.T.Tap(popup.rewardButton);
        f.T.Step(2);
        // Only "more than before" is checked, since the pot may have grown by an unknown amount
        // during the wait.
        Assert.True(f.Core.m_playerGold > gold);
        Assert.Equal(asked, GameAds.InterstitialsAsked);
    }

    /// <summary>
    /// Rewrites the first entry of the login calendar. All four fields are assigned, so whatever
    /// the caller leaves out is reset to the defaults and nothing of the configured gift remains.
    /// </summary>
    private static Action<GameConfig> FirstDay(DailyLoginType type, int carId = 0, BoosterType item = BoosterType.Tapx10, int value = 0) => c =>
    {
        var day = c.lsDailyLoginConfig[0];
        day.type = type;
        day.carID = carId;
        day.itemType = item;
        day.itemValue = value;
    };

    private static readonly Action<UserSaveData> DayOneDue = save =>
    {
        // Has to run first: it leaves the day's gift claimed, and the two lines below then reopen
        // it, with no day claimed and day 1 next.
        Returning(save);
        save.dayClaimLoginReward = 0;
        save.nextdayClaimLoginReward = 1;
    };

    [Fact]
    public void ACarDayAddsTheCarForNothingAndAnItemDayOnlyBoosters()
    {
        using (var f = new SessionFixture(FirstDay(DailyLoginType.Car, carId: 4), DayOneDue))
        {
            // Nothing calls Show here: with a gift due, the calendar has opened by itself while
            // the session started. That is why the fixture is built directly and not through
            // Playing.
            var popup = DailyLoginPopup.Ins!;
            f.T.Step(2);
            var gold = f.Core.m_playerGold;
            Assert.Equal(0, f.Core.GetCarLevel(4));
            GarageArt.RegisterPopups();
            popup.Click_Claim();
            // A new car is shown off first and placed when its popup closes.
            // The boss level's booster chest may come first: it is closed until the new car's popup shows.
            for (var i = 0; i < 5 && f.T.Game.FindFirst<UnlockItemPopup>() is not { Popup.IsVisible: true }; i++)
            {
                f.T.Step(2);
                // Closes whatever popup is on top unless it is the new car's own. The loop stops
                // after five rounds, so a popup that never arrives fails the test at the lookup
                // below instead of hanging it.
                if (UIKit.For(f.T.Game).Popups.Visible.LastOrDefault() is { } top && top.GetComponent<UnlockItemPopup>() is null) top.Hide(true);
                f.T.Step(2);
            }
            f.T.Game.FindFirst<UnlockItemPopup>()!.Close_Click();
            // The car is placed only as the popup closes, so the level is read after half a second
            // and not at once.
            f.T.StepSeconds(0.5);
            Assert.Equal(1, f.Core.GetCarLevel(4));
            // The gold is the same as before the claim: the car was not bought, and no gold came
            // with it.
            Assert.Equal(gold, f.Core.m_playerGold);
            Assert.Equal(1, UserSaveData.Ins!.dayClaimLoginReward);
        }
        using (var f = new SessionFixture(FirstDay(DailyLoginType.Item, item: BoosterType.Speedx2, value: 3), DayOneDue))
        {
            var popup = DailyLoginPopup.Ins!;
            f.T.Step(2);
            var gold = f.Core.m_playerGold;
            Assert.Equal("x3", popup.lsReward[0].valueText!.Term);
            popup.ClaimReward(true);
            f.T.Step(2);
            // The cell shows the plain gift, x3, while ClaimReward(true) grants it twice: 3 x 2 =
            // 6. The stack is expected to start at 0.
            Assert.Equal(6, f.Core.BoosterStackCount[(int)BoosterType.Speedx2]);
            Assert.Equal(gold, f.Core.m_playerGold);
        }
    }

    /// <summary>
    /// With seven claims made no day is left, so the calendar must look the same whether it was
    /// opened for viewing or for claiming.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCalendarAfterTheSeventhClaimHighlightsNothingAndOffersNoClaim(bool viewOnly)
    {
        using var f = Playing();
        UserSaveData.Ins!.dayClaimLoginReward = 7;
        UserSaveData.Ins.nextdayClaimLoginReward = 7;
        var popup = DailyLoginPopup.Show(viewOnly)!;
        f.T.Step(2);
        Assert.All(popup.lsReward, cell => Assert.False(cell.highlight!.ActiveSelf));
        Assert.All(popup.lsReward, cell => Assert.True(cell.rewardIcon!.ActiveSelf));
        Assert.False(popup.claimBtn!.ActiveSelf);
        Assert.True(popup.closeBtn!.ActiveSelf);
        var gold = f.Core.m_playerGold;
        // The button is hidden, but the handler is called all the same: it must pay nothing and
        // leave the popup open, not rely on the button being out of reach.
        popup.Click_Claim();
        f.T.Step(2);
        Assert.Equal(gold, f.Core.m_playerGold);
        Assert.Same(popup, DailyLoginPopup.Ins);
    }

    [Fact]
    public void ViewOnlyTheCalendarHighlightsTodayWithoutAClaim()
    {
        using var f = Playing();
        // Two days are claimed, and the cells count from 0: cell 1 is the last claimed day and
        // carries the claimed mark, cell 2 is today and gets the highlight.
        UserSaveData.Ins!.dayClaimLoginReward = 2;
        var popup = DailyLoginPopup.Show(true)!;
        f.T.Step(2);
        Assert.True(popup.lsReward[2].highlight!.ActiveSelf);
        Assert.True(popup.lsReward[1].rewardIcon!.ActiveSelf);
        Assert.False(popup.lsReward[2].rewardIcon!.ActiveSelf);
        // Each day shows its own gift, claimed or not.
        Assert.All(popup.lsReward.Zip(popup.configs), p =>
        {
            Assert.Equal(p.Second.icon, p.First.dayImage!.Picture!.Name);
            Assert.Equal(p.Second.icon, p.First.claimedImage!.Picture!.Name);
        });
        Assert.False(popup.claimBtn!.ActiveSelf);
    }

    /// <summary>
    /// Builds a shop entry outside any popup, with bare objects standing for its buy button and its
    /// "bought" text so that a test can see which one is active. Callers step the game once before
    /// using the entry.
    /// </summary>
    private static global::ShopItem Entry(global::ShopType pack, out SceneObject buy, out SceneObject bought)
    {
        var o = new SceneObject("Shop " + pack);
        buy = new SceneObject("Buy");
        bought = new SceneObject("Bought");
        var item = o.AddComponent<global::ShopItem>();
        item.shopID = pack;
        item.buttonBuy = buy;
        item.boughtText = bought;
        return item;
    }

    [Theory]
    [InlineData(global::ShopType.Tapx5, BoosterType.Tapx10, "Purchase Success!\nYou have received x5 Tap Boost Item.")]
    [InlineData(global::ShopType.Speedx5, BoosterType.Speedx2, "Purchase Success!\nYou have received x5 Speed Boost Item.")]
    public void APaidPackIsGrantedOnlyOnAConfirmedPurchase(global::ShopType pack, BoosterType booster, string success)
    {
        using var f = Playing();
        var item = Entry(pack, out _, out _);
        // A second entry, for the other pack, is alive during the purchase. If it reacted to the
        // confirmation as well, the total checked below would rise by 10 instead of 5.
        var other = Entry(pack == global::ShopType.Tapx5 ? global::ShopType.Speedx5 : global::ShopType.Tapx5, out _, out _);
        f.T.Step();
        // A copy is needed: the purchase changes the live array, and comparing that with itself
        // would pass whatever happened.
        var cards = (int[])f.Core.BoosterStackCount.Clone();

        item.OnBuy_Click();
        f.T.Step(2);
        Assert.Equal(cards, f.Core.BoosterStackCount);
        // While the store does not confirm, no cards are granted and the status popup says that
        // buying is not available.
        Assert.Equal(DesktopPurchaseService.NotAvailable, ShopStatusPopup.Ins!.statusText);
        // Hidden before the second try, so the status read after it is the new one and not this
        // refusal.
        ShopStatusPopup.Ins.Hide();
        f.T.Step(2);

        f.T.Store.Confirms = true;
        item.OnBuy_Click();
        f.T.Step(2);
        Assert.Equal(cards[(int)booster] + 5, f.Core.BoosterStackCount[(int)booster]);
        Assert.Equal(cards.Sum() + 5, f.Core.BoosterStackCount.Sum());
        Assert.Equal(success, ShopStatusPopup.Ins!.statusText);
        // Both tries reached the store, the refused and the confirmed one, each with this pack's
        // own product id.
        Assert.Equal(new[] { global::ShopItem.ProductId(pack), global::ShopItem.ProductId(pack) }, f.T.Store.Asked);
        GC.KeepAlive(other);
    }

    [Fact]
    public void TheSettingsTabOfTheMainGameOffersTheThreePacksAndTheirBuyButtonsGrantThem()
    {
        using var f = Playing();
        f.T.Store.Confirms = true;
        var tab = MainGameView.Ins!.uIPages!.TabItems.Single(t => t.SceneObject.Name == MainGameView.SettingPage);
        tab.button!.PerformClick();
        f.T.Step(3);
        var popup = SettingPopup.Ins!;
        Assert.Equal([global::ShopType.NoAds, global::ShopType.Tapx5, global::ShopType.Speedx5], popup.packs.Select(p => p.shopID));
        Assert.All(popup.packs, p => Assert.True(p.buttonBuy!.ActiveInHierarchy));

        var cards = f.Core.BoosterStackCount[(int)BoosterType.Speedx2];
        // Index 2 is the speed pack, by the order asserted above. The click goes through the row's
        // real button, so its wiring is tested along with the grant.
        popup.packs[2].buttonBuy!.GetComponent<KitButton>()!.PerformClick();
        f.T.Step(2);
        Assert.Equal(cards + global::ShopItem.PackCards, f.Core.BoosterStackCount[(int)BoosterType.Speedx2]);
        Assert.Equal([global::ShopItem.ProductId(global::ShopType.Speedx5)], f.T.Store.Asked);
    }

    [Fact]
    public void NoAdsSurvivesARestartAndEndsTheInterstitials()
    {
        using (var f = Playing(folder: _folder))
        {
            f.T.Store.Confirms = true;
            var item = Entry(global::ShopType.NoAds, out var buy, out var bought);
            f.T.Step();
            Assert.True(buy.ActiveSelf);
            item.OnBuy_Click();
            f.T.Step(2);
            Assert.False(buy.ActiveSelf);
            Assert.True(bought.ActiveSelf);
            Assert.Equal("Purchase Success!\nNow you are no longer bothered by ads.", ShopStatusPopup.Ins!.statusText);
            // The first session has to end before the second one opens the same folder, where it
            // must find the purchase.
            f.T.Game.Quit();
        }
        // Not made through Playing, which would apply Returning to the save. Here the state has to
        // come from the folder alone.
        using var again = new SessionFixture(TenPercentCollector, folder: _folder);
        again.StepUntilPlaying();
        Assert.True(again.Core.IsVip);
        var entry = Entry(global::ShopType.NoAds, out var buyAgain, out var boughtAgain);
        again.T.Step();
        Assert.False(buyAgain.ActiveSelf);
        Assert.True(boughtAgain.ActiveSelf);
        GameUIManager.LevelAdsBegin = 1;
        var asked = GameAds.InterstitialsAsked;
        // A plain collect at ad level 1 would ask for an interstitial for a player without the
        // purchase, so it shows whether the restored state counts.
        CollectGoldPopup.Show(1, 1)!.CollectGold();
        again.T.Step(2);
        Assert.Equal(asked, GameAds.InterstitialsAsked);
        GC.KeepAlive(entry);
    }

    /// <summary>
    /// The checks compare with the state found at the start instead of fixed values, so they hold
    /// whichever way the settings are switched by default.
    /// </summary>
    [Fact]
    public void TheSettingsTogglesChangeTheMixerAndTheSavedSettings()
    {
        using var f = Playing();
        var popup = SettingPopup.Show()!;
        f.T.Step(2);
        var music = popup.SceneObject.GetComponentInChildren<UIMusicToggle>()!;
        var wasOn = UserData.MusicOn;
        var before = MixerVolume.GetVolume(MixerVolume.MusicParam);
        // The main scene registers no collection book: its button is off.
        Assert.Equal(PopupDatabase.Contains(PopupTable.CarBook), popup.bookButton!.Interactable);
        music.OnClicked();
        // The mixer's volume is compared only after a second of game time. The sound toggle below
        // is checked with no step, so its setting must change within the click itself.
        f.T.StepSeconds(1);
        Assert.Equal(!wasOn, UserData.MusicOn);
        Assert.NotEqual(before, MixerVolume.GetVolume(MixerVolume.MusicParam));
        var sound = popup.SceneObject.GetComponentInChildren<UISoundToggle>()!;
        var sfx = UserData.SfxOn;
        sound.OnClicked();
        Assert.Equal(!sfx, UserData.SfxOn);

        var vibration = UserSaveData.Ins!.isVibration;
        popup.OnOffVibration();
        Assert.Equal(!vibration, UserSaveData.Ins.isVibration);
        Assert.Equal(!vibration, popup.vibrationSwitcher!.On);
        Assert.StartsWith("Version ", popup.versionText!.Text);
    }

    [Fact]
    public void EachTapOfTheLanguageButtonSwitchesToTheNextLanguageAndTheSettingsSayItInThatOne()
    {
        using var f = Playing();
        // Loaded into this game's own UIKit before the popup is shown, since the test reads the
        // translated text and not the terms.
        UIKit.For(f.T.Game).Localizer = Localizer.Load();
        var popup = SettingPopup.Show()!;
        f.T.Step(2);
        // Looks the button up afresh on each call, so it reads the caption as it stands now.
        // Single also fails if the name is missing or occurs twice.
        string Text(string button) => popup.SceneObject.GetComponentsInChildren<KitButton>().Single(b => b.SceneObject.Name == button).Label!.Text;
        var language = popup.SceneObject.GetComponentsInChildren<KitButton>().Single(b => b.SceneObject.Name == "Language");
        Assert.Contains("Language: English", Text("Language"));
        // Built from the current setting, so the French caption can be checked whether the music
        // is on or off.
        var music = UserData.MusicOn ? "oui" : "non";

        language.PerformClick();
        f.T.Step();
        Assert.Equal("French", UserData.Language);
        Assert.Contains("Langue : Français", Text("Language"));
        Assert.Contains($"Musique : {music}", Text("Music"));
        Assert.Contains(popup.SceneObject.GetComponentsInChildren<Label>(), l => l.Text.Contains("Réglages"));

        // From French the next tap leads back to English, so the button cycles.
        language.PerformClick();
        f.T.Step();
        Assert.Equal("English", UserData.Language);
        Assert.Contains("Language: English", Text("Language"));
    }

    [Fact]
    public void TheDataSharingSwitchIsThePlayersConsentAndAppliesAtOnce()
    {
        using var f = Playing();
        var cloud = (DesktopCloudBackend)f.T.Services.Get<ICloudBackend>();
        var popup = SettingPopup.Show()!;
        f.T.Step(2);
        var button = popup.consentSwitcher!.SceneObject;
        // The bold tags are stripped so that the wording alone is compared.
        string Caption() => button.GetComponentInChildren<Label>()!.Text.Replace("<b>", "").Replace("</b>", "");
        // Off is the art's grey button, on its green one.
        bool Grey() => ((Image)button.GetComponent<KitButton>()!.TargetGraphic!).Picture!.Name.Contains("disabled");
        Assert.Equal(("Data sharing: Off", true), (Caption(), Grey()));

        f.T.Tap(button);
        f.T.Step(2);
        Assert.Equal(("Data sharing: On", false), (Caption(), Grey()));
        // The choice is both stored and passed to the cloud backend within two steps, with all
        // four consents switched together.
        Assert.Equal(1, Preferences.GetInt(DesktopConsentPlugin.PreferenceKey));
        Assert.Equal(new CloudConsent(true, true, true, true), cloud.Consent);

        f.T.Tap(button);
        f.T.Step(2);
        Assert.Equal(("Data sharing: Off", new CloudConsent(false, false, false, false)), (Caption(), cloud.Consent));
    }

    [Fact]
    public void TheCollectionBookOpensFromTheSettingsAndClosingItBringsThemBack()
    {
        using var f = Playing();
        // Must come before the settings are shown: the book button is usable only when its popup
        // is registered.
        GarageArt.RegisterPopups();
        var tabs = new List<string>();
        SettingPopup.FocusTab = tabs.Add;
        try
        {
            var popup = SettingPopup.Show()!;
            f.T.Step(2);
            Assert.True(popup.bookButton!.Interactable);
            popup.OpenSnakeBook();
            f.T.Step(3);
            Assert.NotNull(CarBookPopup.Ins);
            Assert.Null(SettingPopup.Ins);
            CarBookPopup.Ins!.Hide();
            f.T.Step(3);
            Assert.NotNull(SettingPopup.Ins);
            // Leaving for the book hides the settings without the tab change that OnClose makes,
            // so the recorder must stay empty.
            Assert.Empty(tabs);
        }
        finally { SettingPopup.FocusTab = static _ => { }; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSettingsOfAGameThatSignsItsPlayersInOpenTheAccountScreenAndGetItBack(bool signsIn)
    {
        using var f = Playing();
        var config = GlobalConfig.Ins!;
        var before = config.SelectedProfile;
        // Set before Show, because the popup has its account button, or none, according to the
        // selected profile.
        config.SelectedProfile = signsIn ? new ProfileConfig("Online") { authenticateUser = true } : null;
        try
        {
            var popup = SettingPopup.Show()!;
            f.T.Step(2);
            Assert.Equal(signsIn, popup.accountButton is not null);
            // The finally block still runs on this early return, so the profile is restored in
            // both cases.
            if (!signsIn) return;
            f.T.Tap(popup.accountButton!.SceneObject);
            Assert.Null(SettingPopup.Ins);
            var screen = f.T.Game.FindAll<SignInScreen>().Single();
            Assert.True(screen.SceneObject.ActiveInHierarchy);
            f.T.Tap(screen.closeButton!.SceneObject);
            // Closing destroys the account screen instead of hiding it, and the settings return
            // within the same tap, with no step between.
            Assert.False(screen.IsAlive);
            Assert.NotNull(SettingPopup.Ins);
        }
        finally { config.SelectedProfile = before; }
    }

    [Fact]
    public void ClosingTheSettingsFocusesTheCarTabAndItsLinksOpenOnlyWebAddresses()
    {
        using var f = Playing();
        var tabs = new List<string>();
        SettingPopup.FocusTab = tabs.Add;
        var opened = new List<Uri>();
        var opener = Application.UrlOpener;
        // Records the addresses instead of opening a browser, and returns true to report success
        // to the caller.
        Application.UrlOpener = u => { opened.Add(u); return true; };
        try
        {
            var popup = SettingPopup.Show()!;
            f.T.Step(2);
            popup.PrivacyPolicy_Click();
            popup.TempOfService_Click();
            Assert.Equal(new[] { SettingPopup.PrivacyPolicyUrl, SettingPopup.TermsOfUseUrl }, opened.Select(u => u.OriginalString));
            // A file address is refused even with an opener in place that accepts everything.
            Assert.False(Application.OpenUrl("file:///etc/passwd"));
            popup.OnClose();
            f.T.Step(2);
            Assert.Equal(new[] { "CAR" }, tabs);
            Assert.True(f.Core.isTouchEnable);
        }
        finally
        {
            Application.UrlOpener = opener;
            SettingPopup.FocusTab = static _ => { };
        }
    }

    [Fact]
    public void TheRetryButtonHidesWhileTheCheckRunsAndComesBackWhateverTheAnswer()
    {
        using var f = Playing();
        var popup = NoInternetPopup.Show()!;
        f.T.Step(2);
        // Holds the check open until the test supplies an answer, so the time in which the button
        // is hidden can be observed.
        var pending = new TaskCompletionSource<bool>();
        popup.check = () => pending.Task;
        popup.CheckInternetToClose();
        Assert.False(popup.btnCheck!.ActiveSelf);
        pending.SetResult(false);
        f.T.Step();
        Assert.True(popup.btnCheck.ActiveSelf);
        Assert.Same(popup, NoInternetPopup.Ins);

        // A check that throws counts as "no": the button returns, the popup stays, and the error
        // is logged instead of escaping.
        popup.check = () => throw new HttpRequestException("down");
        popup.CheckInternetToClose();
        f.T.Step();
        Assert.True(popup.btnCheck.ActiveSelf);
        Assert.Contains("Still No Internet", f.T.Log.Errors);

        popup.check = () => Task.FromResult(true);
        popup.CheckInternetToClose();
        f.T.Step(2);
        Assert.Null(NoInternetPopup.Ins);
    }

    [Fact]
    public void RatingPicksStarsAndRatingOnceMarksItDone()
    {
        using var f = Playing();
        var opener = Application.UrlOpener;
        var opened = new List<Uri>();
        Application.UrlOpener = u =>
        {
            opened.Add(u);
            return true;
        };
        try
        {
            var popup = RatingPopup.Show()!;
            f.T.Step(2);
            Assert.Equal(5, popup.lsStar.Count(s => s.ActiveSelf));
            // The index counts from 0, so picking 2 lights three stars of the five that were lit
            // at the start.
            popup.StarSelect(2);
            Assert.Equal(new[] { true, true, false, false, false }, popup.lsStar.Select(s => s.ActiveSelf));
            popup.Rating_Click();
            f.T.Step(2);
            Assert.True(UserSaveData.Ins!.doneRating);
            Assert.Null(RatingPopup.Ins);
            // No in-app review on the desktop: the store's page of the game opens instead.
            Assert.Equal("https://play.google.com/store/apps/details?id=" + Application.Identifier, opened.Single().AbsoluteUri);
        }
        finally { Application.UrlOpener = opener; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGoldPotsBoostButtonPlaysARewardedAdAndPaysOnlyWhenItWasWatched(bool watched)
    {
        using var f = Playing();
        tevro.ads.Ads.Init();
        // The ad has to be available before the popup opens, as the button is expected to be
        // usable one second later.
        f.T.Ads.SetAvailable(AdFormat.Rewarded, true);
        var gold = f.Core.m_playerGold;
        (f.Core.m_playerGoldCollect, f.Core.m_playerBossGoldCollect) = (100, 20);
        var popup = CollectGoldPopup.Show(100, 20)!;
        f.T.StepSeconds(1);
        var boost = popup.rewardAdsButton!.GetComponent<KitButton>()!;
        Assert.True(popup.rewardAdsButton.ActiveInHierarchy);
        Assert.True(boost.Interactable);
        boost.Press();
        Assert.Equal((AdFormat.Rewarded, AdPlacements.GoldPot), f.T.Ads.Requests[^1]);
        // The button is locked while the ad is running, so a second press cannot ask for another
        // one.
        Assert.False(boost.Interactable);
        // The pots go on filling while the popup shows; the boost pays what they hold then, doubled.
        gold = f.Core.m_playerGold + (watched ? popup.Earned + popup.Earned : new BigNumber(0));
        f.T.Ads.Finish(watched);
        f.T.Step(2);
        Assert.Equal(gold, f.Core.m_playerGold);
        Assert.Equal(watched, popup.Popup.State != PopupState.Shown);
    }

    [Fact]
    public void TheOfflinePayoutBoostedPaysTheMultipleAndItsHeadsGoWithIt()
    {
        using var f = Playing();
        var gold = f.Core.m_playerGold;
        // The heads are the player's own vehicles at their levels: here one car and one truck.
        for (var id = 1; id < f.Core.m_ownCars.Count; id++) f.Core.m_ownCars[id] = id == 2 ? 3 : 0;
        // The keys are copied first because the loop writes to the collection it walks over.
        foreach (var id in UserSaveData.Ins!.truckLevel.Keys.ToList()) UserSaveData.Ins.truckLevel[id] = id == 0 ? 1 : 0;
        var popup = ResumePopup.Show(50)!;
        f.T.Step(2);
        Assert.True(f.Core.WaitForCollectGold);
        string Picture(FrameHead h) => h.GetComponent<Image>()!.Picture!.Name;
        // Car 2 at level 3 comes first, then truck 0 at level 1. Vehicles at level 0 get no head.
        Assert.Equal(new[] { f.Core.Config.HeadPicture(false, 2, 3).Picture, f.Core.Config.HeadPicture(true, 0, 1).Picture },
            popup.lsSnake.Select(h => Picture(h)).ToArray());
        // A copy, so the same heads can still be checked after the payout has removed them from
        // the popup.
        var heads = popup.lsSnake.ToList();
        // They bounce in the popup's own pen, not on the board under its frame, nor across the amount.
        f.T.StepSeconds(3);
        var pen = popup.pen!.WorldRect;
        Assert.False(pen.Overlaps(popup.m_earnedText!.SceneObject.Parent!.UseTransform<RectLayout>().WorldRect), "the pen covers the amount");
        Assert.All(heads, h =>
        {
            Assert.Same(popup.pen.SceneObject, h.SceneObject.Parent);
            // The centre is what counts, so a head may reach over the pen's edge while it bounces.
            Assert.True(pen.Contains(((RectLayout)h.Transform).WorldRect.center), $"{h.SceneObject.Name} left the pen");
        });
        popup.CollectOffineBoost();
        f.T.Step(2);
        // 50 x the boost multiplier of 2 = 100.
        Assert.Equal(gold + 100, f.Core.m_playerGold);
        Assert.All(heads, h => Assert.False(h.IsAlive));
        Assert.False(f.Core.WaitForCollectGold);
    }
    [Fact]
    public void EachQuestRowOffersTheIdleIncomeOfTheCarsAndItsClaimPaysIt()
    {
        using var f = Playing();
        UserQuest.Ins!.UpdateLogin();
        // One watched ad is enough to make its quest claimable, which the row found below relies
        // on.
        CoreHandler.DoAction(GameActions.WatchAds(), 1);
        var income = f.Core.TotalDamage;
        // Rules out an income of nearly nothing, with which the reward and payout checks would
        // prove little.
        Assert.True(income > 1);
        QuestPopup.Show();
        f.T.Step(2);

        var rows = f.T.Game.FindAll<UIQuestItem>().Where(r => r.Quest is not null).ToList();
        Assert.Equal(UserQuest.Ins.FindByGroup(QuestPopup.DailyGroup).Count, rows.Count);
        Assert.All(rows, r => Assert.Equal(income.ToShortString(), r.rewardText!.Text));
        var ad = Assert.Single(rows, r => r.Quest!.ContainsAction(GameActions.kWatchAds));
        Assert.True(ad.Quest!.CanClaim);
        var gold = f.Core.m_playerGold;
        ad.claimButton!.OnClick.Invoke();
        Assert.True(ad.Quest!.Claimed);
        Assert.Equal(gold + income, f.Core.m_playerGold);
        // The handler is invoked a second time although the quest is claimed: the gold must stay
        // at one income.
        ad.claimButton.OnClick.Invoke();
        Assert.Equal(gold + income, f.Core.m_playerGold);
    }

    [Fact]
    public void AQuestRowShowsItsGoalAsReachedAtMostSaysClaimedOnceClaimedAndThePopupCountsDownToTheNextQuests()
    {
        using var f = Playing();
        UserQuest.Ins!.UpdateLogin();
        // More views than the quest needs, so the progress passes the goal. The row must cap it:
        // with a goal of 1, three views read "1 / 1" and not "3 / 1".
        CoreHandler.DoAction(GameActions.WatchAds(), 3);
        QuestPopup.Show();
        f.T.Step(2);
        var ad = f.T.Game.FindAll<UIQuestItem>().Single(r => r.Quest is { } q && q.ContainsAction(GameActions.kWatchAds));
        var goal = ad.Quest!.RequireValue;
        Assert.True(ad.Quest.Progress.value > goal);
        Assert.Equal($"{goal} / {goal}", ad.progress!.progressText!.Text);
        Assert.Equal(UIQuestItem.ClaimCaption, ClaimCaption(ad));

        ad.claimButton!.OnClick.Invoke();
        f.T.Step();
        Assert.Equal(UIQuestItem.ClaimedCaption, ClaimCaption(ad));
        Assert.False(ad.claimButton.Interactable);
        var countdown = QuestPopup.Ins!.SceneObject.GetComponentInChildren<QuestRefreshCountdown>()!;
        Assert.True(countdown.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("New quests in ", countdown.timeText!.Text);
        Assert.True(countdown.Seconds > 0);
    }

    /// <summary>
    /// Returns the term that the label looks up, not the translated text, so the comparison does
    /// not depend on the language.
    /// </summary>
    private static string ClaimCaption(UIQuestItem row) => row.claimButton!.Label!.GetComponent<LocalizedLabel>()!.Term;

    [Theory]
    [InlineData(1, MetaPopupsScene.QuestPlayerLevel)]   // a new player has not reached the quests' button
    [InlineData(20, 20)]                                // one who has is kept
    public void TheQuestsSceneShowsThemToAPlayerPastTheirButton(int stored, int shown)
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(stored, 0, 1, 4));
        // The scenes have to be registered before one can be loaded by its name, which is the
        // prefix, "play-" and the popup's key.
        MetaPopupsScene.Register();
        f.T.Game.Scenes.Load(MetaPopupsScene.Prefix + "play-" + PopupTable.QuestPopup);
        f.T.StepSeconds(1);
        // Looked up again after the load, so the checks read the manager of the scene now running.
        var core = f.T.Game.FindFirst<GameManager>()!;
        // The level is only ever raised here: a stored 1 becomes QuestPlayerLevel, while a stored
        // 20 stays 20.
        Assert.Equal(shown, core.m_level);
        // Quest rows offer this income as their reward, so at 0 the scene would show quests worth
        // nothing.
        Assert.True(core.TotalDamage > 0);
        Assert.NotNull(QuestPopup.Ins);
    }
}
