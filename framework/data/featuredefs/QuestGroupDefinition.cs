namespace tevro;

/// <summary>A kind of quest group; no operation reads it.</summary>
[Serializable]
public class QuestGroupDefinition : BaseDefinition
{
    public int period = -1;

    public QuestGroupDefinition() { }
    public QuestGroupDefinition(string name) : base(name) { }
}
