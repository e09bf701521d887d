namespace tevro;

/// <summary>An arena league: the league stat's value that places the player in it, and its reward.</summary>
[Serializable]
public class LeagueDetail
{
    public string name = "";
    public string? displayName;
    public int league;
    public int statValue;
    public RewardDetail reward = new();

    public LeagueDetail() { }

    public LeagueDetail(ProgressDetail step)
    {
        name = step.name;
        displayName = step.displayName;
        statValue = step.statValue;
    }
}
