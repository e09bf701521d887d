/*
 * Runs the popup for a lost boss fight and the loading screen that leads into a level. In
 * LosePopup, step and stopCountDown decide whether Update counts down, and an ad result ends in
 * FightBossAgain or FailAds; the countdown running out takes the same path as giving up on page
 * two. LoadingPopup resets itself in OnShow, starts its timer in OnShowDone, fills the bar in
 * Update and loads the level from OnHide. Both act on the game through Core and skip those calls
 * when there is none.
 */
using System.Numerics;
using tevro;
using tevro.ads;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// The boss got away. Page one offers a rewarded fight again; giving up turns to page two, where the offer stays
/// open for a 5 s countdown (paused while an ad plays) and the level before is played again once it runs out.
/// </summary>
public sealed class LosePopup : BoardPopup<LosePopup>
{
    public const string AdPlacement = AdPlacements.FightBossAgain;

    public SceneObject? panel1st;
    public SceneObject? panel2rd;
    public UIProgressBar? progressBar;
    public Image? bossImage1;
    public Image? bossImage2;
    public Label? timeCountdownText;
    public Sprite? bossSprite;
    /// <summary>
    /// Length of the countdown in seconds and also the divisor for the bar, so it has to stay above
    /// 0.
    /// </summary>
    public float timeCancel = 5;
    public float time;
    public int step;
    /// <summary>
    /// True on page one and while an ad plays; Update counts only when this is false and step is 2.
    /// </summary>
    public bool stopCountDown;
    /// <summary>
    /// Set by whichever ending comes first, a new fight or giving up; later clicks, ticks and ad
    /// results are then ignored until the next show.
    /// </summary>
    private bool _done;

    public static LosePopup? Show(Sprite? bossSprite) => ShowOnce(PopupTable.Lose, bossSprite!);

    /// <summary>
    /// A null sprite is allowed: the cast yields null, and OnShow then leaves both boss pictures as
    /// they are.
    /// </summary>
    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) bossSprite = @params[0] as Sprite; }

    public override void OnShow()
    {
        if (bossSprite is not null)
        {
            foreach (var image in new[] { bossImage1, bossImage2 })
                if (image is not null) image.Picture = bossSprite.Picture;
        }
        stopCountDown = true;
        time = timeCancel;
        UpdateText();
        progressBar?.SetPercent(1);
        panel1st?.SetActive(true);
        panel2rd?.SetActive(false);
        step = 1;
        _done = false;
        base.OnShow();
    }

    /// <summary>"00 : ss" of the whole seconds left, rounded up.</summary>
    public static string CountdownText(float seconds)
    {
        // Rounding up keeps 1 on screen until the time is really used up: 4.2 gives "00 : 05", 0.3
        // gives "00 : 01", and 0 or less gives "00 : 00".
        var n = (int)MathF.Ceiling(Math.Max(0, seconds));
        return n >= 10 ? $"00 : {n}" : $"00 : 0{n}";
    }

    private void UpdateText()
    {
        if (timeCountdownText is not null) timeCountdownText.Text = CountdownText(time);
    }

    public void FightBossAgain()
    {
        if (_done) return;
        _done = true;
        CoreHandler.DoAction(GameActions.WatchAds(), 1);
        Hide();
        Core?.FightBossAgain();
    }

    /// <summary>
    /// Leaves _done false, because the offer is still open on page two. OnShow has already set time
    /// to the full length, so releasing stopCountDown is enough to start the count.
    /// </summary>
    public void CancleBossOne()
    {
        if (_done) return;
        panel1st?.SetActive(false);
        panel2rd?.SetActive(true);
        step = 2;
        stopCountDown = false;
    }

    protected override void Update()
    {
        if (step != 2 || stopCountDown || _done) return;
        // The frame that uses up the time still draws 0 and returns; the next one falls through
        // and gives up. With 2 of 5 seconds left the bar stands at 0.4.
        if (time > 0)
        {
            time -= Time.DeltaTime;
            progressBar?.SetPercent(Math.Max(0, time) / timeCancel);
            UpdateText();
            return;
        }
        time = 0;
        progressBar?.SetPercent(0);
        UpdateText();
        stopCountDown = true;
        CancleBossTwo();
    }

    public void ShowAds() => stopCountDown = true;

    /// <summary>
    /// An unpaid ad on page two restarts the whole countdown, not just the rest of it. Page one has
    /// no countdown running, so nothing changes there.
    /// </summary>
    public void FailAds()
    {
        if (step != 2 || _done) return;
        time = timeCancel;
        UpdateText();
        stopCountDown = false;
    }

    public void CancleBossTwo()
    {
        if (_done) return;
        _done = true;
        TrackingManager.SendEvent("quit_boss");
        stopCountDown = true;
        Hide();
        if (Core is not { } core) return;
        core.ReviseLevel();
        // m_level is read after ReviseLevel, so the check uses the level that call leaves behind,
        // not the one that was lost.
        if (UserProperty.Vip == 0 && core.m_level >= GameUIManager.LevelAdsBegin) Ads.ShowInterstitial("default", null);
    }

    // Without a rewarded ad ready the control does nothing, so the countdown is never left paused.
    private void WatchAd()
    {
        if (_done || !Ads.IsAvailable(AdsType.REWARDED)) return;
        ShowAds();
        Ads.ShowRewardAds(AdPlacement, paid =>
        {
            // The ad reports back later, when this popup may already be gone; its controls must
            // not be touched then.
            if (!IsAlive) return;
            if (paid) FightBossAgain();
            else FailAds();
        });
    }

    public static void Build(Popup popup)
    {
        var screen = popup.AddComponent<LosePopup>();
        var frame = Frame(popup, KitStyle.Coral, new Vector2(KitStyle.PopupSize.X, 960), "Boss got away");
        var o = frame.SceneObject;
        var bottom = new Vector2(0.5f, 0);
        var wide = new Vector2(600, 130);

        var page1 = RectLayout.Create("Page 1", o);
        page1.Stretch();
        screen.panel1st = page1.SceneObject;
        screen.bossImage1 = Picture(page1.SceneObject, "Boss", "bosses/watch", new Vector2(0.5f, 1), new Vector2(0, -330), 260);
        Text(page1.SceneObject, "Offer", new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(780, 110), KitStyle.BodySize, KitStyle.Night).Text = "Time is up! Watch an ad to fight the boss again.";
        Button(page1.SceneObject, "Fight again", "Fight again", KitStyle.Grass, bottom, new Vector2(0, 250), wide, screen.WatchAd);
        Button(page1.SceneObject, "Give up", "Give up", KitStyle.Paper, bottom, new Vector2(0, 100), KitStyle.SmallButtonSize, screen.CancleBossOne);

        var page2 = RectLayout.Create("Page 2", o);
        page2.Stretch();
        screen.panel2rd = page2.SceneObject;
        screen.bossImage2 = Picture(page2.SceneObject, "Boss", "bosses/watch", new Vector2(0.5f, 1), new Vector2(0, -280), 180);
        Text(page2.SceneObject, "Warning", new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(780, 100), KitStyle.BodySize, KitStyle.Night).Text = "Last chance! The level before starts again.";
        screen.timeCountdownText = Text(page2.SceneObject, "Countdown", new Vector2(0.5f, 1), new Vector2(0, -505), new Vector2(400, 90), KitStyle.TitleSize, KitStyle.Coral);
        screen.progressBar = Bar(page2.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -590), new Vector2(640, 60));
        Button(page2.SceneObject, "Fight again", "Fight again", KitStyle.Grass, bottom, new Vector2(0, 250), wide, screen.WatchAd);
        Button(page2.SceneObject, "Give up", "Give up", KitStyle.Paper, bottom, new Vector2(0, 100), KitStyle.SmallButtonSize, screen.CancleBossTwo);
    }
}

/// <summary>The screen between levels: a guide page and a bar filling for the remote loading time, then the next level loads.</summary>
public sealed class LoadingPopup : BoardPopup<LoadingPopup>
{
    /// <summary>
    /// Paired by index with the pictures array in Build; a new guide needs a picture there too, or
    /// the loop runs past the end of that array.
    /// </summary>
    public static readonly string[] Guides =
    {
        "Tap the shapes to break them and earn gold.",
        "Buy cars in the garage: they hit the shapes for you.",
        "Beat the boss before its time runs out!",
    };

    public float timeLoading = 5;
    public UIProgressBar? progressBar;
    /// <summary>The heading: the level that loads behind the popup.</summary>
    public LocalizedLabel? titleText;
    public readonly List<SceneObject> guideContents = new();
    public bool isLoad;
    public float time;

    public static LoadingPopup? Show() => ShowOnce(PopupTable.LoadingPopup);

    public override void OnShow()
    {
        if (Core is { } core && guideContents.Count > 0)
        {
            // OnHide raises the index without a limit and the wrap happens here: with three pages,
            // 3 becomes 0, so successive shows go 0, 1, 2, 0.
            if (core.guideIndex >= guideContents.Count || core.guideIndex < 0) core.guideIndex = 0;
            for (var i = 0; i < guideContents.Count; i++) guideContents[i].SetActive(i == core.guideIndex);
        }
        // The level the popup leads to, the next one or the one before after a boss was given up.
        if (Core is { } level) titleText?.Set("Level {0}", level.m_level);
        base.OnShow();
        TrackingManager.SendEvent("lobby_loading");
        // Read again on each show, so the field's initial 5 only stands until the first one.
        timeLoading = (float)GameUIManager.Loading_Time_Delay;
        time = 0;
        isLoad = false;
        progressBar?.SetPercent(0);
    }

    public override void OnShowDone()
    {
        base.OnShowDone();
        // The timer starts here and not in OnShow, so the time spent opening the popup does not
        // count as loading time.
        isLoad = true;
    }

    protected override void Update()
    {
        if (!isLoad) return;
        time += Time.DeltaTime;
        // A loading time of 0 gives a full bar instead of a division by zero; 2 of 5 seconds gives
        // 0.4.
        progressBar?.SetPercent(timeLoading > 0 ? Math.Min(1, time / timeLoading) : 1);
        // The state check keeps Hide from being called again on later frames, once the popup has
        // left the Shown state.
        if (time >= timeLoading && Popup.State == PopupState.Shown) Hide();
    }

    public override void OnHide()
    {
        isLoad = false;
        if (Core is { } core) core.guideIndex++;
        base.OnHide();
        if (Core is not { } c) return;
        // CheckTut runs before the level loads; keep this order when adding steps.
        c.CheckTut();
        c.LoadLevel();
    }

    public static void Build(Popup popup)
    {
        var screen = popup.AddComponent<LoadingPopup>();
        var frame = Frame(popup, KitStyle.Sky, new Vector2(KitStyle.PopupSize.X, 760), "Next level", out screen.titleText);
        var o = frame.SceneObject;
        string[] pictures = { "tutorial/hand", "cars/car-1", "bosses/watch" };
        for (var i = 0; i < Guides.Length; i++)
        {
            var page = RectLayout.Create("Guide " + i, o);
            page.Stretch();
            Picture(page.SceneObject, "Picture", pictures[i], new Vector2(0.5f, 1), new Vector2(0, -310), 220);
            Text(page.SceneObject, "Tip", new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(780, 120), KitStyle.BodySize, KitStyle.Night).Text = Guides[i];
            screen.guideContents.Add(page.SceneObject);
        }
        screen.progressBar = Bar(o, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(700, 60));
    }
}
