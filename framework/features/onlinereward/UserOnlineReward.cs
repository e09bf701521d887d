namespace tevro;

/// <summary>The player's rewards for time online. For now its login calls change nothing; the online rewards fill them in.</summary>
public class UserOnlineReward : BaseUserData
{
    public static UserOnlineReward? Ins => LocalData.Get<UserOnlineReward>();

    /// <summary>A login on the same day.</summary>
    public virtual void UpdateLogin() { }

    /// <summary>The first login of a new day: the daily reset.</summary>
    public virtual Task UpdateNewDayLogin() => Task.CompletedTask;
}
