using System.Globalization;
using System.Numerics;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>Recognises a swipe in eight directions, its length in centimetres on the screen and its velocity in cm/s.</summary>
public class SwipeGestureRecognizer : GestureRecognizer
{
    /// <summary>Pixels per centimetre at 160 dots per inch, for screens that report no density.</summary>
    public const float DefaultPixelsPerCm = 62.992126f;

    public event Action<SwipeGestureRecognizer>? gestureRecognizedEvent;

    public float timeToSwipe = 0.5f;
    public float swipeVelocity;
    public SwipeDirection completedSwipeDirection;
    public int minimumNumberOfTouches = 1;
    public int maximumNumberOfTouches = 2;
    public bool triggerWhenCriteriaMet = true;
    public bool checkAtStartTime = true;

    private readonly float _minimumDistance;
    private readonly float _maximumDistance;
    private readonly List<Vector2> _points = new();
    private float _startTime;
    private float _moveTime;

    public SwipeGestureRecognizer() : this(2f, 10f) { }

    public SwipeGestureRecognizer(float minimumDistanceCm, float maximumDistanceCm)
    {
        _minimumDistance = minimumDistanceCm;
        _maximumDistance = maximumDistanceCm;
    }

    public Vector2 StartPoint => _points.Count > 0 ? _points[0] : Vector2.Zero;
    public Vector2 EndPoint => _points.Count > 0 ? _points[^1] : Vector2.Zero;
    public Vector2 PrevEndPoint => _points.Count > 1 ? _points[^2] : Vector2.Zero;

    /// <summary>Screen pixels per centimetre from the reported density.</summary>
    public static float PixelsPerCm => Screen.Dpi > 0 ? Screen.Dpi / 2.54f : DefaultPixelsPerCm;

    public override bool TouchesBegan(List<GestureTouch> touches)
    {
        if (State != GestureRecognizerState.Possible) return false;
        TrackingTouches.AddRange(touches);
        if (TrackingTouches.Count < minimumNumberOfTouches || TrackingTouches.Count > maximumNumberOfTouches) return false;
        _points.Clear();
        _points.Add(TrackingTouches[0].Position);
        _startTime = Time.GameTime;
        State = GestureRecognizerState.Began;
        return false;
    }

    public override void touchesMoved(List<GestureTouch> touches)
    {
        if (State != GestureRecognizerState.Began) return;
        _points.Add(touches[0].Position);
        _moveTime = Time.GameTime;
        if (triggerWhenCriteriaMet && CheckForSwipeCompletion()) State = GestureRecognizerState.Recognized;
    }

    public override void touchesEnded(List<GestureTouch> touches)
    {
        if (State != GestureRecognizerState.Began) return;
        _points.Add(touches[0].Position);
        if (CheckForSwipeCompletion()) State = GestureRecognizerState.Recognized;
        else
        {
            State = GestureRecognizerState.FailedOrEnded;
            Reset();
        }
    }

    protected override void fireRecognizedEvent() => gestureRecognizedEvent?.Invoke(this);

    private bool CheckForSwipeCompletion()
    {
        var now = Time.GameTime;
        if (checkAtStartTime)
        {
            if (timeToSwipe > 0 && now - _startTime > timeToSwipe) return false;
            if (_points.Count < 2) return false;
            var pixels = Vector2.Distance(StartPoint, EndPoint);
            var cm = pixels / PixelsPerCm;
            if (cm < _minimumDistance || cm > _maximumDistance) return false;
            var path = 0f;
            for (var i = 1; i < _points.Count; i++) path += Vector2.Distance(_points[i - 1], _points[i]);
            // A detour longer than a tenth of the straight line is no swipe.
            if (path > 1.1f * pixels) return false;
            swipeVelocity = Velocity(cm, now - _startTime);
            completedSwipeDirection = DirectionOf(EndPoint - StartPoint);
            return true;
        }
        if (timeToSwipe > 0 && now - _moveTime > timeToSwipe) return false;
        if (_points.Count < 2) return false;
        var last = Vector2.Distance(PrevEndPoint, EndPoint) / PixelsPerCm;
        if (last < _minimumDistance) return false;
        // During a move the last segment was made this instant: no time has passed to divide by.
        swipeVelocity = Velocity(last, now - _moveTime);
        completedSwipeDirection = DirectionOf(EndPoint - PrevEndPoint);
        return true;
    }

    private static float Velocity(float cm, float seconds) => seconds > 0 ? cm / seconds : 0f;

    /// <summary>The direction of a screen vector (y up).</summary>
    private static SwipeDirection DirectionOf(Vector2 delta)
    {
        var n = Vector2.Normalize(delta);
        var a = MathF.Atan2(n.Y, n.X) * (180f / MathF.PI);
        if (a < 0) a += 360f;
        return DirectionOfAngle(360f - a);
    }

    /// <summary>The direction of an angle in degrees measured clockwise from +x; the first range that holds it wins.</summary>
    internal static SwipeDirection DirectionOfAngle(float a)
    {
        if (a is >= 292.5f and <= 337.5f) return SwipeDirection.UpRight;
        if (a is >= 247.5f and <= 292.5f) return SwipeDirection.Up;
        if (a is >= 202.5f and <= 247.5f) return SwipeDirection.UpLeft;
        if (a is >= 157.5f and <= 202.5f) return SwipeDirection.Left;
        if (a is >= 112.5f and <= 157.5f) return SwipeDirection.DownLeft;
        if (a is >= 67.5f and <= 112.5f) return SwipeDirection.Down;
        if (a is >= 22.5f and <= 67.5f) return SwipeDirection.DownRight;
        return SwipeDirection.Right;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}, swipe direction: {1}, swipe velocity: {2}, start point: {3}, end point: {4}",
            base.ToString(), completedSwipeDirection, swipeVelocity, StartPoint, EndPoint);
}
