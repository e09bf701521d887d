using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The offer triggers of the pack asset: each counts the game actions it listens to since the game started;
/// once it has counted <c>frequences</c> of them (and has offered fewer than <c>sessionEvent</c> times this run)
/// it is due at its UI location, and the next entry into that location whose conditions hold offers one of its
/// packs to the registered listeners. The core handler starts it, reports every action and forwards every
/// location entry. Counters are not stored: every run starts at zero.
/// </summary>
public class IAPTriggerController : SingletonComponent<IAPTriggerController>
{
    /// <summary>Per action id, the counters that listen to it (a trigger listing an action twice is there twice).</summary>
    public readonly Dictionary<int, List<IAPTriggerData>> actionTriggerDatas = new();
    /// <summary>Per location id, the due counters of that location.</summary>
    public readonly Dictionary<int, List<IAPTriggerData>> activableTriggers = new();
    public readonly List<IAPTriggerData> triggerDatas = new();
    public readonly List<IAPTriggerListener> listeners = new();

    /// <summary>Makes the counters of the pack asset's triggers; called once when the core handler wakes.</summary>
    public static void Init() => Ins?.SetUp();

    /// <summary>One game action; only its id counts.</summary>
    public static void OnUserAction(ActionData action, long value) => Ins?.CountAction(action, value);

    public static void OnEnterLocation(LocationId location) => Ins?.EnterLocation(location);

    /// <summary>Adds the listener once.</summary>
    public void RegisterListener(IAPTriggerListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void UnregisterListener(IAPTriggerListener listener) => listeners.Remove(listener);

    /// <summary>The location's due counters, made empty on first use.</summary>
    public List<IAPTriggerData> GetActives(int locationId) => activableTriggers.GetOrCreate(locationId);

    protected virtual void SetUp()
    {
        triggerDatas.Clear();
        actionTriggerDatas.Clear();
        activableTriggers.Clear();
        foreach (var trigger in IAPPackageAsset.Ins?.triggers ?? new())
        {
            if (trigger is null) continue;
            var data = new IAPTriggerData(trigger);
            triggerDatas.Add(data);
            foreach (var action in trigger.actions ?? new()) actionTriggerDatas.GetOrCreate(action).Add(data);
        }
    }

    protected virtual void CountAction(ActionData action, long value)
    {
        if (!actionTriggerDatas.TryGetValue(action.id, out var counters)) return;
        foreach (var data in counters)
        {
            data.progress++;
            if (!data.Activable) continue;
            var due = GetActives(data.Trigger.locationId);
            if (!due.Contains(data)) due.Add(data);
        }
    }

    protected virtual void EnterLocation(LocationId location)
    {
        if (!activableTriggers.TryGetValue(location.id, out var due) || due.Count == 0) return;
        foreach (var data in due.ToArray())
        {
            var trigger = data.Trigger;
            if (!ConditionsHold(trigger)) continue;
            var candidates = Candidates(trigger);
            if (candidates.Count == 0) continue;
            var offered = candidates[GameRandom.Range(0, candidates.Count)];
            foreach (var listener in listeners.ToArray()) listener.OnIAPTrigger(offered);
            data.progress = 0;
            data.eventCount++;
            due.Remove(data);
        }
    }

    private static bool ConditionsHold(IAPTrigger trigger)
    {
        var conditions = trigger.conditions?.FindAll(c => c is not null) ?? new();
        if (conditions.Count == 0) return true;
        return trigger.triggerType == TriggerType.AnyConditionMatched
            ? conditions.Exists(c => IsSatify(trigger, c))
            : conditions.TrueForAll(c => IsSatify(trigger, c));
    }

    /// <summary>The condition's stat or balance, as an int, compared; one that cannot be read does not hold.</summary>
    public static bool IsSatify(IAPTrigger trigger, IAPTriggerCondition condition)
    {
        switch (condition.scope)
        {
            case Scope.UserStat:
                return condition.Compare(UserData.Stat(condition.contentId).AsInt);
            case Scope.UserCurrency:
                if (UserCurrency.Get(condition.contentId) is not { } balance)
                {
                    Log.Error($"IAPTriggerController - trigger {trigger.name} names currency {condition.contentId.ToString(CultureInfo.InvariantCulture)}, which the wallet does not hold; the condition does not hold");
                    return false;
                }
                return condition.Compare((int)Math.Clamp(Math.Truncate(balance.Value), int.MinValue, int.MaxValue));
            default:
                return false;
        }
    }

    private static List<IAPPackageId> Candidates(IAPTrigger trigger)
    {
        if (trigger.userTargeted && trigger.targetedContents is { Count: > 0 } targeted)
        {
            var segment = targeted.Find(t => t is not null && (t.userStats ?? new()).TrueForAll(s => s is null || s.Compare(UserData.Stat(s.contentId).AsInt)));
            return segment?.contents?.FindAll(p => p is not null) ?? new();
        }
        return trigger.nonTargetedPackageIds?.FindAll(p => p is not null) ?? new();
    }
}

/// <summary>The run's counters of one trigger: actions counted since its last offer and offers made this run.</summary>
public sealed class IAPTriggerData
{
    public int progress;
    public int eventCount;

    public IAPTriggerData(IAPTrigger trigger) => Trigger = trigger;

    public IAPTrigger Trigger { get; }

    /// <summary>Enough actions counted and offers left this run.</summary>
    public bool Activable => progress >= Trigger.frequences && eventCount < Trigger.sessionEvent;

    public override string ToString() => Trigger.name;
}

/// <summary>
/// A party told when an offer trigger offers a pack. Hooks: OnEnable registers it with the trigger controller
/// (made when there is none), OnDisable unregisters it from the controller it registered with.
/// </summary>
public abstract class IAPTriggerListener : Component
{
    private IAPTriggerController? _controller;

    public abstract void OnIAPTrigger(IAPPackageId packageId);

    protected override void OnEnable()
    {
        _controller = IAPTriggerController.Ins;
        _controller?.RegisterListener(this);
    }

    protected override void OnDisable()
    {
        if (_controller is { IsAlive: true } controller) controller.UnregisterListener(this);
        _controller = null;
    }
}
