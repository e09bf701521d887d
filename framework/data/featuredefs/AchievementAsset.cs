namespace tevro;

/// <summary>The achievements, grouped.</summary>
public class AchievementAsset : BaseGroupAsset<AchievementAsset, AchievementDetail, AchievementGroupDetail>
{
    public override int GetGroupId(AchievementDetail data) => data.groupId;

    public List<AchievementDetail> Achievements => Datas;
}
