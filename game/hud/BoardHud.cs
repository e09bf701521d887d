using System.Numerics;
using tevro.engine;

/// <summary>
/// The bar over the board: the gold, the gold pot, the level and the level's progress (the boss's time in a boss
/// level). The gold and the pot come from the economy's change event (<see cref="MoneyLabels"/>); the level and the
/// bar follow the core each frame, as the boss's time runs down each frame.
/// </summary>
public sealed class BoardHud : Component
{
    private const float BarX = 456, BarWidth = 120;
    private TextDrawer? _level;
    private Transform? _fill;
    private ShapeDrawer? _fillColour;
    private int _shownLevel = -1;

    /// <summary>The labels of the gold and the pot.</summary>
    public MoneyLabels? Money { get; private set; }

    /// <summary>Builds the bar just above a board whose top edge is at <paramref name="boardTop"/>, on the core's object.</summary>
    public static BoardHud Build(GameManager core, float boardTop)
    {
        var hud = core.SceneObject.AddComponent<BoardHud>();
        var top = boardTop + 52;
        var o = hud.SceneObject;
        Put<SpriteDrawer>(o, "Coin", new Vector2(46, top + 18), s => { s.Picture = Pictures.Load("icons/coin", 32, 32); s.Size = new Vector2(32, 32); });
        var gold = Put<TextDrawer>(o, "Gold", new Vector2(70, top + 10), t => { t.FontSize = 22; t.Color = KitStyle.Cream; });
        Put<SpriteDrawer>(o, "Pot Icon", new Vector2(46, top - 18), s => { s.Picture = Pictures.Load("icons/coin", 24, 24); s.Size = new Vector2(24, 24); s.Color = KitStyle.Sun; });
        var pot = Put<TextDrawer>(o, "Pot", new Vector2(70, top - 26), t => { t.FontSize = 20; t.Color = KitStyle.Sun; });
        hud._level = Put<TextDrawer>(o, "Level", new Vector2(270, top - 10), t => { t.FontSize = 26; t.Color = KitStyle.Cream; t.Align = TextAlign.Center; });
        var bar = new Vector2(BarX, top);
        Put<ShapeDrawer>(o, "Bar", bar, s => { s.Shape = Shape.RoundedRectangle; s.Size = new Vector2(BarWidth, 22); s.CornerRadius = 11; s.Color = KitStyle.Ink; });
        var fill = Put<ShapeDrawer>(o, "Fill", bar, s => { s.Shape = Shape.RoundedRectangle; s.Size = new Vector2(BarWidth - 8, 14); s.CornerRadius = 7; s.Color = KitStyle.Sun; s.SortingOrder = 1; });
        hud._fill = fill.Transform;
        hud._fillColour = fill;
        Put<SpriteDrawer>(o, "Xp", bar - new Vector2(BarWidth / 2 + 8, 0), s => { s.Picture = Pictures.Load("icons/xp", 34, 34); s.Size = new Vector2(34, 34); s.SortingOrder = 2; });

        var money = o.AddComponent<MoneyLabels>();
        (money.m_playerGoldText, money.m_playerGoldCollectText) = (gold, pot);
        money.Economy = core.Economy;
        hud.Money = money;
        return hud;
    }

    protected override void Update()
    {
        var core = GetComponent<GameManager>()!;
        // The level as the table has it: a boss level is one until the level moves on, whatever its popups.
        if (_level is not null && core.m_level != _shownLevel)
        {
            _shownLevel = core.m_level;
            _level.Text = GameManager.FindLevelRecord(_shownLevel) is { isBoss: true } ? $"Boss · Level {_shownLevel}" : $"Level {_shownLevel}";
        }
        if (_fill is null) return;
        if (_fillColour is not null) _fillColour.Color = core.BossBarShown ? KitStyle.Coral : KitStyle.Sun;
        var f = Math.Clamp(core.BossBarShown ? core.BossTimeFill : core.ExpFill, 0.02f, 1f);
        _fill.LocalScale = new Vector2(f, 1);
        _fill.Position = new Vector2(BarX - (BarWidth - 8) / 2 * (1 - f), _fill.Position.Y);
    }

    private static T Put<T>(SceneObject parent, string name, Vector2 at, Action<T> setup) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        var component = o.AddComponent<T>();
        setup(component);
        return component;
    }
}
