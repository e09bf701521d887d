using tevro.engine;

namespace tevro;

/// <summary>The drawer that shows a quest's progress. The quests that wait for it come with the quest system.</summary>
public class QuestProgressDrawer : Component
{
    public const string drawerName = "QuestProgress";

    /// <summary>Starts following quest progress; called once by the core handler's initialisation. Nothing to follow yet.</summary>
    public static void Init() { }

    /// <summary>Opens the drawer when quests wait for it; none can wait yet, so there is nothing to open.</summary>
    public static void Open() { }
}
