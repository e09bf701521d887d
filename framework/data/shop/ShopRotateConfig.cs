namespace tevro;

/// <summary>Rotation of a shop's stock: <see cref="maxSlot"/> items (0 or less: all) every <see cref="period"/> minutes.</summary>
[Serializable]
public class ShopRotateConfig
{
    public bool enabled;
    public int maxSlot = 6;
    public int period = 1;
}
