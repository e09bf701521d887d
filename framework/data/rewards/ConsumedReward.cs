using tevro.engine;

namespace tevro;

/// <summary>One granted reward as shown to the player: kind, icon or UI template, amount (multiplier included) and name.</summary>
public class ConsumedReward
{
    public RewardType Type { get; protected set; }
    public string? Icon { get; protected set; }
    public virtual SceneObject? Template { get; protected set; }
    public int Amount { get; protected set; }
    public string? Name { get; protected set; }
    /// <summary>Display flag for the screens.</summary>
    public bool New { get; set; }

    public ConsumedReward(string? name, int amount)
    {
        Name = name;
        Amount = amount;
    }

    public ConsumedReward(string? name, string? icon, int amount) : this(name, amount) => Icon = icon;

    public ConsumedReward(string? name, SceneObject? template, int amount) : this(name, amount) => Template = template;
}
