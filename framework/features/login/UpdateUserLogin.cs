using tevro.engine;

namespace tevro;

/// <summary>
/// The boot step of the core handler: its initialisation and the run's first login. A login that fails is
/// logged and the step still completes, so the boot goes on with the player's local state.
/// </summary>
public class UpdateUserLogin : BootStep
{
    protected override void OnStep() => _ = Login();

    private async Task Login()
    {
        try
        {
            var handler = CoreHandler.Ins ?? throw new InvalidOperationException("the core handler is not available");
            handler.Init();
            await handler.DoLogin();
            Log.Info(UserData.FirstLoginDay
                ? $"UpdateUserLogin - new login day {UserData.LoginDay} ({UserData.OfflineDay} days away)"
                : "UpdateUserLogin - logged in on the same day");
        }
        catch (Exception ex)
        {
            Log.Error($"UpdateUserLogin - the login failed ({ex.Message}); the boot goes on with the player's local state");
        }
        Complete();
    }

    public override string ToString() => "Update User Login";
}
