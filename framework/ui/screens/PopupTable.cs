namespace tevro;

/// <summary>One popup any code shows by name: its class, the parameter types by position and its queue mode.</summary>
public sealed record PopupEntry(string Name, string ClassName, PopupShowMethod Mode, params Type[] Parameters);

/// <summary>The popups shown by name and what each expects; a popup's static Show packs its arguments in this order.</summary>
public static class PopupTable
{
    public const string NormalLevelUp = "NormalLevelUp";
    public const string BossLevelUp = "BossLevelUp";
    public const string LevelUpReward = "LevelUpReward";
    public const string ClaimLevelUpReward = "ClaimLevelUpReward";
    public const string Reward = "Reward";
    public const string Lose = "Lose";
    public const string LoadingPopup = "LoadingPopup";
    public const string CollectGold = "CollectGold";
    public const string Resume = "Resume";
    public const string DailyLogin = "DailyLogin";
    public const string NoInternet = "NoInternet";
    public const string QuestPopup = "QuestPopup";
    public const string Rating = "Rating";
    public const string Setting = "Setting";
    public const string ShopStatus = "ShopStatus";
    public const string UnlockItem = "UnlockItem";
    public const string Evolution = "Evolution";
    public const string BuyTruckWarning = "BuyTruckWarning";
    public const string CarBook = "CarBook";
    public const string SignInByEmail = "SignInByEmail";
    public const string CreateAccount = "CreateAccount";
    public const string ForgotPasswordPopup = "ForgotPasswordPopup";
    public const string ChangePassword = "ChangePassword";
    public const string Info = "Info";

    /// <summary>Big numbers and pictures are passed as objects of their own types; the table names them by role.</summary>
    public static readonly Type BigNumber = typeof(object);
    public static readonly Type Picture = typeof(object);

    public static IReadOnlyList<PopupEntry> Entries { get; } = new PopupEntry[]
    {
        new(NormalLevelUp, "NormalLevelUpPopup", PopupShowMethod.QUEUE, typeof(int)),
        new(BossLevelUp, "BossLevelUpPopup", PopupShowMethod.QUEUE, typeof(int)),
        new(LevelUpReward, "LevelUpRewardPopup", PopupShowMethod.QUEUE, typeof(int)),
        new(ClaimLevelUpReward, "ClaimLevelUpRewardPopup", PopupShowMethod.QUEUE, typeof(int), BigNumber, typeof(bool)),
        new(Reward, "RewardPopup", PopupShowMethod.QUEUE, typeof(bool)),
        new(Lose, "LosePopup", PopupShowMethod.QUEUE, Picture),
        new(LoadingPopup, "LoadingPopup", PopupShowMethod.QUEUE),
        new(CollectGold, "CollectGoldPopup", PopupShowMethod.QUEUE, BigNumber, BigNumber),
        new(Resume, "ResumePopup", PopupShowMethod.QUEUE, BigNumber),
        new(DailyLogin, "DailyLoginPopup", PopupShowMethod.QUEUE, typeof(bool)),
        new(NoInternet, "NoInternetPopup", PopupShowMethod.QUEUE),
        new(QuestPopup, "QuestPopup", PopupShowMethod.QUEUE),
        new(Rating, "RatingPopup", PopupShowMethod.QUEUE),
        new(Setting, "SettingPopup", PopupShowMethod.QUEUE),
        new(ShopStatus, "ShopStatusPopup", PopupShowMethod.QUEUE, typeof(string)),
        new(UnlockItem, "UnlockItemPopup", PopupShowMethod.QUEUE, typeof(int)),
        new(Evolution, "EvolutionPopup", PopupShowMethod.QUEUE, typeof(int), typeof(int), typeof(bool)),
        new(BuyTruckWarning, "BuyTruckWarningPopup", PopupShowMethod.QUEUE, typeof(int), BigNumber),
        new(CarBook, "CarBookPopup", PopupShowMethod.QUEUE),
        new(SignInByEmail, "SignInByEmailPopup", PopupShowMethod.NO_QUEUE),
        new(CreateAccount, "CreateAccountPopup", PopupShowMethod.NO_QUEUE),
        new(ForgotPasswordPopup, "ForgotPasswordPopup", PopupShowMethod.NO_QUEUE),
        new(ChangePassword, "ChangePasswordPopup", PopupShowMethod.NO_QUEUE),
        new(Info, "InfoPopup", PopupShowMethod.NO_QUEUE, typeof(string)),
    };

    public static PopupEntry? Find(string name)
    {
        foreach (var e in Entries)
            if (e.Name == name) return e;
        return null;
    }

    /// <summary>Whether the values fit the entry's parameters by count and type; the reason when they do not.</summary>
    public static bool Fits(PopupEntry entry, object[] values, out string reason)
    {
        reason = "";
        if (values.Length != entry.Parameters.Length)
        {
            reason = $"{entry.Name} takes {entry.Parameters.Length} parameter(s), got {values.Length}";
            return false;
        }
        for (var i = 0; i < values.Length; i++)
        {
            if (entry.Parameters[i] == typeof(object) || entry.Parameters[i].IsInstanceOfType(values[i])) continue;
            reason = $"{entry.Name} parameter {i} must be {entry.Parameters[i].Name}, got {values[i]?.GetType().Name ?? "null"}";
            return false;
        }
        return true;
    }
}
