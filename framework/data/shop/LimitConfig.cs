namespace tevro;

[Serializable]
public class LimitConfig
{
    public LimitType type = LimitType.Unlimit;
    public int value = -1;
}
