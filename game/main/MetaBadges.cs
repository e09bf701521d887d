using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The red dots on the main screen's buttons: the quest button's follows the daily quests (a quest or a milestone to
/// claim); the daily button's shows while today's login gift is waiting.
/// </summary>
public static class MetaBadges
{
    public const string DotPicture = "icons/dot";
    public static readonly Vector2 DotSize = new(56, 56);

    /// <summary>A dot over the button's top right corner; it takes no taps, so they reach the button.</summary>
    public static SceneObject Dot(SceneObject button)
    {
        var dot = GarageArt.Picture(button, "Badge", Vector2.One, new Vector2(-26, -8), DotSize, DotPicture);
        return dot.SceneObject;
    }

    public static UINotify QuestDot(SceneObject questButton, int questGroup)
    {
        var badge = Dot(questButton).AddComponent<UINotify>();
        (badge.notify, badge.questGroupId) = (NotifyType.QuestGroup, questGroup);
        return badge;
    }

    public static DailyGiftBadge DailyDot(SceneObject dailyButton, GameManager core)
    {
        var badge = dailyButton.AddComponent<DailyGiftBadge>();
        (badge.dot, badge.core) = (Dot(dailyButton), core);
        badge.dot.SetActive(false);
        return badge;
    }
}

/// <summary>The daily button's dot, shown while the login calendar has a gift to claim today; read every frame like the HUD.</summary>
public sealed class DailyGiftBadge : Component
{
    public SceneObject? dot;
    public GameManager? core;

    /// <summary>Today's gift is not taken and the calendar still has a day for it.</summary>
    public static bool GiftWaiting(UserSaveData? save, DateTime utcNow, int days) =>
        save is not null && save.dayClaimLoginReward < days && !MainGameView.TodayClaimed(save, utcNow);

    protected override void Update()
    {
        if (dot is null) return;
        // Without a session there is no player's record to read: asking for it would make one and write it.
        var waiting = core is { m_initialized: true } && GiftWaiting(UserSaveData.Ins, Time.UtcNow, GameConfig.Ins?.lsDailyLoginConfig.Count ?? 0);
        if (dot.ActiveSelf != waiting) dot.SetActive(waiting);
    }
}
