using tevro.engine;
using tevro.tracking;

namespace tevro;

/// <summary>
/// The last boot step: mutes what the player switched off, tracks button clicks, loads the popup database,
/// and starts the invite-reward and update checks without waiting for them.
/// </summary>
public class UpdatePostLogin : BootStep
{
    public const string kGeneralCategory = "General";
    /// <summary>The kit's click behaviour: the first value of its behaviour enumeration.</summary>
    public const int kClickBehaviour = 0;

    /// <summary>The UI kit's button event and popup database, on the game; none until the kit connects itself.</summary>
    public static IUIKitHooks? UIKit
    {
        get => GameServices.Current.Find<IUIKitHooks>();
        set
        {
            if (value is null) GameServices.Current.Remove<IUIKitHooks>();
            else GameServices.Current.Set(value);
        }
    }

    protected override void OnStep()
    {
        // Only the player's two switches; the in-game effects keep their level.
        if (!UserData.MusicOn) MixerVolume.ToMute(MixerVolume.MusicParam, 0);
        if (!UserData.SfxOn) MixerVolume.ToMute(MixerVolume.SfxParam, 0);
        if (UIKit is { } kit)
        {
            // A later boot run hooks the same handler once.
            kit.ButtonAction -= OnButtonAction;
            kit.ButtonAction += OnButtonAction;
            kit.LoadPopupDatabase();
        }
        else Log.Warning("UpdatePostLogin - no UI kit is connected: button clicks are not tracked and no popup database is loaded");
        GameSocial.CheckRewardByInviteLink();
        GameUpdator.Ins?.CheckForUpdate();
        Log.Info($"UpdatePostLogin - music {(UserData.MusicOn ? "on" : "muted")}, sound effects {(UserData.SfxOn ? "on" : "muted")}; invite and update checks started");
        Complete();
    }

    /// <summary>Reports a click of a button outside the "General" category to analytics; other actions and general buttons are not reported.</summary>
    public static void OnButtonAction(string category, string name, int behaviour)
    {
        if (behaviour != kClickBehaviour || category == kGeneralCategory) return;
        TrackingManager.OnButtonClick(category, name);
    }

    public override string ToString() => "Update Post Login";
}
