using System.Globalization;
using tevro.engine;
using tevro.platform;
using tevro.tracking;

namespace tevro;

/// <summary>The kind of store product a pack is sold as; named in the grant's log line.</summary>
public enum ProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>How a purchase ended: granted, or not and why (a line the player is shown).</summary>
public readonly record struct PackPurchase(bool Granted, string Message)
{
    public const string UnavailableTerm = "TXT_PACK_UNAVAILABLE";
    public const string DeclinedTerm = "TXT_PURCHASE_DECLINED";
    public const string FailedTerm = "TXT_PURCHASE_FAILED";
    public const string PendingTerm = "TXT_PURCHASE_PENDING";

    public static PackPurchase Done => new(true, "");
    public static PackPurchase Refused(string message) => new(false, message);
}

/// <summary>
/// Obtaining store packs. <see cref="ConsumePackage"/> is the one place a pack's contents are granted;
/// <see cref="Purchase"/> is how a screen obtains one: a free pack at once, a paid one once the store
/// (the game's <see cref="IPurchaseService"/>) confirms the payment. Main thread only.
/// </summary>
public static class IAPPackageProcess
{
    // Packs whose payment the store has not answered yet, per game: a second tap asks nothing more.
    private sealed class Waiting : HashSet<int> { }
    private static Waiting Asked => GameServices.Current.GetOrAdd(static _ => new Waiting());

    /// <summary>Whether the store is still to answer a purchase of the pack.</summary>
    public static bool IsWaiting(InStorePackage pack) => Asked.Contains(pack.DetailId);

    /// <summary>
    /// Grants an available pack: its bundle, twice over the first time when its group says so, then records it;
    /// the pack record and every record the grant touched are saved as one. A pack not on offer or out of stock
    /// is refused (false) and nothing changes.
    /// </summary>
    public static bool ConsumePackage(InStorePackage pack, ProductType kind)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var name = pack.Detail?.name ?? pack.Scope;
        if (!pack.Available)
        {
            Log.Error($"IAPPackageProcess - {name} cannot be obtained: {(pack.Active ? "it is out of stock" : "it is not on offer")}");
            return false;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Package: {1} - {2}", kind, name, pack.ProductId));
        var store = UserStore.Ins;
        var multiply = pack.Group?.Detail is { x2FirstBuy: true } && pack.PurchaseCount == 0 ? 2 : 1;
        using (LocalData.SaveTogether(store))
        {
            RewardConsumer.ConsumeIAPPackage(pack, multiply);
            store?.UpdateBuyPackage(pack);
        }
        if (store is { TotalBuy: 1 }) TrackingManager.OnFirstIAPPurchased();
        return true;
    }

    /// <summary>
    /// Obtains a pack for a screen: a free one at once; a paid one is asked of the store and granted only when
    /// the store confirms it. <paramref name="done"/> hears how it ended, once; a declined or failed purchase
    /// grants nothing.
    /// </summary>
    public static void Purchase(InStorePackage pack, ProductType kind, Action<PackPurchase> done)
    {
        ArgumentNullException.ThrowIfNull(pack);
        ArgumentNullException.ThrowIfNull(done);
        var name = pack.Detail?.name ?? pack.Scope;
        if (!pack.Available || pack.Free)
        {
            // Refused with its log line when it is not available; a free pack needs no store.
            done(ConsumePackage(pack, kind) ? PackPurchase.Done : PackPurchase.Refused(PackPurchase.UnavailableTerm));
            return;
        }
        if (Game.Current?.Services.Find<IPurchaseService>() is not { } service)
        {
            Log.Error($"IAPPackageProcess - {name} was not bought: the game has no store");
            done(PackPurchase.Refused(PackPurchase.FailedTerm));
            return;
        }
        var asked = Asked;
        if (!asked.Add(pack.DetailId))
        {
            done(PackPurchase.Refused(PackPurchase.PendingTerm));
            return;
        }
        var answered = false;
        void Answer(PurchaseResult result)
        {
            if (answered) return;
            answered = true;
            asked.Remove(pack.DetailId);
            if (!result.Confirmed)
            {
                Log.Info($"IAPPackageProcess - {name} was not bought: {(result.Message is { Length: > 0 } m ? m : "the store declined")}");
                done(PackPurchase.Refused(result.Message is { Length: > 0 } message ? message : PackPurchase.DeclinedTerm));
                return;
            }
            if (ConsumePackage(pack, kind)) done(PackPurchase.Done);
            else
            {
                Log.Error($"IAPPackageProcess - {name} was paid for but could not be granted");
                done(PackPurchase.Refused(PackPurchase.FailedTerm));
            }
        }
        try { service.Purchase(pack.ProductId, Answer); }
        catch (Exception ex)
        {
            Log.Error($"IAPPackageProcess - the store failed on {name}: {ex.Message}");
            if (!answered) Answer(PurchaseResult.Decline(PackPurchase.FailedTerm));
        }
    }
}
