using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>What a red-dot badge follows.</summary>
public enum NotifyType
{
    Achievement = 0,
    QuestGroup = 1,
    BattlePass = 2,
    IAP = 3,
    Shop = 4,
    Quest = 5,
    /// <summary>The rewards for time online: lit while the current slot's minutes have been played.</summary>
    OnlineReward = 6,
    /// <summary>The chance feature: lit while the wheel has its free spin or a milestone reached and not claimed.</summary>
    Gatcha = 7,
}

/// <summary>
/// A red-dot badge: its own scene object is on while something it follows can be claimed. Only the id that
/// matches <see cref="notify"/> is read. Hooks: Start makes one observer and subscribes it to its record, which
/// tells it at once; it stays subscribed while the badge is hidden (so the badge can show itself again) and leaves
/// the record in OnDestroy. A group or shop the record does not hold shows nothing and is logged once.
/// </summary>
public class UINotify : Component
{
    public NotifyType notify;
    public AchievementGroupId achievementGroupId = new();
    public QuestGroupId questGroupId = new();
    public ShopId shopId = new();
    public IAPGroupId iapGroupId = new();
    public QuestId questId = new();

    private Observer? _observer;
    private bool _missingLogged;

    /// <summary>The badge is lit.</summary>
    public bool Lit => SceneObject.ActiveSelf;

    protected override void Start()
    {
        if (_observer is not null) return;
        _observer = notify switch
        {
            NotifyType.QuestGroup => new QuestGroupObserver(this),
            NotifyType.Quest => new QuestObserver(this),
            NotifyType.Shop => new ShopObserver(this),
            NotifyType.IAP => new IAPGroupObserver(this),
            NotifyType.Achievement => new AchievementGroupObserver(this),
            NotifyType.BattlePass => new BattlePassObserver(this),
            NotifyType.OnlineReward => new OnlineRewardObserver(this),
            NotifyType.Gatcha => new GatchaObserver(this),
            _ => null,
        };
        _observer?.Subscribe();
    }

    protected override void OnDestroy()
    {
        _observer?.Unsubscribe();
        _observer = null;
    }

    private void Show(bool lit)
    {
        if (SceneObject.ActiveSelf != lit) SceneObject.SetActive(lit);
    }

    // A badge on something not (yet) in the record: a timed quest group before its first login, a shop gone.
    private void Missing(string what)
    {
        Show(false);
        if (_missingLogged) return;
        _missingLogged = true;
        Log.Warning($"UINotify: {what} is not in the player's record; the badge on {SceneObject.Name} shows nothing until it is");
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>One record watched under one scope; <see cref="Lit"/> answers for the badge.</summary>
    public abstract class Observer : IObserver
    {
        public readonly UINotify notify;
        private BaseUserData? _record;

        protected Observer(UINotify notify) => this.notify = notify;

        protected abstract BaseUserData? Record { get; }
        protected abstract string[] Scopes { get; }

        /// <summary>Whether the badge is lit now; none when what it follows is not in the record.</summary>
        protected abstract bool? Lit();

        protected virtual string Missing => "";

        public void Subscribe()
        {
            if (Record is not { } record) return;
            _record = record;
            record.Subscribe(this, Scopes);
        }

        public virtual void Unsubscribe()
        {
            _record?.Unsubscribe(this);
            _record = null;
        }

        public virtual void OnNotify(IObservable data, string[] scopes)
        {
            if (!notify.IsAlive) return;
            if (Lit() is { } lit) notify.Show(lit);
            else notify.Missing(Missing);
        }
    }

    public class QuestGroupObserver : Observer
    {
        public QuestGroupObserver(UINotify notify) : base(notify) { }
        private int Id => notify.questGroupId;
        protected override BaseUserData? Record => UserQuest.Ins;
        protected override string[] Scopes => new[] { Key(Id) };
        protected override string Missing => "the quest group " + Key(Id);

        protected override bool? Lit() => UserQuest.Ins is { } quests && quests.FindGroup(Id) is not null
            ? quests.HaveReward(Id) || quests.HavePointReward(Id)
            : null;
    }

    public class QuestObserver : Observer
    {
        public QuestObserver(UINotify notify) : base(notify) { }
        private int Id => notify.questId;
        protected override BaseUserData? Record => UserQuest.Ins;
        protected override string[] Scopes => new[] { Key(Id) };

        // A quest leaves the record when it is claimed and removed: that is an answer, not a fault.
        protected override bool? Lit() => UserQuest.Ins?.Find(Id) is { CanClaim: true, claimed: false };
    }

    public class BattlePassObserver : Observer
    {
        public BattlePassObserver(UINotify notify) : base(notify) { }
        protected override BaseUserData? Record => UserArena.Ins;
        protected override string[] Scopes => Array.Empty<string>();

        protected override bool? Lit() => UserArena.Ins?.HaveRewardCanClaim ?? false;
    }

    public class ShopObserver : Observer
    {
        public ShopObserver(UINotify notify) : base(notify) { }
        private int Id => notify.shopId;
        protected override BaseUserData? Record => UserShop.Ins;
        protected override string[] Scopes => new[] { Key(Id) };
        protected override string Missing => "the shop " + Key(Id);

        protected override bool? Lit() => UserShop.Find(Id) is { } shop ? shop.HaveFreeItem : null;
    }

    public class IAPGroupObserver : Observer
    {
        public IAPGroupObserver(UINotify notify) : base(notify) { }
        private int Id => notify.iapGroupId;
        protected override BaseUserData? Record => UserStore.Ins;
        protected override string[] Scopes => new[] { Key(Id) };
        protected override string Missing => "the pack group " + Key(Id);

        protected override bool? Lit() => UserStore.Ins is { } store && store.FindGroup(Id) is not null ? store.HaveFreePackage(Id) : null;
    }

    /// <summary>
    /// Follows the claims of its group and the stats its achievements require, since reaching a goal is a change of
    /// the profile's stat and not of the achievements' record.
    /// </summary>
    public class AchievementGroupObserver : Observer
    {
        private readonly List<string> _stats = new();

        public AchievementGroupObserver(UINotify notify) : base(notify) { }
        private int Id => notify.achievementGroupId;
        protected override BaseUserData? Record => UserAchievement.Ins;
        protected override string[] Scopes => new[] { Key(Id) };
        protected override string Missing => "the achievement group " + Key(Id);

        protected override bool? Lit()
        {
            if (UserAchievement.Ins is not { } record || record.FindGroup(Id) is null) return null;
            WatchStats(record);
            return record.HaveAchievementReward(Id);
        }

        private void WatchStats(UserAchievement record)
        {
            if (UserData.Ins is not { } profile) return;
            foreach (var achievement in record.FindByGroup(Id))
            {
                if (achievement.Require.statId == -1) continue;
                var scope = Key(achievement.Require.statId);
                if (_stats.Contains(scope)) continue;
                _stats.Add(scope);
                profile.Subscribe(scope, OnStat, notify: false);
            }
        }

        private void OnStat(BaseUserData _) => OnNotify(UserAchievement.Ins!, Scopes);

        public override void Unsubscribe()
        {
            base.Unsubscribe();
            foreach (var scope in _stats) UserData.Ins?.Unsubscribe(scope, OnStat);
            _stats.Clear();
        }
    }

    /// <summary>
    /// Follows the record's unscoped channel. Time played tells no one, so while the current slot still needs play
    /// the badge looks again when that much real time has passed (the count stops while the game is paused, and the
    /// look then finds it short and waits again).
    /// </summary>
    public class OnlineRewardObserver : Observer
    {
        private DelayedCall? _recheck;

        public OnlineRewardObserver(UINotify notify) : base(notify) { }
        protected override BaseUserData? Record => UserOnlineReward.Ins;
        protected override string[] Scopes => Array.Empty<string>();

        protected override bool? Lit()
        {
            _recheck?.Cancel();
            _recheck = null;
            if (UserOnlineReward.Ins is not { } record || record.CurrentReward is not { Reward: not null } slot) return false;
            record.UpdateOnlineDuration();
            var left = slot.Seconds - record.OnlineDuration;
            if (left <= 0) return true;
            // Not owned by the badge: a hidden badge's own calls would stop with it.
            if (Game.Current is { } game) _recheck = game.Scheduler.After(left, () => OnNotify(record, Scopes), realTime: true);
            return false;
        }

        public override void Unsubscribe()
        {
            _recheck?.Cancel();
            _recheck = null;
            base.Unsubscribe();
        }
    }

    /// <summary>Follows the wheel's scope (spins, points, milestones) and the unscoped channel (a new day or period).</summary>
    public class GatchaObserver : Observer
    {
        public GatchaObserver(UINotify notify) : base(notify) { }
        protected override BaseUserData? Record => UserGatcha.Ins;
        protected override string[] Scopes => new[] { "", UserGatcha.SpinScope };

        protected override bool? Lit() => UserGatcha.Ins?.Spin is { } wheel
            && (wheel.freeSpin || wheel.Detail is { pointEnabled: true } detail && detail.pointRewards.Exists(r => r is not null && r.point <= wheel.point && wheel.CanClaim(r.point)));
    }
}
