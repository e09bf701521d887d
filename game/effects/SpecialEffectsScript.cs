using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The pooled particle effects at hit and tap points. Items live under this object, so a position given in
/// its space is where the effect plays; the pool starts with <see cref="StartCount"/> items and grows by one
/// whenever all are busy, never shrinking. A free item stays in the scene with its particle systems switched
/// off, since switching objects on and off costs garbage on every hit. Items that end go to a queue of free ones,
/// so taking one is the same work however large the pool has grown.
/// <para>Hits on a shape share one coin burst: while the shape's burst plays, a hit moves it to its own point and
/// adds its coins there, and the burst plays on for its full time after the last hit. Coins are world-space, so
/// earlier ones stay where they flew; at <see cref="EffectTemplates.CoinsPerBurst"/> coins in the air the oldest
/// give way to a new hit's. So a shape under hundreds of heads shows a bounded shower rather than a burst per hit.</para>
/// </summary>
public sealed class SpecialEffectsScript : SingletonComponent<SpecialEffectsScript>
{
    public const int StartCount = 5;

    public GameEffectItem? effectItem;
    public List<GameEffectItem> lsEffectItems = new();
    public bool isHitEffectEnable = true;

    private readonly Queue<GameEffectItem> _free = new();
    private readonly Dictionary<object, GameEffectItem> _bursts = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stored for the settings panel; the effects play whatever it holds.</summary>
    public bool IsHitEffectEnable { get => isHitEffectEnable; set => isHitEffectEnable = value; }

    protected override void Awake()
    {
        base.Awake();
        effectItem ??= EffectTemplates.EffectItem();
        if (lsEffectItems.Count > 0) return;
        for (var i = 0; i < StartCount; i++)
        {
            var item = MakeItem();
            lsEffectItems.Add(item);
            Freed(item);
        }
    }

    /// <summary>The scale is the size of the board the effect plays on, so a board drawn smaller has smaller bursts.</summary>
    public void MakeExplosion(Vector2 position, float scale = 1) => Take(position, scale).PlayExplosionEffect();
    public void MakeMoneyExplosion(Vector2 position, float scale = 1) => Take(position, scale).PlayMoneyEffect();
    public void MakeMoneyUIExplosion(Vector2 position) => Take(position, 1).PlayMoneyUIEffect();

    /// <summary>Coins where a hit lands on <paramref name="shape"/>: into the shape's burst while it plays, else a new burst of its own.</summary>
    public void MakeMoneyExplosion(Vector2 position, float scale, object shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (_bursts.TryGetValue(shape, out var live) && live.isUse && live.BurstOf == shape)
        {
            live.Transform.LocalPosition = position;
            live.MoreMoney();
            return;
        }
        var item = Take(position, scale);
        item.BurstOf = shape;
        _bursts[shape] = item;
        item.PlayMoneyEffect();
    }

    /// <summary>The free item that has waited longest, or a new one appended when all are busy; it is marked busy.</summary>
    public GameEffectItem GetEffectItem()
    {
        GameEffectItem? item = null;
        while (item is null && _free.TryDequeue(out var candidate))
        {
            candidate.Queued = false;
            if (!candidate.isUse && candidate.IsAlive) item = candidate;
        }
        if (item is null)
        {
            item = MakeItem();
            lsEffectItems.Add(item);
        }
        item.isUse = true;
        return item;
    }

    internal void Freed(GameEffectItem item)
    {
        if (item.BurstOf is { } shape)
        {
            if (_bursts.TryGetValue(shape, out var live) && live == item) _bursts.Remove(shape);
            item.BurstOf = null;
        }
        if (item.Queued) return;
        item.Queued = true;
        _free.Enqueue(item);
    }

    private GameEffectItem Take(Vector2 position, float scale)
    {
        var item = GetEffectItem();
        item.Transform.LocalPosition = position;
        item.Transform.LocalScale = new Vector2(scale);
        return item;
    }

    private GameEffectItem MakeItem()
    {
        var item = SceneObject.Instantiate(effectItem!, SceneObject);
        item.Owner = this;
        // Their particles' room is taken with the item, not at a later hit.
        item.explosionEffect?.Reserve();
        item.moneyEffect?.Reserve();
        item.moneyUIEffect?.Reserve();
        return item;
    }
}

/// <summary>One pooled effect holder with its three particle systems; busy while one plays, ended on unscaled time. Its systems are children switched on one at a time.</summary>
public sealed class GameEffectItem : Component
{
    public ParticleEmitter? explosionEffect, moneyEffect, moneyUIEffect;
    public bool isUse;
    private float _endsAt;

    internal SpecialEffectsScript? Owner;
    internal bool Queued;
    /// <summary>The shape whose hits this item's coins show, while it plays them.</summary>
    internal object? BurstOf;

    public void PlayExplosionEffect() => Play(explosionEffect);
    public void PlayMoneyEffect() => Play(moneyEffect);
    public void PlayMoneyUIEffect() => Play(moneyUIEffect);

    public bool IsPlaying(ParticleEmitter? effect) => effect is { Enabled: true };

    /// <summary>Another burst of coins from the playing money effect at the item's place now; it plays its full time from here.</summary>
    internal void MoreMoney()
    {
        if (moneyEffect is not { Enabled: true } coins)
        {
            Play(moneyEffect);
            return;
        }
        var burst = coins.Bursts.Length > 0 ? coins.Bursts[0] : new Burst(0, 1);
        coins.Emit(burst.MinCount == burst.MaxCount ? burst.MinCount : GameRandom.Range(burst.MinCount, burst.MaxCount + 1));
        _endsAt = Time.UnscaledTime + coins.Duration;
    }

    private void Play(ParticleEmitter? effect)
    {
        StopAll();
        if (effect is null)
        {
            EffectDone();
            return;
        }
        // Switching it on starts it from its beginning.
        effect.Enabled = true;
        _endsAt = Time.UnscaledTime + effect.Duration;
    }

    private void StopAll()
    {
        if (explosionEffect is not null) explosionEffect.Enabled = false;
        if (moneyEffect is not null) moneyEffect.Enabled = false;
        if (moneyUIEffect is not null) moneyUIEffect.Enabled = false;
    }

    protected override void Update()
    {
        if (isUse && Time.UnscaledTime >= _endsAt) EffectDone();
    }

    /// <summary>Frees the item for the next effect.</summary>
    public void EffectDone()
    {
        isUse = false;
        StopAll();
        Owner?.Freed(this);
    }
}
