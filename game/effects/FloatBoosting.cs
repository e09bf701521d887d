using tevro;
using tevro.engine;

/// <summary>
/// The active boosters at a glance: one entry per booster, refreshed every frame from the game core. An entry
/// shows itself the first time its booster runs and then stays, with the remaining time while it runs.
/// </summary>
public sealed class FloatBoosting : SingletonComponent<FloatBoosting>
{
    public FloatBoostingEntry?[] m_floatBoostingEntries = new FloatBoostingEntry?[(int)BoosterType.Count];

    protected override void Update()
    {
        if (GameManager.Ins is not { } core) return;
        for (var i = 0; i < m_floatBoostingEntries.Length; i++)
            if (m_floatBoostingEntries[i] is { } entry) entry.Refresh(core, i);
    }
}

/// <summary>One booster's line: its card count, and its remaining time with a bar while it runs.</summary>
public sealed class FloatBoostingEntry : Component
{
    public Label? m_durationText;
    public Image? progressTimeFill;
    public Label? txtBoostTimePerActive;
    public Label? txtCardNum;
    private int _cards = -1;

    public Label? DurationText { get => m_durationText; set => m_durationText = value; }
    public string DurationTextString { set { if (m_durationText is not null) m_durationText.Text = value; } }

    internal void Refresh(GameManager core, int i)
    {
        var cards = core.m_boosterStackCount[i];
        if (txtCardNum is not null)
        {
            if (cards >= 1 && cards != _cards) txtCardNum.Text = CardText(cards);
            txtCardNum.SceneObject.Parent?.SetActive(cards >= 1);
        }
        _cards = cards;

        var left = core.m_boosterDurations[i];
        if (left > 0)
        {
            if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
            var s = (int)left;
            if (progressTimeFill is not null)
            {
                var full = core.m_boosterActiveCount[i] * GameDefines.BOOSTER_DURATIONS[i];
                progressTimeFill.FillAmount = full > 0 ? (float)s / full : 0;
                progressTimeFill.SceneObject.Parent?.SetActive(true);
            }
            DurationTextString = BoosterTime.Format(s);
            m_durationText?.SceneObject.Parent?.SetActive(true);
            txtBoostTimePerActive?.SceneObject.SetActive(false);
        }
        else
        {
            m_durationText?.SceneObject.Parent?.SetActive(false);
            txtBoostTimePerActive?.SceneObject.SetActive(true);
        }
    }

    private static readonly string?[] CardTexts = new string?[100];

    private static string CardText(int cards) =>
        cards < CardTexts.Length ? CardTexts[cards] ??= cards.ToString(System.Globalization.CultureInfo.InvariantCulture) : cards.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
