namespace tevro;

/// <summary>
/// The player's quests. For now it holds no quest: game actions and logins reach it and change nothing,
/// and a new day's update completes at once. The quests fill these calls in.
/// </summary>
public class UserQuest : BaseUserData
{
    public static UserQuest? Ins => LocalData.Get<UserQuest>();

    /// <summary>Advances the quests that the action matches by <paramref name="value"/>.</summary>
    public static void DoAction(ActionData action, long value = 1) => Ins?.Advance(action, value);

    protected virtual void Advance(ActionData action, long value) { }

    /// <summary>A login on the same day.</summary>
    public virtual void UpdateLogin() { }

    /// <summary>The first login of a new day; <paramref name="onCompleted"/> runs once the timed groups are refreshed.</summary>
    public virtual Task UpdateNewDayLogin(Action onCompleted)
    {
        onCompleted();
        return Task.CompletedTask;
    }
}
