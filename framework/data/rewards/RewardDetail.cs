namespace tevro;

/// <summary>A reward bundle: chest, currency, item and stat lines, and the flat display list made from them once.</summary>
[Serializable]
public class RewardDetail : BaseData
{
    public List<ChestReward> chests = new();
    public List<CurrencyReward> currencies = new();
    public List<ItemReward> items = new();
    public List<StatReward> stats = new();
    private List<RewardObject>? _rewards;

    public RewardDetail() { }

    public RewardDetail(string name) : base(name) { }

    /// <summary>Each line joins the list of its kind, in order; empty entries are skipped.</summary>
    public RewardDetail(IEnumerable<BaseReward?> rewards)
    {
        foreach (var reward in rewards)
        {
            switch (reward)
            {
                case ChestReward c: chests.Add(c); break;
                case CurrencyReward c: currencies.Add(c); break;
                case ItemReward i: items.Add(i); break;
                case StatReward s: stats.Add(s); break;
            }
        }
    }

    /// <summary>A bundle for display only: the list is shown as given and granting it grants nothing.</summary>
    public RewardDetail(List<RewardObject> rewards) => _rewards = rewards;

    /// <summary>Chest, currency, item and stat lines in that order, made on first read; later changes to the lines do not show.</summary>
    public List<RewardObject> rewards => _rewards ??= Flatten();

    private List<RewardObject> Flatten()
    {
        var list = new List<RewardObject>(chests.Count + currencies.Count + items.Count + stats.Count);
        // A file may hold null entries; they have nothing to show.
        foreach (var c in chests) if (c is not null) list.Add(new RewardObject(c));
        foreach (var c in currencies) if (c is not null) list.Add(new RewardObject(c));
        foreach (var i in items) if (i is not null) list.Add(new RewardObject(i));
        foreach (var s in stats) if (s is not null) list.Add(new RewardObject(s));
        return list;
    }
}
