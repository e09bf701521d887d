using System.Globalization;

namespace tevro;

/// <summary>One step of the daily online-time ladder; the player's record draws one of its alternatives per day.</summary>
[Serializable]
public class OnlineRewardDetail : BaseData
{
    /// <summary>Online time that opens the step.</summary>
    public int minutes;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public int serverId;
    public List<RewardDetail> rewards = new();

    public OnlineRewardDetail() { }
    public OnlineRewardDetail(string name) : base(name) { }

    public int Seconds => minutes * 60;

    public override string ToString() => minutes.ToString(CultureInfo.InvariantCulture) + " minutes";
}
