namespace tevro;

/// <summary>A store pack as the reward granter reads it: its definition and the bundle that buying it grants.</summary>
public interface IStorePack
{
    IAPPackage? Detail { get; }
    RewardDetail? RewardDetail { get; }
}
