using tevro.engine;

namespace tevro;

/// <summary>The progression core handler; for now the scale factor that the boot sets and the screens read, and the game-action channel.</summary>
public class CoreHandler : Component
{
    public delegate void OnGameAction(ActionData action);

    /// <summary>How far the boot lowered the rendering resolution; 1 when it did not.</summary>
    public static float ScaleFactor = 1f;

    /// <summary>Every game action, after the features that count actions have seen it.</summary>
    public static event OnGameAction OnGameActionEvent = delegate { };

    static CoreHandler() => Game.Created += _ =>
    {
        ScaleFactor = 1f;
        OnGameActionEvent = delegate { };
    };

    /// <summary>Records one game action; listeners receive the action without the value.</summary>
    public static void DoAction(ActionData action, long value = 1) => OnGameActionEvent(action);
}
