using tevro;

/// <summary>
/// The game's game-action ids, each equal to the id of the action record of the same meaning in the
/// game definitions, and their builders (the first argument as given, the others -1).
/// </summary>
public static class GameActions
{
    public const int kLoginDay = ActionDefinition.kLoginDay;
    public const int kUseCurrency = ActionDefinition.kUseCurrency;
    public const int kOpenChest = ActionDefinition.kOpenChest;
    public const int kCompleteQuestInGroup = ActionDefinition.kCompleteQuestInGroup;
    public const int kUpgradeSnake = 370223186;
    public const int kLevelUp = 824633624;
    public const int kBuySnake = 410037952;
    public const int kWatchAds = 1310245929;
    public const int kUseAnyItem = 145338199;
    public const int kUseX2DamageItem = 1486536719;
    public const int kUseTapBoostItem = 874084684;
    public const int kUseX2SpeedItem = 358932349;
    public const int kUseX2MoneyItem = 1375986995;
    public const int kCollectMoney = 1545067973;
    public const int kOpenQuest = 688870175;

    public static ActionData LoginDay() => Of(kLoginDay);
    public static ActionData UseCurrency(int currencyId) => Of(kUseCurrency, currencyId);
    public static ActionData OpenChest(int chestDetailId) => Of(kOpenChest, chestDetailId);
    public static ActionData CompleteQuestInGroup(int questGroupId) => Of(kCompleteQuestInGroup, questGroupId);
    public static ActionData UpgradeSnake() => Of(kUpgradeSnake);
    public static ActionData LevelUp() => Of(kLevelUp);
    public static ActionData BuySnake() => Of(kBuySnake);
    public static ActionData WatchAds() => Of(kWatchAds);
    public static ActionData UseAnyItem() => Of(kUseAnyItem);
    public static ActionData UseX2DamageItem() => Of(kUseX2DamageItem);
    public static ActionData UseTapBoostItem() => Of(kUseTapBoostItem);
    public static ActionData UseX2SpeedItem() => Of(kUseX2SpeedItem);
    public static ActionData UseX2MoneyItem() => Of(kUseX2MoneyItem);
    public static ActionData CollectMoney() => Of(kCollectMoney);
    public static ActionData OpenQuest() => Of(kOpenQuest);

    private static ActionData Of(int id, int arg1 = -1) => new(id, arg1, -1, -1);
}

/// <summary>The ids of the player properties the game reads, and accessors over the player's profile.</summary>
public static class UserProperty
{
    public const int kVip = UserPropertyDefinition.kVipId;
    public const int kLevel = 62259342;
    public const int kUserId = UserPropertyDefinition.kUserIdId;
    public const int kName = UserPropertyDefinition.kNameId;
    public const int kLanguage = UserPropertyDefinition.kLanguageId;

    public static int OfflineDay => UserData.OfflineDay;
    public static bool FirstLoginDay => UserData.FirstLoginDay;
    public static bool Linked { get => UserData.Linked; set => UserData.Linked = value; }
    public static bool MusicOn { get => UserData.MusicOn; set => UserData.MusicOn = value; }
    public static bool SfxOn { get => UserData.SfxOn; set => UserData.SfxOn = value; }
    public static bool HapticOn { get => UserData.HapticOn; set => UserData.HapticOn = value; }

    /// <summary>The VIP stat; the player is VIP when it is not 0.</summary>
    public static StatValue Vip { get => UserData.Stat(kVip); set => UserData.SetStat(kVip, value); }
    /// <summary>The player-level stat.</summary>
    public static StatValue Level { get => UserData.Stat(kLevel); set => UserData.SetStat(kLevel, value); }

    public static string? UserId { get => UserData.UserId; set => UserData.UserId = value; }
    public static string? Name { get => UserData.UserName; set => UserData.UserName = value; }
    public static string? Language { get => UserData.Language; set => UserData.Language = value; }
}
