using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The pooled particle effects at hit and tap points. Items live under this object, so a position given in
/// its space is where the effect plays; the pool starts with <see cref="StartCount"/> items and grows by one
/// whenever all are busy, never shrinking. A free item stays in the scene with its particle systems switched
/// off, since switching objects on and off costs garbage on every hit.
/// </summary>
public sealed class SpecialEffectsScript : SingletonComponent<SpecialEffectsScript>
{
    public const int StartCount = 5;

    public GameEffectItem? effectItem;
    public List<GameEffectItem> lsEffectItems = new();
    public bool isHitEffectEnable = true;

    /// <summary>Stored for the settings panel; the effects play whatever it holds.</summary>
    public bool IsHitEffectEnable { get => isHitEffectEnable; set => isHitEffectEnable = value; }

    protected override void Awake()
    {
        base.Awake();
        effectItem ??= EffectTemplates.EffectItem();
        if (lsEffectItems.Count > 0) return;
        for (var i = 0; i < StartCount; i++) lsEffectItems.Add(MakeItem());
    }

    /// <summary>The scale is the size of the board the effect plays on, so a board drawn smaller has smaller bursts.</summary>
    public void MakeExplosion(Vector2 position, float scale = 1) => Take(position, scale).PlayExplosionEffect();
    public void MakeMoneyExplosion(Vector2 position, float scale = 1) => Take(position, scale).PlayMoneyEffect();
    public void MakeMoneyUIExplosion(Vector2 position) => Take(position, 1).PlayMoneyUIEffect();

    /// <summary>The first free item, or a new one appended when all are busy; it is marked busy.</summary>
    public GameEffectItem GetEffectItem()
    {
        GameEffectItem? item = null;
        foreach (var candidate in lsEffectItems)
            if (!candidate.isUse) { item = candidate; break; }
        if (item is null)
        {
            item = MakeItem();
            lsEffectItems.Add(item);
        }
        item.isUse = true;
        return item;
    }

    private GameEffectItem Take(Vector2 position, float scale)
    {
        var item = GetEffectItem();
        item.Transform.LocalPosition = position;
        item.Transform.LocalScale = new Vector2(scale);
        return item;
    }

    private GameEffectItem MakeItem() => SceneObject.Instantiate(effectItem!, SceneObject);
}

/// <summary>One pooled effect holder with its three particle systems; busy while one plays, ended on unscaled time. Its systems are children switched on one at a time.</summary>
public sealed class GameEffectItem : Component
{
    public ParticleEmitter? explosionEffect, moneyEffect, moneyUIEffect;
    public bool isUse;
    private float _endsAt;

    public void PlayExplosionEffect() => Play(explosionEffect);
    public void PlayMoneyEffect() => Play(moneyEffect);
    public void PlayMoneyUIEffect() => Play(moneyUIEffect);

    public bool IsPlaying(ParticleEmitter? effect) => effect is { Enabled: true };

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
    }
}
