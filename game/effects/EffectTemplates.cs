/*
 * Builds in code the objects that the effect pools clone, so no pool needs a prepared asset.
 * DamageHintMgr and MoneyEffectControl ask for their template in Awake when none is set, then pass
 * it to SceneObject.Instantiate for each new pool member. The components that draw or animate are
 * left disabled here, because a copy counts as free until its user switches it on. References
 * between a root component and its children are wired here too, and the pooled classes rely on
 * them later.
 */
using System.Numerics;
using tevro.engine;

/// <summary>The templates the effect pools copy: the effect item with its three particle systems, a damage number and a coin.</summary>
public static class EffectTemplates
{
    public const string EffectLayer = "Dragon", NumberLayer = "Popup";
    /// <summary>
    /// Serves as both the coin emitters' duration and the longest coin lifetime, so the two change
    /// together.
    /// </summary>
    public const float EffectSeconds = 0.45f;
    /// <summary>Coins one burst keeps in the air; a shape's shared burst lets the oldest go for a new hit's.</summary>
    public const int CoinsPerBurst = 48;
    private static readonly Color Spark = Color.FromBytes(255, 130, 40);
    private static readonly Color Flash = Color.FromBytes(255, 226, 70);
    private static readonly Color Castle = Color.FromBytes(200, 60, 70);
    private static readonly Color Shade = Color.FromBytes(0x2B, 0x23, 0x40);

    public static GameEffectItem EffectItem()
    {
        var root = SceneObject.CreateTemplate("GameEffectItem");
        var item = root.AddComponent<GameEffectItem>();

        var explosion = Emitter(root, "Explosion", 0.4f);
        explosion.Bursts = new[] { new Burst(0, 22, 28) };
        explosion.Shape = EmitterShape.Point;
        explosion.StartSpeed = new FloatRange(140, 330);
        explosion.StartLifetime = new FloatRange(0.25f, 0.4f);
        explosion.StartSize = new FloatRange(9, 17);
        explosion.StartColor = new ColorRange(Spark, Flash);
        explosion.SizeOverLifetime = Curve.Line(1, 0.3f);
        // Opaque for the first 60% of life, then fading out: a spark living 0.4 s starts to fade
        // at 0.24 s.
        explosion.ColorOverLifetime = new Gradient((0, Color.White), (0.6f, Color.White), (1, Color.White.WithAlpha(0)));
        item.explosionEffect = explosion;

        item.moneyEffect = Coins(root, "Money", 16, EffectLayer);
        item.moneyUIEffect = Coins(root, "MoneyUI", 14, NumberLayer);
        return item;
    }

    private static ParticleEmitter Coins(SceneObject root, string name, float size, string layer)
    {
        var coins = Emitter(root, name, EffectSeconds);
        // Replaces the layer Emitter has just set, so it must follow that call.
        coins.SortingLayerName = layer;
        coins.Bursts = new[] { new Burst(0, 3, 4) };
        // With at most 4 coins a burst, 12 bursts fit (12 * 4 = 48) before the oldest coins give
        // way.
        coins.MaxParticles = CoinsPerBurst;
        coins.ReplaceOldestWhenFull = true;
        coins.Shape = EmitterShape.Cone;
        coins.Direction = 90;
        coins.ConeAngle = 110;
        coins.StartSpeed = new FloatRange(110, 200);
        coins.StartLifetime = new FloatRange(0.3f, EffectSeconds);
        coins.StartSize = new FloatRange(size * 0.8f, size);
        coins.StartRotation = new FloatRange(-25, 25);
        // Pulls coins back within their short life: one sent straight up at 200 peaks after 200 /
        // 520, about 0.38 s.
        coins.Gravity = new Vector2(0, -520);
        coins.ColorOverLifetime = new Gradient((0, Color.White), (0.7f, Color.White), (1, Color.White.WithAlpha(0)));
        coins.Look = ParticleLook.Picture;
        coins.Picture = Pictures.Load("icons/coin", 32, 32);
        return coins;
    }

    private static ParticleEmitter Emitter(SceneObject root, string name, float seconds)
    {
        var o = new SceneObject(name, root);
        var e = o.AddComponent<ParticleEmitter>();
        e.Enabled = false;
        e.SortingLayerName = EffectLayer;
        e.Duration = seconds;
        e.Unscaled = true;
        e.Space = SimulationSpace.World;
        return e;
    }

    public static DamageInfo DamageNumber()
    {
        var root = SceneObject.CreateTemplate("DamageInfo");
        var info = root.AddComponent<DamageInfo>();
        // IsShowing reads this flag. Were it on, a new number refused by a crowded spot would be
        // queued while still showing, and Take would pass it over.
        info.Enabled = false;
        var bg = new SceneObject("Background", root);
        var plate = bg.AddComponent<ShapeDrawer>();
        plate.Shape = Shape.RoundedRectangle;
        plate.Size = new Vector2(96, 34);
        plate.CornerRadius = 12;
        plate.Color = Castle;
        plate.SortingLayerName = NumberLayer;
        // Only DamageInfo.Start turns the plate on, for CastleDamage; Show(true) leaves it as it
        // is.
        plate.Enabled = false;
        bg.Transform.LocalPosition = new Vector2(0, 10);
        info.m_damageBG = plate;

        // A dark copy just below and to the side keeps white and gold numbers readable over the light HP pills.
        var shadow = new SceneObject("Shadow", root).AddComponent<TextDrawer>();
        shadow.Transform.LocalPosition = new Vector2(2.5f, -2.5f);
        shadow.Align = TextAlign.Center;
        // Set once for good: DamageInfo.Style resizes the shadow but recolours only the main text.
        shadow.Color = Shade;
        shadow.SortingLayerName = NumberLayer;
        shadow.SortingOrder = 1;
        shadow.Enabled = false;
        info.m_damageShadow = shadow;

        var text = new SceneObject("Text", root).AddComponent<TextDrawer>();
        text.Align = TextAlign.Center;
        text.SortingLayerName = NumberLayer;
        text.SortingOrder = 2;
        text.Enabled = false;
        // DamageHintMgr.ClearOf measures overlap by this text; without it each width would be 0
        // and no two numbers would be found to collide.
        info.m_damageText = text;
        return info;
    }

    public static UICurrencyAnimationItem Coin()
    {
        var root = SceneObject.CreateTemplate("Coin");
        var coin = root.AddComponent<UICurrencyAnimationItem>();
        // IsFlying reads this flag, so PrepareItemImage and ResetItem switch it together with the
        // image.
        coin.Enabled = false;
        var image = root.AddComponent<SpriteDrawer>();
        image.Enabled = false;
        image.Size = new Vector2(30, 30);
        image.SortingLayerName = NumberLayer;
        image.SortingOrder = 5;
        coin.objImg = image;
        // Kept on the coin rather than the drawer, since PrepareItemImage copies it into the image
        // at the start of each flight.
        coin.moneySprite = Pictures.Load("icons/coin", 30, 30);
        return coin;
    }
}
