namespace tevro;

/// <summary>The player's arena season. For now its new-day update changes nothing; the arena fills it in.</summary>
public class UserArena : BaseUserData
{
    public static UserArena? Ins => LocalData.Get<UserArena>();

    /// <summary>At every new-day login, before the other features' new-day updates.</summary>
    public virtual Task UpdateSeason() => Task.CompletedTask;
}
