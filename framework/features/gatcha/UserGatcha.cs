namespace tevro;

/// <summary>The player's spin wheels and lucky boxes. For now its new-day update changes nothing; the chance features fill it in.</summary>
public class UserGatcha : BaseUserData
{
    public static UserGatcha? Ins => LocalData.Get<UserGatcha>();

    /// <summary>At every new-day login, after the arena, online-reward, store and quest updates.</summary>
    public virtual Task UpdateNewDayLogin() => Task.CompletedTask;
}
