using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>One day of the login calendar: its gift, and whether it is claimed or today's.</summary>
public sealed class DailyRewardItem : Component
{
    public SceneObject? highlight;
    public SceneObject? unclaimed;
    public LocalizedLabel? valueText;
    public SceneObject? rewardIcon;
    public DailyLoginConfig? dayConfig;

    /// <summary>What a Money day pays: the idle rate, or its own sum.</summary>
    public static BigNumber Money(DailyLoginConfig config) =>
        config.isTotalDamageMoney ? GameManager.Live?.TotalDamage ?? BigNumber.Zero : BigNumber.ParseOrZero(config.moneyValue);

    /// <summary>Side of the day's picture in the cell.</summary>
    public const float IconSize = 96;

    /// <summary>The day's picture in both looks: unclaimed in full colour, claimed faded under the tick.</summary>
    public Image? dayImage;
    public Image? claimedImage;

    public void Setup(DailyLoginConfig config)
    {
        dayConfig = config;
        var picture = DayPicture(config.icon);
        if (dayImage is not null) dayImage.Picture = picture;
        if (claimedImage is not null) claimedImage.Picture = picture;
        valueText?.Set(config.type switch
        {
            DailyLoginType.Item => "x" + config.itemValue,
            DailyLoginType.Money => "+ " + Money(config).ToShortString(),
            _ => "",
        });
    }

    /// <summary>The day's own picture fitted in the cell's square at its own shape (cars are tall), or none.</summary>
    public static Picture? DayPicture(string icon)
    {
        if (icon.Length == 0 || !Pictures.Exists(icon)) return null;
        var own = Pictures.Load(icon);
        var k = IconSize / Math.Max(own.Width, own.Height);
        return Pictures.Load(icon, Math.Max(1, (int)MathF.Round(own.Width * k)), Math.Max(1, (int)MathF.Round(own.Height * k)));
    }

    public void MarkClaimed()
    {
        rewardIcon?.SetActive(true);
        unclaimed?.SetActive(false);
    }
}

/// <summary>
/// The seven-day login calendar. Claiming grants today's gift (boosted after a rewarded ad) and moves the day
/// pointer on; opened to look only, it offers no claim.
/// </summary>
public sealed class DailyLoginPopup : MetaPopup<DailyLoginPopup>
{
    public SceneObject? claimBtn;
    public SceneObject? closeBtn;
    public SceneObject? boostBtn;
    public LocalizedLabel? rewardAdsButtonText;
    public List<DailyRewardItem> lsReward = new();
    public bool isShow;
    public int boostMultiplier = 2;
    public int loginDay;
    public List<DailyLoginConfig> configs = new();
    private bool _claimed;

    public static DailyLoginPopup? Show(bool isShow) => ShowOnce(PopupTable.DailyLogin, isShow);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) isShow = (bool)@params[0]; }

    /// <summary>Today's cell; false once every day of the week is claimed.</summary>
    private bool HasToday => loginDay >= 0 && loginDay < lsReward.Count && loginDay < configs.Count;

    public override void OnShow()
    {
        base.OnShow();
        boostMultiplier = GameConfig.Ins?.boostMultiplier ?? 2;
        loginDay = UserSaveData.Ins?.dayClaimLoginReward ?? 0;
        configs = GameConfig.Ins?.lsDailyLoginConfig ?? new List<DailyLoginConfig>();
        _claimed = false;
        for (var i = 0; i < lsReward.Count; i++)
        {
            var cell = lsReward[i];
            cell.highlight?.SetActive(false);
            cell.rewardIcon?.SetActive(false);
            cell.unclaimed?.SetActive(true);
            if (i < configs.Count) cell.Setup(configs[i]);
            if (i < loginDay) cell.MarkClaimed();
        }
        // After the seventh claim the pointer is past the last cell: nothing to highlight or claim.
        var claimable = !isShow && HasToday;
        if (HasToday) lsReward[loginDay].highlight?.SetActive(true);
        claimBtn?.SetActive(claimable);
        boostBtn?.SetActive(claimable && RewardedReady);
        closeBtn?.SetActive(!claimable);
        rewardAdsButtonText?.Set("Claim X{0}", boostMultiplier);
    }

    public void ClaimReward(bool boost)
    {
        if (_claimed || isShow || !HasToday) return;
        _claimed = true;
        Hide();
        Core?.OnHideDailyPopup();
        lsReward[loginDay].MarkClaimed();
        Grant(configs[loginDay], boost ? boostMultiplier : 1);
        if (boost) CoreHandler.DoAction(GameActions.WatchAds(), 1);
        if (UserSaveData.Ins is { } save && save.dayClaimLoginReward != save.nextdayClaimLoginReward)
        {
            save.dayClaimLoginReward = save.nextdayClaimLoginReward;
            save.Save();
        }
    }

    private static void Grant(DailyLoginConfig day, int times)
    {
        if (Core is not { } core) return;
        switch (day.type)
        {
            case DailyLoginType.Car:
                core.OnBuyCar(day.carID, BigNumber.Zero);
                break;
            case DailyLoginType.Item when day.itemType is >= 0 and < BoosterType.Count:
                core.BoosterStackCount[(int)day.itemType] += day.itemValue * times;
                core.SaveProfile(false);
                break;
            case DailyLoginType.Money:
                core.GainGold(DailyRewardItem.Money(day) * times);
                break;
        }
    }

    public void Click_Claim()
    {
        if (_claimed) return;
        ClaimReward(false);
        if (_claimed) InterstitialAfterCollect(checkTutorial: false);
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Orange, new Vector2(KitStyle.PopupSize.X, 1100), "Daily gift");
        screen.closeBtn = close.SceneObject;
        close.OnClick.AddListener(screen.Hide);
        var cell = new Vector2(240, 250);
        for (var i = 0; i < 7; i++)
        {
            // Six days in two rows of three, the seventh wide below them.
            var row = i / 3;
            var wide = i == 6;
            var size = wide ? new Vector2(760, 200) : cell;
            var at = wide ? new Vector2(0, -800) : new Vector2((i % 3 - 1) * 260, -290 - row * 270);
            var box = KitArt.Place(KitArt.Panel(frame.SceneObject, "Day " + (i + 1), KitStyle.Paper), Top, at, size);
            var item = box.SceneObject.AddComponent<DailyRewardItem>();
            // Today's cell glows: a flat sun-coloured fill inside its frame.
            var glow = KitArt.Place(RectLayout.Create("Highlight", box.SceneObject), Middle, new Vector2(0, 4), size + new Vector2(-24, -32));
            var fill = glow.SceneObject.AddComponent<Image>();
            fill.Color = KitStyle.Sun;
            fill.PointerTarget = false;
            item.highlight = glow.SceneObject;
            Line(box.SceneObject, "Day", Top, new Vector2(0, -40), new Vector2(size.X, 60), KitStyle.SmallSize, KitStyle.Ink).Set("Day {0}", i + 1);
            // The wide cell is lower than it is wide: its picture sits below the day's name.
            var iconAt = new Vector2(0, wide ? -22 : 4);
            (item.unclaimed, item.dayImage) = DayIcon(box.SceneObject, "Gift", iconAt, Color.White);
            (item.rewardIcon, item.claimedImage) = DayIcon(box.SceneObject, "Claimed", iconAt, Color.White.WithAlpha(0.45f));
            var tick = KitArt.Icon(item.rewardIcon, "icons/check", 64, static s => s.Add(ShapePart.Circle(Vector2.Zero, 40, KitStyle.Grass)));
            KitArt.Place(tick, new Vector2(1, 0), new Vector2(-8, 8), new Vector2(64, 64));
            item.valueText = Line(box.SceneObject, "Value", Bottom, new Vector2(0, 40), new Vector2(size.X, 60), KitStyle.SmallSize, KitStyle.Ink);
            screen.lsReward.Add(item);
        }
        var boost = screen.RewardedAnswer(frame.SceneObject, "Claim X{0}", new Vector2(-215, 90), AdPlacements.DailyGift, () => screen.ClaimReward(true));
        screen.boostBtn = boost.SceneObject;
        screen.rewardAdsButtonText = boost.Label!.GetComponent<LocalizedLabel>();
        screen.claimBtn = Answer(frame.SceneObject, "Claim", "Claim", KitStyle.Sky, Bottom, new Vector2(215, 90), KitStyle.SmallButtonSize, screen.Click_Claim).SceneObject;
    }

    private static (SceneObject node, Image image) DayIcon(SceneObject cell, string name, Vector2 at, Color tint)
    {
        var rect = KitArt.Place(RectLayout.Create(name, cell), new Vector2(0.5f), at, new Vector2(DailyRewardItem.IconSize));
        var image = rect.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.PointerTarget = false;
        image.Color = tint;
        return (rect.SceneObject, image);
    }
}
