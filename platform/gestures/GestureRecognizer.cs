using System.Globalization;

namespace tevro.platform;

/// <summary>
/// Base of a gesture. The gesture manager calls <see cref="TouchesBegan"/> for new fingers, then
/// <see cref="touchesMoved"/> and <see cref="touchesEnded"/> for the fingers it tracks; once no finger is left a
/// recognizer that has failed or been recognised is reset. Setting the state to a recognised one calls
/// <see cref="fireRecognizedEvent"/>.
/// </summary>
public abstract class GestureRecognizer : IComparable<GestureRecognizer>
{
    private GestureRecognizerState _state;

    /// <summary>The fingers this gesture follows.</summary>
    public List<GestureTouch> TrackingTouches { get; } = new();

    /// <summary>Recognizers with a higher index get touches first.</summary>
    public int ZIndex { get; set; }

    public bool Enabled { get; set; } = true;

    public GestureRecognizerState State
    {
        get => _state;
        set
        {
            _state = value;
            if (value is GestureRecognizerState.Recognized or GestureRecognizerState.RecognizedAndStillRecognizing) fireRecognizedEvent();
        }
    }

    /// <summary>Higher <see cref="ZIndex"/> first.</summary>
    public virtual int CompareTo(GestureRecognizer? other) => other is null ? -1 : other.ZIndex.CompareTo(ZIndex);

    /// <summary>New fingers; true claims them, so recognizers after this one do not see them.</summary>
    public virtual bool TouchesBegan(List<GestureTouch> touches) => false;

    public virtual void touchesMoved(List<GestureTouch> touches) { }

    public virtual void touchesEnded(List<GestureTouch> touches) { }

    protected abstract void fireRecognizedEvent();

    /// <summary>Back to possible, following no finger.</summary>
    public virtual void Reset()
    {
        _state = GestureRecognizerState.Possible;
        TrackingTouches.Clear();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}] state: {1}", GetType().Name, _state);
}
