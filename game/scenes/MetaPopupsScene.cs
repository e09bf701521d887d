using tevro;
using tevro.engine;

/// <summary>The game scene with one of the popups around the board opened over it, to look at: "meta-" and the popup's name.</summary>
public static class MetaPopupsScene
{
    public const string Prefix = "meta-";

    private static readonly (string Name, Func<object?> Show)[] Popups =
    {
        (PopupTable.CollectGold, () => CollectGoldPopup.Show(1200, 300)),
        (PopupTable.Resume, () => ResumePopup.Show(45000)),
        (PopupTable.DailyLogin, () => DailyLoginPopup.Show(false)),
        (PopupTable.NoInternet, () => NoInternetPopup.Show()),
        (PopupTable.QuestPopup, () => QuestPopup.Show()),
        (PopupTable.Rating, () => RatingPopup.Show()),
        (PopupTable.Setting, () => SettingPopup.Show()),
        (PopupTable.ShopStatus, () => ShopStatusPopup.Show("Purchase Success!\nYou have received x5 Tap Boost Item.")),
    };

    public static void Register()
    {
        // Through the boot, as the game starts: the login fills the quests and the day's gift.
        foreach (var (name, show) in Popups)
        {
            var played = Prefix + "play-" + name;
            SceneManager.Register(Prefix + name, _ => BootScene.Build(played));
            SceneManager.Register(played, _ =>
            {
                MainScene.Build();
                new SceneObject("Opener").AddComponent<Opener>().show = show;
            });
        }
    }

    /// <summary>Opens its popup once the game has started under it.</summary>
    private sealed class Opener : Component
    {
        public Func<object?> show = static () => null;
        private float _in = 0.5f;

        protected override void Update()
        {
            if (_in < 0) return;
            _in -= Time.UnscaledDeltaTime;
            if (_in < 0) show();
        }
    }
}
