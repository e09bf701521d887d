namespace tevro.engine;

/// <summary>The tints a control's graphic takes in each state, and how long it takes to blend to one.</summary>
public readonly record struct ColorTransition(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float Multiplier = 1, float FadeSeconds = 0.1f)
{
    public static readonly ColorTransition Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectableState state)
    {
        var c = state switch
        {
            SelectableState.Highlighted => Highlighted,
            SelectableState.Pressed => Pressed,
            SelectableState.Disabled => Disabled,
            _ => Normal,
        };
        return new Color(Math.Min(1, c.r * Multiplier), Math.Min(1, c.g * Multiplier), Math.Min(1, c.b * Multiplier), Math.Min(1, c.a * Multiplier));
    }
}
