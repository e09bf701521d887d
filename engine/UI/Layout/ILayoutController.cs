namespace tevro.engine;

/// <summary>Sets rectangles during the layout pass, parents before children: all widths, then all heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
