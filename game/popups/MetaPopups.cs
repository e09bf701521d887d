/*
 * Links popup names to the Build methods that fill them, so that a popup shown by name finds its
 * builder; Register has to run before the first of these popups is shown.
 */
using tevro;
using tevro.engine;

/// <summary>Registers the popups around the board by name.</summary>
public static class MetaPopups
{
    public static void Register()
    {
        PopupDatabase.Register(PopupTable.CollectGold, CollectGoldPopup.Build);
        PopupDatabase.Register(PopupTable.Resume, ResumePopup.Build);
        PopupDatabase.Register(PopupTable.DailyLogin, DailyLoginPopup.Build);
        PopupDatabase.Register(PopupTable.NoInternet, NoInternetPopup.Build);
        PopupDatabase.Register(PopupTable.QuestPopup, QuestPopup.Build);
        PopupDatabase.Register(PopupTable.Rating, RatingPopup.Build);
        PopupDatabase.Register(PopupTable.Setting, SettingPopup.Build);
        PopupDatabase.Register(PopupTable.ShopStatus, ShopStatusPopup.Build);
        AccountPopups.Register();
        // Names the Toasts canvas explicitly, while the direct registrations above leave the
        // canvas to the default.
        PopupDatabase.Register(SaveNoticeToast.PopupName, SaveNoticeToast.Build, PopupCanvas.Toasts);
    }
}
