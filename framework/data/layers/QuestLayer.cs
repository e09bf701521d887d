namespace tevro;

/// <summary>A layer's copy of one quest's reward.</summary>
[Serializable]
public class QuestLayer : Cloneable
{
    public string name = "";
    public int questId;
    public RewardDetail reward = new();

    public QuestLayer() { }

    public QuestLayer(QuestDetail quest)
    {
        name = quest.name;
        questId = quest.id;
        reward = (RewardDetail)quest.reward.Clone();
    }
}
