using tevro.engine;

namespace tevro.platform;

/// <summary>
/// Feeds the first finger of the engine's input to the registered gesture recognizers once a frame, highest
/// <see cref="GestureRecognizer.ZIndex"/> first.
/// </summary>
public sealed class GestureManager : Component
{
    private readonly List<GestureRecognizer> _recognizers = new();
    private readonly List<GestureTouch> _batch = new();
    private GestureTouch? _touch;

    public IReadOnlyList<GestureRecognizer> Recognizers => _recognizers;

    public void AddRecognizer(GestureRecognizer recognizer)
    {
        if (_recognizers.Contains(recognizer)) return;
        _recognizers.Add(recognizer);
        _recognizers.Sort();
    }

    public void RemoveRecognizer(GestureRecognizer recognizer) => _recognizers.Remove(recognizer);

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var t = Input.GetTouch(0);
        if (t.Phase == TouchPhase.Began || _touch is null) _touch = new GestureTouch(t.FingerId);
        _touch.Position = t.Position;
        _touch.DeltaPosition = t.DeltaPosition;
        _touch.Phase = t.Phase;
        _batch.Clear();
        _batch.Add(_touch);
        foreach (var r in _recognizers.ToArray())
        {
            if (!r.Enabled) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (r.TouchesBegan(_batch)) return;
                    break;
                case TouchPhase.Moved when r.TrackingTouches.Contains(_touch):
                    r.touchesMoved(_batch);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when r.TrackingTouches.Contains(_touch):
                    r.touchesEnded(_batch);
                    r.TrackingTouches.Remove(_touch);
                    break;
            }
            if (r.TrackingTouches.Count == 0 && r.State is GestureRecognizerState.Recognized or GestureRecognizerState.FailedOrEnded) r.Reset();
        }
    }
}
