using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>The game scene with one of the popups around the board opened over it, to look at: "meta-" and the popup's name.</summary>
public static class MetaPopupsScene
{
    public const string Prefix = "meta-";

    private static readonly (string Name, Func<object?> Show, Action? Player)[] Popups =
    {
        (PopupTable.CollectGold, () => CollectGoldPopup.Show(1200, 300), null),
        (PopupTable.Resume, () => ResumePopup.Show(45000), null),
        (PopupTable.DailyLogin, () => DailyLoginPopup.Show(false), null),
        (PopupTable.NoInternet, () => NoInternetPopup.Show(), null),
        (PopupTable.QuestPopup, () => QuestPopup.Show(), PastTheQuestButton),
        (PopupTable.Rating, () => RatingPopup.Show(), null),
        (PopupTable.Setting, () => SettingPopup.Show(), null),
        (PopupTable.ShopStatus, () => ShopStatusPopup.Show("Purchase Success!\nYou have received x5 Tap Boost Item."), null),
    };

    /// <summary>The level of the player the quests are shown to when the stored one has not reached their button.</summary>
    public const int QuestPlayerLevel = MainGameView.MetaButtonsAfterLevel + 2;

    public const string Shop = Prefix + "Shop";

    public static void Register()
    {
        SceneManager.Register(Shop, _ => BootScene.Build(Prefix + "play-Shop"));
        SceneManager.Register(Prefix + "play-Shop", _ =>
        {
            GameTutorials.SkipAll();
            MainScene.Build();
            ShopPanel();
        });
        // Through the boot, as the game starts: the login fills the quests and the day's gift.
        foreach (var (name, show, player) in Popups)
        {
            var played = Prefix + "play-" + name;
            SceneManager.Register(Prefix + name, _ => BootScene.Build(played));
            SceneManager.Register(played, _ =>
            {
                GameTutorials.SkipAll();
                player?.Invoke();
                MainScene.Build();
                new SceneObject("Opener").AddComponent<Opener>().show = show;
            });
        }
    }

    /// <summary>
    /// The quests' button shows only past level 10, and each quest pays the idle income of the cars owned, so a
    /// new player would see quests worth nothing that the game never offers them. A stored player who has not
    /// reached the button is replaced by one who has, with the first car bought and the day's gift claimed.
    /// </summary>
    public static void PastTheQuestButton()
    {
        if (UserSaveData.Ins is not { } save) return;
        var cars = GameConfig.Ins?.lsBallConfig.Count ?? 8;
        if (GameProfile.Read(save.strProfile, cars) is { Level: > MainGameView.MetaButtonsAfterLevel }) return;
        var profile = GameProfile.New(cars);
        profile.Level = QuestPlayerLevel;
        if (profile.OwnCars.Count > 1) profile.OwnCars[1] = 3;
        save.strProfile = profile.ToJson(Time.UtcNow);
        (save.dayClaimLoginReward, save.loginDate) = (save.nextdayClaimLoginReward, Time.UtcNow);
        Log.Info($"MetaPopups - the quests are shown to a level {QuestPlayerLevel} player with the first car");
    }

    /// <summary>The game's three packs in a panel over the board, each with its buy button.</summary>
    private static void ShopPanel()
    {
        var canvas = new SceneObject("Shop").AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Views;
        canvas.AddComponent<CanvasScaler>();
        var panel = KitArt.Place(KitArt.Panel(canvas.SceneObject, "Packs", KitStyle.Cream), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 360));
        ShopItem.BuildEntries(panel.SceneObject, new Vector2(0, -45));
        // Shows the store's answer to the first pack at once, as a tap on its buy button would.
        var buyer = new SceneObject("Buyer").AddComponent<Opener>();
        buyer.wait = 3;
        buyer.show = () =>
        {
            panel.SceneObject.GetComponentInChildren<ShopItem>()?.OnBuy_Click();
            return null;
        };
    }

    /// <summary>Opens its popup once the game has started under it.</summary>
    private sealed class Opener : Component
    {
        public Func<object?> show = static () => null;
        public float wait = 0.5f;
        private float _waited;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _waited += Time.UnscaledDeltaTime;
            if (_waited < wait) return;
            _done = true;
            show();
        }
    }
}
