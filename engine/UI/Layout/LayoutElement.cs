/*
 * Holds sizes set by hand, which LayoutUtility reads beside those of the other elements on the
 * object, so nothing is measured here. A setter that changes a value, and switching the component
 * on or off, marks the rect through LayoutRebuilder, which looks for the topmost layout group
 * above it to rebuild.
 */
namespace tevro.engine;

/// <summary>Overrides the sizes that the layout groups see for its object; negative values leave a size to the others.</summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports by default, so a size set here beats the one such a
    /// group on the same object works out.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        // A disabled element is skipped when sizes are read, so a change made meanwhile can wait
        // until OnEnable marks the rect.
        if (SceneObject is null || !IsActiveAndEnabled || SceneObject.Transform is not RectLayout rect) return;
        LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        // Marks without the enabled check of SetDirty, because the groups must drop these sizes
        // just when the element goes off.
        if (SceneObject.IsAlive && SceneObject.Transform is RectLayout rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
