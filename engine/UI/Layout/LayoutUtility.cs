/*
 * Answers how much room a rect asks for, from the enabled layout elements on its own object;
 * LinearLayoutGroup measures the children it controls this way. The getters all end in
 * GetLayoutProperty, which scans the components anew on each call and keeps nothing. It reads what
 * the elements hold at that moment, so their layout input has to be calculated first.
 */
namespace tevro.engine;

/// <summary>Reads the min, preferred and flexible sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectLayout rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectLayout rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectLayout rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectLayout rect) => GetLayoutProperty(rect, Property.MinWidth, 0);
    public static float GetMinHeight(RectLayout rect) => GetLayoutProperty(rect, Property.MinHeight, 0);
    public static float GetFlexibleWidth(RectLayout rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectLayout rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0);

    /// <summary>Never below the min size.</summary>
    public static float GetPreferredWidth(RectLayout rect) =>
        Math.Max(GetLayoutProperty(rect, Property.MinWidth, 0), GetLayoutProperty(rect, Property.PreferredWidth, 0));

    /// <summary>
    /// Min and preferred are looked up apart and may come from different elements: a min of 50 on
    /// one and a preferred of 30 on another give 50.
    /// </summary>
    public static float GetPreferredHeight(RectLayout rect) =>
        Math.Max(GetLayoutProperty(rect, Property.MinHeight, 0), GetLayoutProperty(rect, Property.PreferredHeight, 0));

    private enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    /// <summary>The largest value among the enabled elements of the highest priority that have an opinion (value 0 or more).</summary>
    private static float GetLayoutProperty(RectLayout rect, Property property, float fallback)
    {
        var result = fallback;
        var best = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            var priority = e.LayoutPriority;
            if (priority < best) continue;
            var value = property switch
            {
                Property.MinWidth => e.MinWidth,
                Property.PreferredWidth => e.PreferredWidth,
                Property.FlexibleWidth => e.FlexibleWidth,
                Property.MinHeight => e.MinHeight,
                Property.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Leaves best untouched, so a lower priority can still answer: -1 at priority 1 and 80
            // at priority 0 give 80.
            if (value < 0) continue;
            // A higher priority replaces even a larger value, whatever the component order: 100 at
            // priority 0, then 40 at priority 1, gives 40.
            if (priority > best) { result = value; best = priority; }
            else if (value > result) result = value;
        }
        return result;
    }
}
