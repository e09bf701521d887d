using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// The flying icons of a collect handler: each request launches up to <see cref="maxUnit"/> pooled units from
/// this node, which end at <see cref="target"/>. Every arrival raises <see cref="onAnimDone"/> with the arrivals
/// so far and their share of all units in flight, so requests launched while others still fly count as one play.
/// Hooks: Start computes cached launch points and takes the target's scale.
/// </summary>
public abstract class AnimConfig : Component
{
    public int maxUnit = 10;
    /// <summary>Compute the launch points once at start and reuse them.</summary>
    public bool cachePoint;
    public Transform? target;
    public bool bumpTarget;
    public float bumpDuration = 0.2f;
    public Vector2 bumpValue = new(0.2f, 0.2f);
    public Ease bumpEase = Ease.OutBounce;
    /// <summary>Units arrived in the current play.</summary>
    public int count;
    /// <summary>Raised at each arrival with (arrived, arrived / units of the play).</summary>
    public Action<int, float>? onAnimDone;

    protected Vector2 targetScale = Vector2.One;
    private readonly List<Vector2> points = new();
    private SceneObject? imageTemplate;
    private bool _started;

    /// <summary>Launch points, offsets from this node (explosions only).</summary>
    public List<Vector2> Points => points;
    /// <summary>Units of the current play.</summary>
    public int MaxUnit { get; private set; }
    /// <summary>True while units of the current play are still flying.</summary>
    public bool IsFlying => count < MaxUnit;
    /// <summary>The picture name the next request flies.</summary>
    public string? Icon { get; set; }
    /// <summary>Flown instead of <see cref="Icon"/> when set.</summary>
    public SceneObject? Template { get; set; }

    protected override void Start()
    {
        _started = true;
        if (cachePoint) GeneratePoints();
        if (target is not null) targetScale = target.LocalScale;
    }

    public abstract void GeneratePoints();

    /// <summary>How many units an amount flies.</summary>
    public int UnitsFor(long amount) => (int)Math.Clamp(amount, 0, Math.Max(0, maxUnit));

    /// <summary>Launches the units of one amount; while earlier units still fly they join that play.</summary>
    public virtual void Collect(long amount)
    {
        if (!_started) Start();
        if (!cachePoint || points.Count == 0) GeneratePoints();
        var units = UnitsFor(amount);
        if (!IsFlying)
        {
            count = 0;
            MaxUnit = 0;
        }
        var first = MaxUnit;
        MaxUnit += units;
        for (var i = 0; i < units; i++) Launch(first + i, i);
    }

    /// <summary>Sends one launched unit: <paramref name="index"/> counts within the request.</summary>
    protected abstract void Launch(int playIndex, int index);

    public void FlyToTarget(SceneObject unit, float duration)
    {
        var to = target?.Position ?? Transform.Position;
        unit.Transform.MoveTo(to, duration).SetEase(Ease.InSine).OnComplete(() => Arrive(unit));
    }

    private void Arrive(SceneObject unit)
    {
        count++;
        if (unit.IsAlive) unit.SetActive(false);
        onAnimDone?.Invoke(count, MaxUnit == 0 ? 1 : (float)count / MaxUnit);
        if (bumpTarget && target is { SceneObject.IsAlive: true } t) Bump(t);
    }

    private void Bump(Transform t)
    {
        Tweens.Kill(t);
        t.LocalScale = targetScale;
        t.ScaleTo(targetScale + bumpValue, bumpDuration).SetEase(bumpEase).SetTarget(t)
            .OnComplete(() => t.ScaleTo(targetScale, bumpDuration).SetEase(bumpEase).SetTarget(t));
    }

    /// <summary>A pooled copy of the template, else of the icon template, placed on this node at local zero.</summary>
    public SceneObject? CreateUnit()
    {
        SceneObject? unit;
        if (Template is not null) unit = PoolSystem.RequireObject(Template);
        else
        {
            unit = PoolSystem.RequireObject(imageTemplate ??= MakeImageTemplate());
            if (unit?.GetComponent<Image>() is { } image && Icon is { Length: > 0 } icon)
            {
                image.Picture = Pictures.Load(icon);
                image.SetNativeSize();
            }
        }
        if (unit is null) return null;
        unit.SetParent(SceneObject, worldPositionStays: false);
        unit.Transform.LocalPosition = Vector2.Zero;
        unit.Transform.LocalScale = Vector2.One;
        unit.SetAsLastSibling();
        unit.SetActive(true);
        return unit;
    }

    private static SceneObject MakeImageTemplate()
    {
        var template = SceneObject.CreateTemplate("Collect Unit");
        template.UseTransform<RectLayout>();
        var image = template.AddComponent<Image>();
        image.PreserveAspect = true;
        image.PointerTarget = false;
        template.SetActive(false);
        return template;
    }
}

/// <summary>Units drop from this node to either side, bounce, then fly to the target.</summary>
public class AnimDropConfig : AnimConfig
{
    public float overshoot = 200;
    public float dropY = 100;
    public float paddingX = 50;
    public float expandX = 200;
    public Range scale = new(0.7f, 1f);
    public Range dropDuration = new(0.5f, 1f);
    public Range flyDuration = new(0.5f, 1f);
    public Range expand;

    protected override void Start()
    {
        base.Start();
        expand = new Range(-expandX, expandX);
    }

    public override void GeneratePoints() { }

    protected override void Launch(int playIndex, int index)
    {
        var d = dropDuration.Random();
        var e = expand.Random();
        var s = scale.Random();
        if (CreateUnit() is not { } unit) return;
        unit.Transform.LocalScale = new Vector2(s);
        var origin = Transform.Position;
        unit.Transform.MoveXTo(e + paddingX * MathF.Sign(e) + origin.X, d).SetEase(Ease.Linear);
        unit.Transform.MoveYTo(origin.Y - dropY, d).SetEase(Ease.OutBounce, overshoot)
            .OnComplete(() => FlyToTarget(unit, flyDuration.Random()));
    }
}

/// <summary>Units burst out onto a disc around this node, then fly to the target.</summary>
public class AnimExploseConfig : AnimConfig
{
    public float radius = 100;
    public Range scale = new(0.5f, 0.7f);
    public Range exploseDuration = new(0.5f, 1f);
    public Range flyDuration = new(0.3f, 0.6f);
    public Ease exploseEase = Ease.OutCubic;

    public override void GeneratePoints()
    {
        Points.Clear();
        for (var i = 0; i < maxUnit; i++)
        {
            var angle = 2 * MathF.PI * GameRandom.Range(0f, 1f);
            var distance = radius * MathF.Sqrt(GameRandom.Range(0.5f, 1f));
            Points.Add(new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance));
        }
    }

    protected override void Launch(int playIndex, int index)
    {
        var d = exploseDuration.Random();
        if (CreateUnit() is not { } unit) return;
        unit.Transform.LocalScale = new Vector2(scale.Random());
        var offset = index < Points.Count ? Points[index] : Vector2.Zero;
        unit.Transform.MoveTo(Transform.Position + offset, d).SetEase(exploseEase)
            .OnComplete(() => FlyToTarget(unit, flyDuration.Random()));
    }
}
