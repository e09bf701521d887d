using tevro;

/// <summary>The item kind "Trinket" of the item database: collectibles the framework's demo shop sells; the game gives them no use.</summary>
public class Trinket : Item { }
