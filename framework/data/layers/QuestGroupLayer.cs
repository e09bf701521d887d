namespace tevro;

/// <summary>A layer's copy of a quest group's rewards, one entry per quest in order.</summary>
[Serializable]
public class QuestGroupLayer : Cloneable
{
    public string name = "";
    public int groupId;
    public List<QuestLayer> quests = new();

    public QuestGroupLayer() { }

    public QuestGroupLayer(QuestGroupDetail group, IEnumerable<QuestDetail> quests)
    {
        name = group.name;
        groupId = group.id;
        this.quests = quests.Select(q => new QuestLayer(q)).ToList();
    }
}
