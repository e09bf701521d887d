/*
 * Routes a reward line's info click to the tooltip handler registered for its kind of reward.
 * ShowReward picks the case by reward type, looks up the definition by content id in the matching
 * asset, and passes it with a target object to the Show method of that kind, which calls the
 * handler. The handlers sit in one object among the running game's services, so registering needs
 * a running game. Reward lines also read these properties to decide whether their info control is
 * enabled.
 */
using tevro.engine;

namespace tevro;

/// <summary>
/// Hands tooltip requests of reward lines to the handlers a screen registers, by the reward's kind; it shows
/// nothing itself. No handler is set by the framework, and each new game starts without any.
/// </summary>
public static class Tooltip
{
    // The handlers belong to the running game, so each new game starts without any.
    private sealed class Handlers
    {
        public Action<SceneObject, ChestDetail>? chest;
        public Action<SceneObject, ItemDetail>? item;
        public Action<SceneObject, RandomDetail>? random;
        public Action<SceneObject, CurrencyDefinition>? currency;
        public Action<SceneObject, StatReward>? stat;
    }
    /// <summary>
    /// Created on first use and then shared for as long as the game's services last. Null without a
    /// running game: the properties then read as null and setting them does nothing.
    /// </summary>
    private static Handlers? Current => Game.Current?.Services.GetOrAdd(static _ => new Handlers());

    /// <summary>
    /// Setting replaces the previous handler, and null removes it. UIReward checks for a handler
    /// when its data is set, so a line already filled keeps its button state until SetData runs
    /// again.
    /// </summary>
    public static Action<SceneObject, ChestDetail>? requestChestTooltip { get => Current?.chest; set { if (Current is { } h) h.chest = value; } }
    public static Action<SceneObject, ItemDetail>? requestItemTooltip { get => Current?.item; set { if (Current is { } h) h.item = value; } }
    public static Action<SceneObject, RandomDetail>? requestRandomItemTooltip { get => Current?.random; set { if (Current is { } h) h.random = value; } }
    public static Action<SceneObject, CurrencyDefinition>? requestCurrencyTooltip { get => Current?.currency; set { if (Current is { } h) h.currency = value; } }
    /// <summary>Only enables the info control of stat lines; nothing calls it.</summary>
    public static Action<SceneObject, StatReward>? requestStatTooltip { get => Current?.stat; set { if (Current is { } h) h.stat = value; } }

    /// <summary>
    /// Empties the handlers of the running game only; the object holding them stays in its
    /// services.
    /// </summary>
    public static void Clear()
    {
        requestChestTooltip = null;
        requestItemTooltip = null;
        requestRandomItemTooltip = null;
        requestCurrencyTooltip = null;
        requestStatTooltip = null;
    }

    /// <summary>The tooltip of the line whose info control was clicked, next to that control.</summary>
    public static void ShowReward(UIReward ui)
    {
        // A line that has not been given a reward yet has nothing to show.
        if (ui.Reward is not { } reward) return;
        // The tooltip is placed by the info button, or by the line itself when it has no button.
        var target = ui.infoButton?.SceneObject ?? ui.SceneObject;
        // Kinds without a case here, stat rewards among them, end without a tooltip or a warning.
        switch (reward.type)
        {
            case RewardType.Currency:
            {
                // A reward without its currency part is looked up as -1; when no definition is
                // found, a warning is logged and no handler is called.
                var id = reward.currency?.contentId ?? -1;
                if (GameDefinitionAsset.Ins?.FindCurrency(id) is { } currency) ShowCurrencyTooltip(target, currency);
                else Log.Warning($"Try Request show currency tooltip but can not find currency id {id}");
                break;
            }
            // Has to stand before the general item case, which matches random items too. A null
            // item fails this test and goes on to that case, so reward.item is non-null in this
            // block.
            case RewardType.Item when reward.item?.type == ItemRewardType.Random:
            {
                var id = reward.item.contentId;
                if (ItemAsset.Ins?.FindRandomDetail(id) is { } random) ShowRandomItemTooltip(target, random);
                else Log.Warning($"Try Request show random item tooltip but can not find random detail id {id}");
                break;
            }
            case RewardType.Item:
            {
                // Here the item may be null, hence the fallback to -1.
                var id = reward.item?.contentId ?? -1;
                if (ItemAsset.Ins?.Find(id) is { } item) ShowItemTooltip(target, item);
                else Log.Warning($"Try Request show item tooltip but can not find item detail id {id}");
                break;
            }
            case RewardType.Chest:
            {
                var id = reward.chest?.contentId ?? -1;
                if (ChestAsset.Ins?.Find(id) is { } chest) ShowChestTooltip(target, chest);
                else Log.Warning($"Try Request show chest tooltip but can not find chest detail id {id}");
                break;
            }
        }
    }

    /// <summary>
    /// The arguments are evaluated only when a handler is set: a null chest throws then, but
    /// without a handler the call does nothing. The three methods below work the same way.
    /// ShowReward passes only definitions it has found, so the exception concerns direct callers.
    /// </summary>
    public static void ShowChestTooltip(SceneObject target, ChestDetail? chest) =>
        requestChestTooltip?.Invoke(target, chest ?? throw new ArgumentNullException(nameof(chest), "ShowChestTooltip null chest detail"));

    public static void ShowItemTooltip(SceneObject target, ItemDetail? item) =>
        requestItemTooltip?.Invoke(target, item ?? throw new ArgumentNullException(nameof(item), "ShowChestTooltip null item detail"));

    public static void ShowRandomItemTooltip(SceneObject target, RandomDetail? random) =>
        requestRandomItemTooltip?.Invoke(target, random ?? throw new ArgumentNullException(nameof(random), "ShowChestTooltip null random Detail"));

    public static void ShowCurrencyTooltip(SceneObject target, CurrencyDefinition? currency) =>
        requestCurrencyTooltip?.Invoke(target, currency ?? throw new ArgumentNullException(nameof(currency), "ShowChestTooltip null currency"));
}
