namespace tevro.engine;

/// <summary>Lays its children out left to right.</summary>
public class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}
