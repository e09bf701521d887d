namespace tevro.engine;

/// <summary>What a label does with lines below its rectangle.</summary>
public enum VerticalOverflow
{
    /// <summary>Draws them anyway.</summary>
    Overflow,
    /// <summary>Leaves out every line that does not fit whole.</summary>
    Truncate,
}
