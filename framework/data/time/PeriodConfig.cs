namespace tevro;

/// <summary>A period of <see cref="duration"/> seconds, days, weeks or calendar months.</summary>
[Serializable]
public class PeriodConfig
{
    public PeriodType type = PeriodType.Day;
    public int duration = 1;
}
