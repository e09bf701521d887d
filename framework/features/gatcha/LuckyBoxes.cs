using tevro.engine;

namespace tevro;

/// <summary>
/// The player's state of the current lucky-box board: one box per box config of its definition, in that order,
/// and the configs drawn so far. Each config is drawn once, so the last closed box always holds the one left.
/// </summary>
[Serializable]
public class LuckyBoxes
{
    public int id = -1;
    public LuckyBox[] boxes = Array.Empty<LuckyBox>();
    /// <summary>The ids of the configs drawn, in order of drawing.</summary>
    public List<int> openedBoxIds = new();

    public event Action<LuckyBox> onBoxOpened = delegate { };

    [NonSerialized] private LuckyBoxesDetail? _detail;
    [NonSerialized] private UserGatcha? _owner;

    public LuckyBoxes() { }

    /// <summary>A new board of the definition, every box closed.</summary>
    public LuckyBoxes(LuckyBoxesDetail detail)
    {
        id = detail.id;
        _detail = detail;
        boxes = (detail.boxes ?? Array.Empty<LuckyBoxConfig>()).Select(_ => new LuckyBox()).ToArray();
    }

    public LuckyBoxesDetail? Detail => _detail ??= GatchaAsset.Ins?.FindNineBoxes(id);

    internal void Attach(UserGatcha owner)
    {
        _owner = owner;
        openedBoxIds ??= new();
        boxes ??= Array.Empty<LuckyBox>();
        for (var i = 0; i < boxes.Length; i++) (boxes[i] ??= new LuckyBox()).board = this;
    }

    /// <summary>
    /// Draws a config among those not drawn yet: the only one left, else one by weight. None, logged, when none is
    /// left (a definition with fewer configs than the board has boxes).
    /// </summary>
    public LuckyBoxConfig? OpenRandomBox()
    {
        var candidates = (Detail?.boxes ?? Array.Empty<LuckyBoxConfig>()).Where(c => c is not null && !openedBoxIds.Contains(c.id)).ToList();
        if (candidates.Count == 0)
        {
            Log.Warning($"LuckyBoxes - board {this} has no box config left to draw; the box stays empty");
            return null;
        }
        return candidates.Count == 1 ? candidates[0] : candidates[Gatcha.Draw(candidates, c => c.weight)];
    }

    public void SetBoxOpened(LuckyBox box, LuckyBoxConfig config)
    {
        openedBoxIds.Add(config.id);
        box.board ??= this;
        box.Open(config.id);
        if (_owner is { } owner) owner.dirty = true;
        onBoxOpened(box);
    }

    /// <summary>
    /// Opens a closed box of this board in one step: the board's price is taken, a config drawn and recorded for
    /// the box, and its reward granted, the wallet, the inventory, the profile and the record saved together.
    /// The config drawn; none, with nothing taken, when the box is open already, the price cannot be paid or
    /// nothing is left to draw.
    /// </summary>
    public LuckyBoxConfig? Open(LuckyBox box)
    {
        if (box.Opened || Array.IndexOf(boxes, box) < 0 || Detail is not { } detail || !Gatcha.CanPay(detail.cost)) return null;
        if (OpenRandomBox() is not { } config) return null;
        using (LocalData.SaveTogether(_owner))
        {
            Gatcha.Charge(detail.cost);
            RewardConsumer.ConsumeReward(config.reward, 1);
            // Heard once the box has given what it held.
            SetBoxOpened(box, config);
        }
        return config;
    }

    internal LuckyBoxConfig? FindConfig(int configId) => Array.Find(Detail?.boxes ?? Array.Empty<LuckyBoxConfig>(), c => c is not null && c.id == configId);

    public override string ToString() => Detail?.name ?? Gatcha.Text(id);
}

/// <summary>One box of a board: closed (id -1) or the config drawn for it.</summary>
[Serializable]
public class LuckyBox
{
    public int id = -1;
    [NonSerialized] internal LuckyBoxes? board;
    [NonSerialized] private LuckyBoxConfig? _config;

    public bool Opened => id != -1;

    /// <summary>The config drawn for the box, among those of the player's current board; none while closed.</summary>
    public LuckyBoxConfig? Config
    {
        get
        {
            if (!Opened) return null;
            if (_config is { } known && known.id == id) return known;
            return _config = (board ?? UserGatcha.Ins?.LuckyBoxes)?.FindConfig(id);
        }
    }

    public void Open(int configId) => id = configId;
}
