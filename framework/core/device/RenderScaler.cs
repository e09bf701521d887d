using tevro.engine;

namespace tevro;

/// <summary>Lowers the world's render resolution on screens wider than the design; Start sets the scale once.</summary>
public class RenderScaler : Component
{
    public Size designSize = new(750, 1334);

    protected override void Start() => RenderPipeline.RenderScale = CalculateRenderScale();

    /// <summary>0.7 + 0.3·min(max(design width / screen width, 0.6), 1): between 0.88 and 1.</summary>
    public float CalculateRenderScale()
    {
        var t = MathF.Max(designSize.width / Screen.Width, 0.6f);
        return 0.7f + 0.3f * MathF.Min(t, 1);
    }
}
