using tevro.engine;

namespace tevro;

/// <summary>
/// The slide-in toast of quest progress: every game action that advances a quest not yet complete
/// queues that quest here, and the drawer named "QuestProgress" shows them one per opening, in the
/// order they came, its bar running from the quest's previous value to the new one.
/// Hooks: those of <see cref="BaseDrawer"/>; open start shows the next quest, open end animates its bar,
/// close end opens again a frame later while quests wait.
/// </summary>
public class QuestProgressDrawer : BaseDrawer
{
    public const string drawerName = "QuestProgress";
    public const int kCapacity = 10;
    public const float BarSeconds = 0.5f;

    public Label? titleText;
    public Label? descriptionText;
    public ProgressIndicator? progressIndicator;

    // Shared by every drawer instance of one game.
    private sealed class State
    {
        public Quest? CurrentQuest;
        public readonly List<Quest> PendingQuests = new();
        public bool OpenInNextFrame;
        public bool Subscribed;
    }

    private static State Shared => GameServices.Current.GetOrAdd(static _ => new State());

    public static Quest? currentQuest => Shared.CurrentQuest;
    public static IReadOnlyList<Quest> pendingQuests => Shared.PendingQuests;

    /// <summary>Follows quest progress for the rest of the run; called once by the core handler's initialisation.</summary>
    public static void Init()
    {
        var state = Shared;
        if (state.Subscribed || UserQuest.Ins is not { } quests) return;
        state.Subscribed = true;
        quests.onQuestUpdated += OnQuestUpdated;
    }

    private static void OnQuestUpdated(List<Quest> quests)
    {
        var shown = quests.FindAll(q => !q.Claimed && q.Detail is { silent: false } && q.Progress.lastValue < q.RequireValue);
        if (shown.Count > 0) Open(shown);
    }

    public static void Open(List<Quest> quests)
    {
        var state = Shared;
        if (state.PendingQuests.Count > kCapacity)
        {
            Log.Warning("PendingQuests reaches capacity (10). Perhaps game does not config Quest Progress Drawer.");
            return;
        }
        state.PendingQuests.AddRange(quests);
        Open();
    }

    public static void Open()
    {
        var state = Shared;
        if (state.PendingQuests.Count == 0) return;
        if (UIKit.Current?.FindDrawer(drawerName) is not { } drawer)
        {
            Log.Warning("QuestProgress does not configured!!");
            return;
        }
        if (!drawer.IsOpen && !drawer.IsClosing && !state.OpenInNextFrame) drawer.Open(false);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        var state = Shared;
        if (state.PendingQuests.Count == 0) return;
        var quest = state.PendingQuests[0];
        state.PendingQuests.RemoveAt(0);
        UpdateUI(quest);
    }

    public override void OnOpenFinished()
    {
        base.OnOpenFinished();
        if (progressIndicator is not null && Shared.CurrentQuest is { } quest) progressIndicator.AnimateTo(Ratio(quest.Progress.value, quest), BarSeconds);
    }

    public override void OnClose()
    {
        base.OnClose();
        var state = Shared;
        state.OpenInNextFrame = false;
        if (state.PendingQuests.Count == 0) return;
        state.OpenInNextFrame = true;
        // The closed drawer is inactive and runs no routine: the game's scheduler waits the frame.
        if (Game.Current is not { } game)
        {
            state.OpenInNextFrame = false;
            return;
        }
        game.Scheduler.AfterFrames(1, static () =>
        {
            Shared.OpenInNextFrame = false;
            Open();
        });
    }

    public virtual void UpdateUI(Quest quest)
    {
        Shared.CurrentQuest = quest;
        if (quest.Detail is not { } detail) return;
        UIQuest.ShowTerm(titleText, detail.displayName ?? detail.name);
        UIQuest.ShowTerm(descriptionText, detail.description ?? "");
        if (progressIndicator is not null) progressIndicator.Value = Ratio(quest.Progress.lastValue, quest);
    }

    private static float Ratio(long value, Quest quest) =>
        quest.RequireValue <= 0 ? 1 : (float)Math.Clamp((double)value / quest.RequireValue, 0, 1);
}
