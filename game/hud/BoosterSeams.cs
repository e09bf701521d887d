// Stand-in for the economy's booster state until the economy lands on main; the merge deletes this file.
// Named as the economy names them: the card stacks, the booster waiting for its grant and whether its ad
// (or card) has been paid. BoosterGrantSeam does the economy's per-frame grant for scenes that need it now.
using tevro.engine;

public partial class GameManager
{
    public int[] m_boosterStackCount = new int[(int)BoosterType.Count];
    public BoosterType waitForBoostType = BoosterType.Count;
    public bool showAdsDone;
}

/// <summary>The economy's grant of a paid booster: one full duration more, one activation more.</summary>
public sealed class BoosterGrantSeam : Component
{
    protected override void Update()
    {
        if (GetComponent<GameManager>() is not { } core) return;
        if (core.showAdsDone && core.waitForBoostType != BoosterType.Count)
        {
            var i = (int)core.waitForBoostType;
            core.m_boosterDurations[i] += GameDefines.BOOSTER_DURATIONS[i];
            core.m_boosterActiveCount[i] += 1;
            core.waitForBoostType = BoosterType.Count;
        }
        core.showAdsDone = false;
    }
}
