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

    protected override void OnStep()
    {
        // Only the player's two switches; the in-game effects keep their level.
        if (!UserData.MusicOn) MixerVolume.ToMute(MixerVolume.MusicParam, 0);
        if (!UserData.SfxOn) MixerVolume.ToMute(MixerVolume.SfxParam, 0);
        if (Game.Current is { } game)
        {
            var kit = UIKit.For(game);
            // A later boot run hooks the same handler once.
            kit.ButtonAction -= OnKitButton;
            kit.ButtonAction += OnKitButton;
            kit.Popups.LoadDatabase();
        }
        GameSocial.CheckRewardByInviteLink();
        GameUpdator.Ins?.CheckForUpdate();
        Log.Info($"UpdatePostLogin - music {(UserData.MusicOn ? "on" : "muted")}, sound effects {(UserData.SfxOn ? "on" : "muted")}; invite and update checks started");
        Complete();
    }

    private static void OnKitButton(KitButton button, ButtonBehavior behaviour) => OnButtonAction(button.Category, button.ButtonName, (int)behaviour);

    /// <summary>Reports a click of a button outside the "General" category to analytics; other actions and general buttons are not reported.</summary>
    public static void OnButtonAction(string category, string name, int behaviour)
    {
        if (behaviour != kClickBehaviour || category == kGeneralCategory) return;
        TrackingManager.OnButtonClick(category, name);
    }

    public override string ToString() => "Update Post Login";
}
