using System.Numerics;
using tevro;
using tevro.ads;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// The booster chest before or after a boss. It pops in; a rewarded ad opens it and its claim adds the drawn cards
/// to the player's boosters; the skip control, shown 2 s after the chest, goes on without them.
/// </summary>
public sealed class RewardPopup : BoardPopup<RewardPopup>
{
    public const float SkipDelay = 2;
    public const string AdPlacement = AdPlacements.BoosterChest;

    public RewardAnimtionControl? animtionControl;
    public SceneObject? rewardAdsButton;
    public SceneObject? skipRewardButton;
    public SceneObject? claimRewardButton;
    public readonly List<RewardGiftItem> lsGifts = new();
    public bool beforeBossApear;
    public bool isSkip;
    public bool closingPopup;

    public static RewardPopup? Show(bool beforeBossApear) => ShowOnce(PopupTable.Reward, beforeBossApear);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) beforeBossApear = (bool)@params[0]; }

    protected override void Awake()
    {
        base.Awake();
        if (animtionControl is not null)
        {
            animtionControl.OnDoneAnimationHandle += CloseChestDone;
            animtionControl.OnDoneShowAnimationHandle += ShowButtons;
        }
    }

    public override void OnShow()
    {
        Ins = this;
        isSkip = false;
        skipRewardButton?.SetActive(false);
        rewardAdsButton?.SetActive(false);
        claimRewardButton?.SetActive(false);
        if (animtionControl is not null) animtionControl.Show = true;
        RandomReward();
        closingPopup = true;
        base.OnShow();
    }

    private void RandomReward()
    {
        if (Core is not { } core) return;
        core.RandomReward();
        var counts = core.m_boosterRewardStackCount;
        var shown = 0;
        for (var i = 0; i < lsGifts.Count; i++)
        {
            var count = i < counts.Length ? counts[i] : 0;
            lsGifts[i].SceneObject.SetActive(count > 0);
            if (count > 0) { lsGifts[i].UpdateText(count); shown++; }
        }
        // The kinds drawn stand side by side in the middle.
        var slot = 0;
        foreach (var gift in lsGifts)
        {
            if (!gift.SceneObject.ActiveSelf || gift.SceneObject.Transform is not RectLayout rect) continue;
            rect.AnchoredPosition = new Vector2((slot++ - (shown - 1) / 2f) * GiftSpacing, rect.AnchoredPosition.Y);
        }
    }

    private const float GiftSpacing = 190;

    /// <summary>The end of the chest's show: the ad control only while a rewarded ad is ready, the skip control 2 s later.</summary>
    public void ShowButtons()
    {
        if (!closingPopup) return;
        rewardAdsButton?.SetActive(Ads.IsAvailable(AdsType.REWARDED));
        skipRewardButton?.SetActive(false);
        AfterRealSeconds(SkipDelay, () => { if (closingPopup) skipRewardButton?.SetActive(true); });
    }

    /// <summary>The chest's rewarded ad has paid out: the chest opens and its claim control shows once it has.</summary>
    public void GetReward()
    {
        if (!closingPopup) return;
        CoreHandler.DoAction(GameActions.WatchAds(), 1);
        rewardAdsButton?.SetActive(false);
        skipRewardButton?.SetActive(false);
        if (animtionControl is not null) animtionControl.Open = true;
        AfterRealSeconds(RewardAnimtionControl.OpenLength, () => { if (closingPopup) claimRewardButton?.SetActive(true); });
    }

    public void ClaimReward()
    {
        if (!closingPopup) return;
        isSkip = false;
        claimRewardButton?.SetActive(false);
        if (animtionControl is not null) animtionControl.Close = true;
        else CloseChestDone();
    }

    public void SkipReward()
    {
        if (!closingPopup) return;
        rewardAdsButton?.SetActive(false);
        skipRewardButton?.SetActive(false);
        isSkip = true;
        CloseChestDone();
        TrackingManager.SendEvent("lost_this_chest");
    }

    /// <summary>The chest has closed (or was skipped): the popup hides once and the cards go, or not, to the boosters.</summary>
    public void CloseChestDone()
    {
        if (!closingPopup) return;
        closingPopup = false;
        Hide();
        if (Core is not { } core) return;
        if (isSkip) core.SkipGetRewardBooster();
        else core.ClaimRewardList();
    }

    private void WatchAd()
    {
        if (!Ads.IsAvailable(AdsType.REWARDED)) { rewardAdsButton?.SetActive(false); return; }
        Ads.ShowRewardAds(AdPlacement, paid => { if (paid && IsAlive) GetReward(); });
    }

    public static readonly string[] BoosterPictures = { "boosters/tap", "boosters/attack", "boosters/coin", "boosters/speed" };

    public static void Build(Popup popup)
    {
        var screen = popup.AddComponent<RewardPopup>();
        var frame = Frame(popup, KitStyle.Grape, new Vector2(KitStyle.PopupSize.X, 1060), "Booster chest");
        var o = frame.SceneObject;
        var chest = Picture(o, "Chest", "chest/closed", new Vector2(0.5f, 1), new Vector2(0, -340), 300);
        screen.animtionControl = chest.SceneObject.AddComponent<RewardAnimtionControl>();
        screen.animtionControl.closedPicture = chest.Picture;
        screen.animtionControl.openPicture = Pictures.Exists("chest/open") ? Pictures.Load("chest/open", 300, 300) : null;
        for (var i = 0; i < BoosterPictures.Length; i++)
        {
            var slot = KitArt.Place(KitArt.Panel(o, "Gift " + i, KitStyle.Paper), new Vector2(0.5f, 0), new Vector2((i - 1.5f) * GiftSpacing, 460), new Vector2(170, 190));
            Picture(slot.SceneObject, "Icon", BoosterPictures[i], new Vector2(0.5f, 1), new Vector2(0, -70), 110);
            var count = Text(slot.SceneObject, "Count", new Vector2(0.5f, 0), new Vector2(0, 35), new Vector2(160, 60), KitStyle.BodySize, KitStyle.Ink);
            var gift = slot.SceneObject.AddComponent<RewardGiftItem>();
            gift.numItemText = count;
            screen.lsGifts.Add(gift);
        }
        var wide = new Vector2(600, 130);
        screen.rewardAdsButton = Button(o, "Watch ad", "Open with an ad", KitStyle.Grass, new Vector2(0.5f, 0), new Vector2(0, 270), wide, screen.WatchAd).SceneObject;
        screen.claimRewardButton = Button(o, "Claim", "Claim", KitStyle.Grass, new Vector2(0.5f, 0), new Vector2(0, 270), wide, screen.ClaimReward).SceneObject;
        screen.skipRewardButton = Button(o, "Skip", "No, thanks", KitStyle.Paper, new Vector2(0.5f, 0), new Vector2(0, 110), KitStyle.SmallButtonSize, screen.SkipReward).SceneObject;
    }
}

/// <summary>One booster kind of the chest and how many cards of it the chest holds.</summary>
public sealed class RewardGiftItem : Component
{
    public Label? numItemText;

    public void UpdateText(int value)
    {
        if (numItemText is not null) numItemText.Text = "X" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The chest's animator and its clip-end events. A clip whose end event does not arrive (an animator without the
/// chest's clips, say) is not waited for: its event is raised once the clip's length has passed.
/// </summary>
public sealed class RewardAnimtionControl : Component
{
    public const float ShowLength = 0.6f;
    public const float OpenLength = 0.5f;
    public const float CloseLength = 0.5f;
    // Past a clip's end before its event counts as missing.
    public const float Grace = 0.1f;

    public Animator? anim;
    public Picture? closedPicture;
    public Picture? openPicture;
    public Action OnDoneShowAnimationHandle = static () => { };
    public Action OnDoneAnimationHandle = static () => { };
    private int _showId, _openId, _closeId;
    private float _waitShow = -1, _waitClose = -1;

    protected override void Awake()
    {
        _showId = Animator.ParameterId("Show");
        _openId = Animator.ParameterId("Open");
        _closeId = Animator.ParameterId("Close");
        anim = GetComponent<Animator>() ?? AddComponent<Animator>();
        if (!anim.HasController) anim.Controller = ChestController();
        anim.Unscaled = true;
    }

    public bool Show { set { if (!value) return; SetPicture(closedPicture); anim?.SetTrigger(_showId); _waitShow = ShowLength + Grace; } }
    public bool Open { set { if (!value) return; SetPicture(openPicture); anim?.SetTrigger(_openId); } }
    public bool Close { set { if (!value) return; anim?.SetTrigger(_closeId); _waitClose = OpenLength + CloseLength + Grace; } }

    /// <summary>The end of the show clip (an animation event).</summary>
    public void DoneShowAnimation()
    {
        if (_waitShow < 0) return;
        _waitShow = -1;
        OnDoneShowAnimationHandle();
    }

    /// <summary>The end of the close clip (an animation event).</summary>
    public void DoneAnimtion()
    {
        if (_waitClose < 0) return;
        _waitClose = -1;
        OnDoneAnimationHandle();
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_waitShow >= 0 && (_waitShow -= dt) < 0)
        {
            _waitShow = 0;
            DoneShowAnimation();
        }
        if (_waitClose >= 0 && (_waitClose -= dt) < 0)
        {
            _waitClose = 0;
            DoneAnimtion();
        }
    }

    private void SetPicture(Picture? picture)
    {
        if (picture is not null && GetComponent<Image>() is { } image) image.Picture = picture;
    }

    /// <summary>Hidden → Show on "Show" (ends with "DoneShowAnimation") → Shown → Open on "Open" → Close on "Close" (ends with "DoneAnimtion") → Hidden.</summary>
    public static AnimatorController ChestController()
    {
        var c = new AnimatorController().AddTrigger("Show").AddTrigger("Open").AddTrigger("Close");
        c.AddState("Hidden", new AnimationClip("Hidden").Scale("", Vector2.Zero, Vector2.Zero, 0, 0));
        c.AddState("Show", new AnimationClip("Show", ShowLength).Scale("", Vector2.Zero, Vector2.One, 0, ShowLength, Ease.OutBack).OnEnd("DoneShowAnimation"));
        c.AddState("Shown", new AnimationClip("Idle", 1.2f, loop: true)
            .Scale("", Vector2.One, new Vector2(1.04f, 0.97f), 0, 0.6f, Ease.InOutSine)
            .Scale("", new Vector2(1.04f, 0.97f), Vector2.One, 0.6f, 0.6f, Ease.InOutSine));
        c.AddState("Open", new AnimationClip("Open", OpenLength).Scale("", new Vector2(1.2f, 0.85f), Vector2.One, 0, OpenLength, Ease.OutBack));
        c.AddState("Opened", new AnimationClip("Opened").Scale("", Vector2.One, Vector2.One, 0, 0));
        c.AddState("Close", new AnimationClip("Close", CloseLength).Scale("", Vector2.One, Vector2.Zero, 0, CloseLength, Ease.InBack).OnEnd("DoneAnimtion"));
        c.AddTransition("Hidden", "Show").OnTrigger("Show");
        c.AddTransition("Show", "Shown").AfterEnd();
        c.AddTransition("Shown", "Open").OnTrigger("Open");
        c.AddTransition("Open", "Opened").AfterEnd();
        c.AddTransition("Opened", "Close").OnTrigger("Close");
        c.AddTransition("Close", "Hidden").AfterEnd();
        return c;
    }
}
