using tevro.engine;

namespace tevro;

/// <summary>What the pack widgets share: obtaining a pack for a click, and putting a term on a label.</summary>
internal static class PackWidgets
{
    /// <summary>What a pack's price label shows: "Free", or "Buy" (the desktop store knows no prices).</summary>
    public static string PriceTerm(InStorePackage pack) => pack.Free ? UIIAPPackage.FreeTerm : UIIAPPackage.BuyTerm;

    /// <summary>Obtains the pack for a widget, which updates while the store answers and after it; a pack not obtained is told in one line.</summary>
    public static void Obtain(Component widget, InStorePackage pack, Action updateUI, Action granted, Action<string> refused)
    {
        IAPPackageProcess.Purchase(pack, ProductType.Consumable, outcome =>
        {
            // A grant may rebind a list and replace the widget: its event is raised all the same.
            if (!widget.IsDying) updateUI();
            if (outcome.Granted) granted();
            else
            {
                PurchaseNoticeToast.ShowMessage(outcome.Message);
                refused(outcome.Message);
            }
        });
        // While the store answers, the button waits with it.
        if (!widget.IsDying) updateUI();
    }

    /// <summary>The term on the label's localisation component, else its translation as the label's text.</summary>
    public static void SetTerm(Label? label, string? term, bool localisedOnly = false)
    {
        if (label is null) return;
        if (label.GetComponent<LocalizedLabel>() is { } localized) localized.Set(term ?? "");
        else if (!localisedOnly) label.Text = StringExt.ToLocalized(term ?? "");
    }

    public static void Show(SceneObject? node, bool on) => node?.SetActive(on);

    public static void ShowObjectOf(Component? part, bool on) => part?.SceneObject.SetActive(on);
}
