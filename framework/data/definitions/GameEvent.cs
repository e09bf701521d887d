namespace tevro;

/// <summary>A named event of the UI kit's navigation, looked up by id and fired by name.</summary>
[Serializable]
public class GameEvent : BaseData
{
    public GameEvent() { }
    public GameEvent(string name) : base(name) { }
}
