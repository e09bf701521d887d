using System.Globalization;

namespace tevro;

/// <summary>One reward line: what it grants (<see cref="contentId"/>, by kind) and the amount drawn when granted.</summary>
[Serializable]
public abstract class BaseReward : Cloneable
{
    public int contentId = -1;
    /// <summary>Picture name that replaces the looked-up icon; none when null or empty.</summary>
    public string? icon;
    public Range amount = new(1, 1);
    /// <summary>Shows the amount as a range; the draw is the same either way.</summary>
    public bool useRange;
    private string? _icon;

    /// <summary>"min~max" when shown as a range, else the short number form of min.</summary>
    public string AmountString => useRange
        ? string.Format(CultureInfo.InvariantCulture, "{0}~{1}", amount.min, amount.max)
        : ShortNumber.Format(amount.min, 6, 0);

    /// <summary>The line's own icon, else the looked-up one, kept once found.</summary>
    public string? Icon => !string.IsNullOrEmpty(icon) ? icon : _icon ??= LookUpIcon();

    protected abstract string? LookUpIcon();
}
