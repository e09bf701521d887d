using Newtonsoft.Json;
using tevro.engine;

namespace tevro;

/// <summary>A weighted random-content table; an entry is an item or another table.</summary>
[Serializable]
public class RandomDetail : BaseData
{
    public string displayName = "";
    public string? icon;
    public List<RandomContentDetail> randoms = new();
    [JsonIgnore] public ItemFilter itemFilter = new();

    /// <summary>
    /// Whether an item entry may be drawn, by item detail id. The player's inventory answers it
    /// (only owned, unlocked items are drawn); until one is installed every item may be drawn.
    /// </summary>
    public static Func<int, bool> CanDrawItem
    {
        get => Filter.CanDraw;
        set => Filter.CanDraw = value;
    }

    private sealed class DrawFilter { public Func<int, bool> CanDraw = _ => true; }
    private static DrawFilter Filter => GameServices.Current.GetOrAdd(static _ => new DrawFilter());

    public RandomDetail() { }
    public RandomDetail(string name) : base(name) => displayName = name;

    /// <summary>One entry drawn by weight from the shared random stream; none when nothing can be drawn.</summary>
    public RandomContentDetail? DoRandom() => Draw(new HashSet<int>());

    private RandomContentDetail? Draw(HashSet<int> path)
    {
        if (!path.Add(id))
        {
            // The asset rejects cycles when it loads; this guards tables changed after that.
            Log.Error($"ItemAsset: random table {id} ({name}) draws from itself; nothing is drawn");
            return null;
        }
        var candidates = randoms.FindAll(r => r.type == RandomContentType.SubRandom || CanDrawItem(r.contentId));
        if (candidates.Count == 0) return null;
        candidates.SortAsc(c => c.weight);

        var total = 0L;
        foreach (var c in candidates) total += c.weight;
        var roll = GameRandom.Range(0f, total);
        var chosen = candidates[0];
        var running = 0L;
        foreach (var c in candidates)
        {
            running += c.weight;
            if (roll < running)
            {
                chosen = c;
                break;
            }
        }
        // Deliberate: when every weight is 0 the first candidate is taken, and a table entry still draws
        // from its table; returning the entry itself would grant the table's id as an item id.
        if (chosen.type == RandomContentType.Item) return chosen;

        var table = ItemAsset.Ins?.FindRandomDetail(chosen.contentId);
        if (table is null)
        {
            Log.Error($"ItemAsset: random table {chosen.contentId} named by table {id} ({name}) does not exist");
            return null;
        }
        return table.Draw(path);
    }
}
