using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>Gold earned while away; collecting it lets the board go on. Decorative heads bounce in a pen behind the sum.</summary>
public sealed class ResumePopup : MetaPopup<ResumePopup>
{
    public SceneObjectPool? m_activeBodyPools;
    public LocalizedLabel? m_earnedText;
    public LocalizedLabel? rewardAdsButtonText;
    public SceneObject? rewardAdsButton;
    public List<FrameHead> lsSnake = new();
    /// <summary>The part of the frame the heads bounce in.</summary>
    public RectLayout? pen;
    public BigNumber m_gold;
    public int boostMultiplier = 2;
    /// <summary>Decorative heads thrown into the pen while it shows.</summary>
    public int headCount = 3;

    public static ResumePopup? Show(BigNumber gold) => ShowOnce(PopupTable.Resume, gold);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1) && @params[0] is BigNumber gold) m_gold = gold; }

    public override void OnShow()
    {
        base.OnShow();
        Ins = this;
        boostMultiplier = GameConfig.Ins?.boostMultiplier ?? 2;
        m_earnedText?.Set(m_gold.ToShortString());
        rewardAdsButtonText?.Set("Claim X{0}", boostMultiplier);
        rewardAdsButton?.SetActive(RewardedReady);
        if (Core is { } core)
        {
            core.WaitForCollectGold = true;
            ThrowHeads(core);
        }
    }

    public override void OnHide()
    {
        if (Core is { } core) core.WaitForCollectGold = false;
        foreach (var head in lsSnake) SceneObject.Destroy(head.SceneObject);
        lsSnake.Clear();
        base.OnHide();
    }

    // The player's own cars, then trucks, each at its level, drawn in the popup's own pen so the frame never hides them.
    private void ThrowHeads(GameManager core)
    {
        if (pen is null) return;
        var owned = new List<(bool truck, int id, int level)>();
        for (var id = 1; id < core.m_ownCars.Count; id++)
            if (core.m_ownCars[id] > 0) owned.Add((false, id, core.m_ownCars[id]));
        if (UserSaveData.Ins is { } save)
            foreach (var (id, level) in save.truckLevel.OrderBy(t => t.Key))
                if (level > 0) owned.Add((true, id, level));
        var count = Math.Min(headCount, owned.Count);
        // No vehicle yet: no empty pen either.
        pen.SceneObject.SetActive(count > 0);
        for (var i = 0; i < count; i++)
        {
            var (truck, id, level) = owned[i];
            var (name, _) = core.Config.HeadPicture(truck, id, level);
            lsSnake.Add(FrameHead.Create(pen.SceneObject, "Popup head " + i, name, new Vector2((i - (count - 1) / 2f) * 200, 0)));
        }
    }

    public void CollectOffine()
    {
        Core?.GainGold(m_gold);
        Hide();
        InterstitialAfterCollect(checkTutorial: false);
    }

    public void CollectOffineBoost()
    {
        CoreHandler.DoAction(GameActions.WatchAds(), 1);
        Core?.GainGold(m_gold * boostMultiplier);
        Hide();
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Sun, new Vector2(KitStyle.PopupSize.X, 860), "Welcome back");
        close.SceneObject.SetActive(false);
        Line(frame.SceneObject, "Away", Top, new Vector2(0, -220), new Vector2(760, 80), KitStyle.BodySize, KitStyle.Ink).Set("While you were away");
        // The heads drive in a pen of their own, above the amount, so they never cross it.
        screen.pen = KitArt.Place(KitArt.Panel(frame.SceneObject, "Pen", KitStyle.Paper), Bottom, new Vector2(0, 460), new Vector2(780, 240));
        screen.m_earnedText = Line(frame.SceneObject, "Earned", Bottom, new Vector2(0, 260), new Vector2(700, 120), KitStyle.TitleSize, KitStyle.Ink);
        var boost = screen.RewardedAnswer(frame.SceneObject, "Claim X{0}", new Vector2(-215, 110), AdPlacements.Offline, screen.CollectOffineBoost);
        screen.rewardAdsButton = boost.SceneObject;
        screen.rewardAdsButtonText = boost.Label!.GetComponent<LocalizedLabel>();
        Answer(frame.SceneObject, "Collect", "Collect", KitStyle.Sky, Bottom, new Vector2(215, 110), KitStyle.SmallButtonSize, screen.CollectOffine);
    }
}
