namespace tevro.tracking;

/// <summary>Names of the framework's analytics events and their parameter keys.</summary>
public static class TrackingConstants
{
    public const string kBootStep = "boot_step";
    public const string kBootCompleted = "boot_completed";
    public const string kStep = "step";
    public const string kEnterView = "enter_view";
    public const string kView = "view";
    public const string kEarnVirtualCurrency = "earn_virtual_currency";
    public const string kSpendVirtualCurrency = "spend_virtual_currency";
    public const string kValue = "value";
    public const string kVirtualCurrencyName = "virtual_currency_name";
    public const string kSource = "source";
    public const string kItemName = "item_name";
    public const string kDayPlayed = "day_play";
    public const string kDay = "day";
    public const string kBtnClick = "btn_click";
    public const string kCategory = "category";
    public const string kName = "name";
    public const string kTutorialBegin = "tutorial_begin";
    public const string kTutorialComplete = "tutorial_complete";
    public const string kTutorialSkip = "tutorial_skip";
    public const string kTutorialStep = "tutorial_step";
    public const string kTutorialId = "tutorial_id";
    public const string kLevelStart = "level_start";
    public const string kLevel = "level";
    public const string kLevelMode = "level_mode";
    public const string kAttemptNum = "attempt_num";
    public const string kLevelScore = "level_score";
    public const string kAuthRequired = "auth_required";
    public const string kAuthSuccess = "auth_success";
    public const string kAuthFailed = "auth_failed";
    /// <summary>Preference key of the count of new-day logins; never reset.</summary>
    public const string kPlayedDayKey = "vuzuvocore_played_day";
}
