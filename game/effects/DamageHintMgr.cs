using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The floating damage numbers over hit shapes. Numbers are pooled children of this object, which sits on the
/// board holder, so a shape's local position on the board is where its number starts. A number back in the
/// pool is switched off rather than its object, which would cost garbage on every hit; numbers that end go to a
/// queue of free ones, so taking one is the same work however many there are. The numbers a spot shows are kept
/// with the spot, so placing a new one looks only at its own spot's.
/// </summary>
public sealed class DamageHintMgr : SingletonComponent<DamageHintMgr>
{
    public const float LifeTime = 0.6f, StartLift = 25;
    /// <summary>How many lines above its shape a crowded number may start.</summary>
    public const int MaxLines = 3;
    private const float Slack = 0.5f;

    public DamageInfo? m_damageInfoTemplate;
    public List<DamageInfo> m_damageInfos = new();
    public bool showDameInfo = true;

    private readonly Queue<DamageInfo> _free = new();
    private readonly Dictionary<Vector2, List<DamageInfo>> _spots = new();
    private readonly Stack<List<DamageInfo>> _spareSpots = new();
    // A spot holds its lines and the numbers rising from them; made with that room, its list never grows.
    private const int SpotRoom = 4 * MaxLines;

    public bool ShowDameInfo { get => showDameInfo; set => showDameInfo = value; }

    protected override void Awake()
    {
        base.Awake();
        m_damageInfoTemplate ??= EffectTemplates.DamageNumber();
        // A spot for every cell of the board's grid and the boss's, so the first hits of play make none.
        for (var i = _spareSpots.Count; i <= GameDefines.GRID_SLICE * GameDefines.GRID_SLICE; i++) _spareSpots.Push(new List<DamageInfo>(SpotRoom));
    }

    /// <summary>A number with the text given; on a spot crowded beyond <see cref="MaxLines"/> it is not shown.</summary>
    public void AddDamageInfo(string damage, Vector2 position, DamageInfo.DamageType damageType)
    {
        if (!showDameInfo) return;
        var (info, start) = Take(position);
        info.SetInfo(damage, damageType, start, LifeTime, info.Index % 2 == 1 ? -1 : 1);
        Place(info, start, position);
    }

    /// <summary>
    /// A number showing "-" and the damage in short form. On a spot crowded beyond <see cref="MaxLines"/> the damage
    /// is added into the spot's newest number instead, which shows the sum (and the larger style), so heads hitting a
    /// shape faster than its numbers rise away lose none of its damage from view.
    /// </summary>
    public void AddDamageInfo(BigNumber damage, Vector2 position, DamageInfo.DamageType damageType)
    {
        if (!showDameInfo) return;
        var (info, start) = Take(position);
        info.SetInfo(damage, damageType, start, LifeTime, info.Index % 2 == 1 ? -1 : 1);
        if (Place(info, start, position)) return;
        if (_spots.TryGetValue(position, out var spot) && spot.Count > 0 && spot[^1].IsNumber) spot[^1].AddDamage(damage, damageType);
    }

    private (DamageInfo Info, Vector2 Start) Take(Vector2 position)
    {
        DamageInfo? info = null;
        while (info is null && _free.TryDequeue(out var candidate))
        {
            candidate.Queued = false;
            if (!candidate.IsShowing && candidate.IsAlive) info = candidate;
        }
        if (info is null)
        {
            info = SceneObject.Instantiate(m_damageInfoTemplate!, SceneObject);
            info.Transform.LocalScale = Vector2.One;
            info.Owner = this;
            info.Index = m_damageInfos.Count;
            m_damageInfos.Add(info);
        }
        return (info, new Vector2(position.X, position.Y + StartLift));
    }

    // Puts a number that has its text on the first clear line of its spot; false (and back in the pool) when the spot is full.
    private bool Place(DamageInfo info, Vector2 start, Vector2 spotKey)
    {
        if (!_spots.TryGetValue(spotKey, out var spot))
        {
            spot = _spareSpots.TryPop(out var spare) ? spare : new List<DamageInfo>(SpotRoom);
            _spots[spotKey] = spot;
        }
        // A number is shown only once it has a line: on a crowded spot, where most hits of a busy board land, it goes
        // back to the pool without having been switched on and off.
        if (ClearOf(info, start, spot) is not { } clear)
        {
            Ended(info);
            return false;
        }
        info.Show(true);
        info.m_pos = clear;
        info.Transform.LocalPosition = clear;
        info.SceneObject.SetAsLastSibling();
        info.Spot = spotKey;
        info.OnSpot = true;
        spot.Add(info);
        return true;
    }

    /// <summary>A number has gone: it leaves its spot and waits for the next.</summary>
    internal void Ended(DamageInfo info)
    {
        if (info.OnSpot)
        {
            info.OnSpot = false;
            if (_spots.TryGetValue(info.Spot, out var spot))
            {
                spot.Remove(info);
                if (spot.Count == 0)
                {
                    _spots.Remove(info.Spot);
                    _spareSpots.Push(spot);
                }
            }
        }
        if (info.Queued) return;
        info.Queued = true;
        _free.Enqueue(info);
    }

    // Heads hit the same shape many times a second: a number that would cover a live one starts a line above
    // it instead, up to a few lines; a spot crowded beyond that starts no more until its numbers rise away,
    // since a heap of numbers is read as none.
    private static Vector2? ClearOf(DamageInfo info, Vector2 start, List<DamageInfo> spot)
    {
        var line = info.LineHeight;
        var width = info.TextWidth;
        var top = start.Y + MaxLines * line;
        // Each pass either moves the start above one more number or ends; the slack keeps rounding from
        // finding the number just cleared again.
        for (var pass = 0; pass < spot.Count + 1 && start.Y < top; pass++)
        {
            var moved = false;
            foreach (var other in spot)
            {
                if (other == info || !other.IsShowing) continue;
                var at = other.Transform.LocalPosition;
                if (MathF.Abs(at.X - start.X) >= (width + other.TextWidth) / 2 || MathF.Abs(at.Y - start.Y) >= line - Slack) continue;
                start.Y = at.Y + line;
                moved = true;
            }
            if (!moved) break;
        }
        return start.Y < top ? start : null;
    }
}

/// <summary>One floating number: it rises 30 units over its life in game time, then goes back to the pool.</summary>
public sealed class DamageInfo : Component
{
    public enum DamageType { Normal = 0, Crit = 1, Buff = 2, CastleDamage = 3 }

    public const float Rise = 30, PopSeconds = 0.2f;
    public static readonly Color Gold = new(1, 0.92156863f, 0.015686275f, 1);

    public ShapeDrawer? m_damageBG;
    public TextDrawer? m_damageText;
    public TextDrawer? m_damageShadow;
    public DamageType m_damageType;
    public Vector2 m_pos;
    public float m_lifeTime;
    public float m_timeFactor;
    public int m_dir;
    private float _pop = -1;
    private string _damage = "";
    private BigNumber _value;

    internal DamageHintMgr? Owner;
    internal int Index;
    internal bool Queued, OnSpot;
    internal Vector2 Spot;

    /// <summary>The shown text.</summary>
    public string m_damage => m_damageText?.Text ?? _damage;

    /// <summary>Shows a damage (not a text given), so another can be added into it.</summary>
    public bool IsNumber { get; private set; }

    /// <summary>Out of the pool and on screen.</summary>
    public bool IsShowing => Enabled;

    /// <summary>The text's height and width in its parent's units.</summary>
    public float LineHeight => m_damageText?.FontSize ?? 24;
    public float TextWidth => m_damageText is { } text ? text.Width / MathF.Max(MathF.Abs(text.Transform.LossyScale.Y), 1e-6f) : 0;

    internal void Show(bool on)
    {
        Enabled = on;
        if (m_damageText is not null) m_damageText.Enabled = on;
        if (m_damageShadow is not null) m_damageShadow.Enabled = on;
        if (!on && m_damageBG is not null) m_damageBG.Enabled = false;
    }

    public void SetInfo(string damage, DamageType damageType, Vector2 position, float lifeTime, int dir)
    {
        Start(damageType, position, lifeTime, dir);
        _damage = damage;
        IsNumber = false;
        if (m_damageText is { } text) text.Text = damage;
        if (m_damageShadow is { } shadow) shadow.Text = damage;
    }

    /// <summary>Starts a number showing "-" and the damage in short form; its text is set from characters, making no string.</summary>
    public void SetInfo(BigNumber damage, DamageType damageType, Vector2 position, float lifeTime, int dir)
    {
        Start(damageType, position, lifeTime, dir);
        _value = damage;
        IsNumber = true;
        ShowValue();
    }

    /// <summary>Adds a damage into the number: it shows the sum, in the larger of the two styles, and keeps its place and time.</summary>
    public void AddDamage(BigNumber damage, DamageType damageType)
    {
        _value += damage;
        if (damageType == DamageType.Crit && m_damageType != DamageType.Crit) Style(DamageType.Crit);
        ShowValue();
    }

    private void ShowValue()
    {
        Span<char> text = stackalloc char[64];
        text[0] = '-';
        if (_value.TryFormatShort(text[1..], out var length))
        {
            m_damageText?.SetText(text[..(length + 1)]);
            m_damageShadow?.SetText(text[..(length + 1)]);
            _damage = "";
            return;
        }
        _damage = "-" + _value.ToShortString();
        if (m_damageText is not null) m_damageText.Text = _damage;
        if (m_damageShadow is not null) m_damageShadow.Text = _damage;
    }

    private void Start(DamageType damageType, Vector2 position, float lifeTime, int dir)
    {
        m_pos = position;
        m_dir = dir;
        m_lifeTime = 1;
        m_timeFactor = 1 / lifeTime;
        if (m_damageBG is not null) m_damageBG.Enabled = false;
        Transform.LocalScale = Vector2.One;
        _pop = -1;
        Style(damageType);
        if (damageType == DamageType.CastleDamage)
        {
            if (m_damageBG is not null) m_damageBG.Enabled = true;
            Transform.LocalScale = Vector2.Zero;
            _pop = 0;
        }
    }

    private void Style(DamageType damageType)
    {
        m_damageType = damageType;
        var (size, color) = damageType switch
        {
            DamageType.Crit => (32f, Gold),
            DamageType.Buff => (24f, Color.White),
            _ => (24f, Gold),
        };
        if (m_damageText is { } text)
        {
            text.FontSize = size;
            text.Color = color;
        }
        if (m_damageShadow is { } shadow) shadow.FontSize = size;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        m_lifeTime -= dt * m_timeFactor;
        if (m_lifeTime <= 0)
        {
            Show(false);
            Owner?.Ended(this);
            return;
        }
        if (_pop >= 0)
        {
            _pop = Math.Min(_pop + dt, PopSeconds);
            Transform.LocalScale = Vector2.One * (_pop / PopSeconds);
            if (_pop >= PopSeconds) _pop = -1;
        }
        Transform.LocalPosition = new Vector2(m_pos.X, m_pos.Y + (1 - m_lifeTime) * Rise * Transform.LocalScale.Y);
    }
}
