using System.Numerics;

/// <summary>
/// The game's constants. The board size is taken once per session by the board, from its holder and
/// the player's VIP state at that moment, so a player who turns VIP keeps the smaller board until the next start.
/// </summary>
public static class GameDefines
{
    public const int GRID_SLICE = 5;
    public static readonly int[] BOOSTER_DURATIONS = { 60, 300, 600, 180 };
    public static readonly int[] BOOSTER_COOLDOWNS = { 0, 0, 0, 0 };
    public const float SNAKEBODY_CREATE1 = 0.025f;
    public const float SNAKEBODY_CREATE2 = 0.15f;
    public const float DRAGONBODY_CREATE = 0.1f;
    public const int DAILY_QUEST_COUNT = 5;
    public const float OFFLINE_TIME_MAX = 14400f;
    public static readonly string[] SHAPE_TYPES = { "Bottle", "Case", "Eyeglass", "Purse", "Wallet", "Watch", "Boss" };
    public const int indexFree = 6;

    // Room kept free at the sides and above and below the shapes; non-VIP players also lose the banner's height.
    private const float SideMargin = 60, EndMargin = 40, BannerHeight = 160;

    public static float MAP_WIDTH => Live.MapSize.X;
    public static float MAP_HEIGHT => Live.MapSize.Y;

    /// <summary>The shape area for a board holder of the given size.</summary>
    public static Vector2 MapSizeFor(Vector2 holder, bool vip) =>
        new(holder.X - SideMargin, holder.Y - EndMargin - (vip ? 0 : BannerHeight));

    private static Board Live => Board.Live ?? throw new InvalidOperationException("GameDefines: the board size needs the board");
}
