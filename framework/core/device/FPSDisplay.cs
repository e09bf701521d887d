using tevro.engine;

namespace tevro;

/// <summary>The frame-time overlay of debug builds. Update smooths the frame time; the overlay drawing comes with the screen helpers.</summary>
public sealed class FPSDisplay : Component
{
    /// <summary>Smoothed unscaled frame time in seconds.</summary>
    public float deltaTime;
    /// <summary>Text lines the background box covers.</summary>
    public int line = 2;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
}
