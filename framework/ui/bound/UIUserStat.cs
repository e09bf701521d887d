using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// A label of one player stat between a prefix and a suffix (translation keys or plain texts). Hooks: OnEnable
/// watches the stat (and shows it at once); OnDisable stops. With no stat it shows what the scene holds.
/// </summary>
public class UIUserStat : Component, IObserver
{
    public UserStatId stat;
    public string prefix = "";
    public string suffix = "";
    public Label? target;

    protected override void OnEnable()
    {
        if (stat != -1) UserData.Ins?.Subscribe(this, stat.ToString());
    }

    protected override void OnDisable()
    {
        if (stat != -1) UserData.Ins?.Unsubscribe(this);
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (target is null) return;
        var value = UserData.Stat(stat);
        UpdateText(value.type == StatValueType.Float
            ? ((float)value).ToString(CultureInfo.CurrentCulture)
            : ((int)value).ToString(CultureInfo.InvariantCulture));
    }

    public virtual void UpdateText(string statValue)
    {
        if (target is null) return;
        target.Text = Localized(prefix) + statValue + Localized(suffix);
    }

    private static string Localized(string text) => string.IsNullOrEmpty(text) ? "" : text.ToLocalized(true);
}
