namespace tevro;

/// <summary>
/// The player's state of the current wheel: the free spin of the day, the spin points and the milestones claimed.
/// A spin is paid, drawn and granted in one step (<see cref="Pay"/>); the wheel's turn only shows it afterwards.
/// </summary>
[Serializable]
public class Spin
{
    public int id = -1;
    public bool freeSpin;
    public int point;
    /// <summary>The points of the milestones claimed.</summary>
    public List<int> claimedPoints = new();

    /// <summary>The points changed: before and after.</summary>
    public event PointUpdateEvent onPointUpdated = delegate { };

    [NonSerialized] private SpinDetail? _detail;
    [NonSerialized] private UserGatcha? _owner;

    public Spin() { }

    /// <summary>A new wheel of the definition: no points, no claims, no free spin before the next day.</summary>
    public Spin(SpinDetail detail)
    {
        id = detail.id;
        _detail = detail;
    }

    public SpinDetail? Detail => _detail ??= GatchaAsset.Ins?.FindSpin(id);

    internal void Attach(UserGatcha owner)
    {
        _owner = owner;
        claimedPoints ??= new();
    }

    public bool CanClaim(int milestone) => !claimedPoints.Contains(milestone);

    /// <summary>Records a milestone claimed; its reward is the caller's to grant.</summary>
    public void DoClaim(int milestone)
    {
        if (!CanClaim(milestone)) return;
        claimedPoints.Add(milestone);
        if (_owner is not { } owner) return;
        owner.dirty = true;
        owner.Notify(UserGatcha.SpinScope);
        owner.RaisePointRewardClaimed(this, milestone);
    }

    /// <summary>Adds points, never below 0, and tells the record's "Spin" scope.</summary>
    public void AddPoint(int value)
    {
        var last = point;
        point = (int)Math.Clamp((long)point + value, 0, int.MaxValue);
        if (_owner is { } owner) owner.DirtyAndNotify(UserGatcha.SpinScope);
        onPointUpdated(last, point);
    }

    public void SetPointClaimeds(int point, List<int> claimeds)
    {
        this.point = point;
        claimedPoints = claimeds ?? new();
        if (_owner is { } owner) owner.dirty = true;
    }

    /// <summary>
    /// Pays for turns whose hits are drawn already and grants them: the free spin is used (no price) or the price
    /// taken, each hit's reward is granted once and, with points on, a point added per hit. The wallet, the
    /// inventory, the profile and this record are saved together, so a turn that is never watched to its end keeps
    /// what was paid for it. What each hit gave, in order; none, with nothing changed, when it cannot be paid.
    /// </summary>
    public List<ConsumedRewards>? Pay(IReadOnlyList<SpinItemConfig> hits, PriceConfig? price)
    {
        if (hits.Count == 0 || (price is null ? !freeSpin : !Gatcha.CanPay(price))) return null;
        var given = new List<ConsumedRewards>(hits.Count);
        using (LocalData.SaveTogether(_owner))
        {
            if (price is null) freeSpin = false;
            else Gatcha.Charge(price);
            foreach (var hit in hits) given.Add(Gatcha.Keep(RewardConsumer.ConsumeReward(hit.reward, 1)));
            if (Detail is { pointEnabled: true }) AddPoint(hits.Count);
            if (_owner is { } owner) owner.dirty = true;
        }
        // The free spin's badge hears it go.
        if (price is null) _owner?.Notify(UserGatcha.SpinScope);
        return given;
    }

    /// <summary>
    /// Grants a milestone of this wheel reached and not yet claimed, and records it claimed, saved together; what
    /// it gave, or none when it cannot be claimed.
    /// </summary>
    public ConsumedRewards? ClaimPointReward(PointReward milestone)
    {
        if (Detail is not { } detail || !detail.pointRewards.Contains(milestone) || point < milestone.point || !CanClaim(milestone.point)) return null;
        using (LocalData.SaveTogether(_owner))
        {
            var given = Gatcha.Keep(RewardConsumer.ConsumeReward(milestone.reward, 1));
            DoClaim(milestone.point);
            return given;
        }
    }

    public override string ToString() => Detail?.name ?? Gatcha.Text(id);
}
