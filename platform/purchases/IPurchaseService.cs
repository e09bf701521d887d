namespace tevro.platform;

/// <summary>The answer of a purchase: only a confirmed one grants what was bought.</summary>
public readonly record struct PurchaseResult(bool Confirmed, string Message)
{
    public static PurchaseResult Confirm() => new(true, "");
    public static PurchaseResult Decline(string message) => new(false, message);
}

/// <summary>The store that takes payments for paid packs; it answers each purchase once.</summary>
public interface IPurchaseService
{
    void Purchase(string productId, Action<PurchaseResult> done);
}
