using tevro.engine;

namespace tevro;

/// <summary>The UI kit's progress bar, as far as the boot needs it: a value from 0 to 1 shown by a filled image.</summary>
public sealed class ProgressBar : Component
{
    private float _value;

    /// <summary>The filled image; none draws nothing.</summary>
    public Image? fill;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (fill is not null) fill.FillAmount = _value;
        }
    }
}
