namespace tevro;

/// <summary>
/// Game actions that the player's data causes (opening a chest), handed up to the progression features
/// that count them; the data floor knows no feature. The boot composition connects <see cref="Done"/>.
/// </summary>
public static class GameActionReports
{
    public static event Action<ActionData, long>? Done;

    public static void Report(ActionData action, long value = 1) => Done?.Invoke(action, value);
}
