using tevro.engine;

namespace tevro;

/// <summary>
/// The offer triggers: they count game actions and offer a pack when the player enters a location. For
/// now no trigger is counted; the core handler already starts the controller, reports every action and
/// forwards every location entry.
/// </summary>
public class IAPTriggerController : SingletonComponent<IAPTriggerController>
{
    /// <summary>Makes the counters of the pack asset's triggers; called once when the core handler wakes.</summary>
    public static void Init() => Ins?.SetUp();

    /// <summary>One game action; only its id counts.</summary>
    public static void OnUserAction(ActionData action, long value) => Ins?.CountAction(action, value);

    public static void OnEnterLocation(LocationId location) => Ins?.EnterLocation(location);

    protected virtual void SetUp() { }

    protected virtual void CountAction(ActionData action, long value) { }

    protected virtual void EnterLocation(LocationId location) { }
}
