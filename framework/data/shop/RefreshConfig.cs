namespace tevro;

/// <summary>
/// Rotation of a pack group: an unlimited group offers every pack; a limited one offers the packs
/// shown always plus randomly drawn others, up to <c>limit.value</c> packs, renewed every period.
/// </summary>
[Serializable]
public class RefreshConfig
{
    public bool enabled;
    public LimitConfig limit = new();
    public PeriodConfig period = new();
}
