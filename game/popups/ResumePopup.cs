using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>Gold earned while away; collecting it lets the board go on. Decorative heads bounce behind the sum.</summary>
public sealed class ResumePopup : MetaPopup<ResumePopup>
{
    public SceneObjectPool? m_activeBodyPools;
    public LocalizedLabel? m_earnedText;
    public LocalizedLabel? rewardAdsButtonText;
    public SceneObject? rewardAdsButton;
    public List<BallUIController> lsSnake = new();
    public BigNumber m_gold;
    public int boostMultiplier = 2;
    /// <summary>Decorative heads thrown behind the popup while it shows.</summary>
    public int headCount = 3;

    public static ResumePopup? Show(BigNumber gold) => ShowOnce(PopupTable.Resume, gold);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1) && @params[0] is BigNumber gold) m_gold = gold; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var head in lsSnake) head.m_activeBodyPools = m_activeBodyPools;
    }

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

    // The player's first cars bounce on the board behind the sum, on their own layer: they hit no board head.
    private void ThrowHeads(GameManager core)
    {
        if (core.m_mapHolder is not { } board) return;
        for (var i = 0; i < headCount; i++)
        {
            var o = new SceneObject("Popup head " + i, board.SceneObject) { Layer = BoardBuilder.PopupHeadLayer };
            o.Transform.LocalPosition = new Vector2((i - 1) * 120, -200);
            var body = o.AddComponent<PhysicsBody>();
            body.GravityScale = 0;
            body.FixedRotation = true;
            o.AddComponent<CircleCollider>().Material = new PhysicsMaterial(0, 1);
            var picture = new SceneObject("Image", o);
            var image = picture.AddComponent<SpriteDrawer>();
            var (name, size) = core.Config.HeadPicture(false, i + 1, 1);
            image.Picture = Pictures.Load(name, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
            image.Size = size;
            image.SortingLayerName = BoardBuilder.Popup;
            var head = o.AddComponent<BallUIController>();
            head.rd2D = body;
            head.snakeHead = picture.Transform;
            head.m_image = image;
            head.m_activeBodyPools = m_activeBodyPools;
            lsSnake.Add(head);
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

    public void OnBoostClicked() =>
        tevro.ads.Ads.ShowRewardAds(ok => { if (ok && Popup.State == PopupState.Shown) CollectOffineBoost(); });

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Sun, new Vector2(KitStyle.PopupSize.X, 760), "Welcome back");
        close.SceneObject.SetActive(false);
        Line(frame.SceneObject, "Away", Top, new Vector2(0, -230), new Vector2(760, 80), KitStyle.BodySize, KitStyle.Ink).Set("While you were away");
        screen.m_earnedText = Line(frame.SceneObject, "Earned", Middle, new Vector2(0, 40), new Vector2(700, 130), KitStyle.TitleSize, KitStyle.Ink);
        var boost = Answer(frame.SceneObject, "Boost", "Claim X{0}", KitStyle.Grass, Bottom, new Vector2(-215, 110), KitStyle.SmallButtonSize, screen.OnBoostClicked);
        screen.rewardAdsButton = boost.SceneObject;
        screen.rewardAdsButtonText = boost.Label!.GetComponent<LocalizedLabel>();
        Answer(frame.SceneObject, "Collect", "Collect", KitStyle.Sky, Bottom, new Vector2(215, 110), KitStyle.SmallButtonSize, screen.CollectOffine);
    }
}
