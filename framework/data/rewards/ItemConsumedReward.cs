using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>A granted amount of one inventory item; its UI template is made when a screen first asks for it.</summary>
public class ItemConsumedReward : ConsumedReward
{
    public Item Item { get; }

    public ItemConsumedReward(Item item, int amount) : base(item.Detail?.name, item.Detail?.icon, amount)
    {
        Type = RewardType.Item;
        Item = item;
    }

    public override SceneObject? Template => Item.Detail?.UITemplate;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Item: {0} - {1}", Item.Detail?.name, Amount);
}
