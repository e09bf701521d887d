using tevro.engine;

namespace tevro;

/// <summary>The progression core handler; for now only the scale factor that the boot sets and the screens read.</summary>
public class CoreHandler : Component
{
    /// <summary>How far the boot lowered the rendering resolution; 1 when it did not.</summary>
    public static float ScaleFactor = 1f;

    static CoreHandler() => Game.Created += _ => ScaleFactor = 1f;
}
