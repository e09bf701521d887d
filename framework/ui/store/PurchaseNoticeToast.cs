using tevro.engine;

namespace tevro;

/// <summary>
/// The one line that tells the player a pack was not obtained and why (the store declined, the purchase
/// failed, the pack is gone): a toast named <see cref="PopupName"/> whose template a screen registers. Without
/// one the line goes only to the log.
/// </summary>
public class PurchaseNoticeToast : BaseToast
{
    public const string PopupName = "PurchaseNotice";

    public LocalizedLabel? text;

    public override void SetParams(object[] @params)
    {
        if (@params.Length > 0) text?.Set(@params[0] as string ?? "");
    }

    /// <summary>Shows the message (a term, or a text shown as it is).</summary>
    public static void ShowMessage(string message)
    {
        if (!PopupDatabase.Contains(PopupName))
        {
            Log.Warning($"PurchaseNoticeToast - no toast {PopupName} is registered; the player is not told: {StringExt.ToLocalized(message)}");
            return;
        }
        // A toast already showing adds a line copied from its template, which must carry this message.
        if (Ins is PurchaseNoticeToast shown) shown.text?.Set(message);
        ShowWithParams(PopupName, [message]);
    }
}
