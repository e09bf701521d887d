namespace tevro;

/// <summary>
/// The player's shops. For now it holds no shop and its login calls change nothing; the currency shop
/// fills them in, and the core handler already calls them at every login.
/// </summary>
public class UserShop : BaseUserData
{
    public static UserShop? Ins => LocalData.Get<UserShop>();

    /// <summary>A new list of the player's shops.</summary>
    public static List<Shop> Shops => Ins?.AllShops() ?? new List<Shop>();

    protected virtual List<Shop> AllShops() => new();

    /// <summary>Every login: starts the rotation of the shops that rotate.</summary>
    public virtual void UpdateLogin() { }

    /// <summary>At login with cloud storage on: the shops that the player's document lacks are queued into it.</summary>
    public virtual void CorrectSyncShops() { }
}

/// <summary>The player's state of one shop: whether it rotates and whether a rotation is due.</summary>
public class Shop
{
    /// <summary>The shop's definition switches rotation on.</summary>
    public virtual bool RefreshEnabled => false;

    /// <summary>Rotation on, its deadline passed, and no rotation running.</summary>
    public virtual bool CanRefresh => false;

    /// <summary>Starts a rotation and returns at once.</summary>
    public virtual void DoRefreshAsync(bool forced) { }
}
