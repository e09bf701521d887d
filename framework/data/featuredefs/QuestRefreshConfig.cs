namespace tevro;

/// <summary>When a quest group renews its quests; a positive <see cref="maxQuest"/> limits the quests drawn into a list group.</summary>
[Serializable]
public class QuestRefreshConfig
{
    public QuestRefeshType type = QuestRefeshType.None;
    public PeriodConfig period = new();
    public int maxQuest = -1;

    public bool Enabled => type != QuestRefeshType.None;
}
