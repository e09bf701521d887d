namespace tevro.engine;

/// <summary>Lays its children out top to bottom.</summary>
public class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
