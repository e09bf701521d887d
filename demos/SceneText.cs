using System.Numerics;
using tevro.engine;

/// <summary>Centred world text for the demo scenes.</summary>
internal static class SceneText
{
    public static TextDrawer Centred(string name, string text, Vector2 at, float size, Color color, string? sortingLayer = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var t = o.AddComponent<TextDrawer>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = TextAlign.Center;
        if (sortingLayer is not null) t.SortingLayerName = sortingLayer;
        return t;
    }
}
