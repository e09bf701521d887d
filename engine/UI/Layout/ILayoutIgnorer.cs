namespace tevro.engine;

/// <summary>An element that can ask the layout groups above it to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
