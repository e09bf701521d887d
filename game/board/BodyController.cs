using System.Collections;
using System.Numerics;
using tevro.engine;

/// <summary>
/// One trail segment: dropped where its head was, it shrinks away after a delay and then leaves its head's
/// list; a dragon segment instead waits and hands itself back to its head, which moves the tail forward.
/// </summary>
public sealed class BodyController : Component
{
    /// <summary>Segments grow a little on very tall screens, where the board is drawn narrower.</summary>
    public const float TallAspect = 2.16f;

    public SpriteDrawer? _image;
    public BallController? headControl;
    private Tween? _scaleTween;
    private Routine? _delayed;

    public SpriteDrawer? Image => _image;

    public void SetupFollow(BodyDetail detail, float rotation, bool isUI, BallController? head, bool isDragon)
    {
        _ = isUI;
        if (_image is not null) _image.Transform.LocalPosition = Vector2.Zero;
        Transform.Position = detail.head.Position;
        Transform.LocalRotation = rotation;
        Transform.LocalScale = Vector2.One;
        headControl = head;

        if (_image is not null)
        {
            if (detail.bodySprite is { } sprite)
            {
                _image.Picture = sprite.Picture;
                _image.Source = sprite.Source;
                _image.Size = new Vector2(sprite.Rect.width, sprite.Rect.height);
            }
            _image.SortingLayerName = isDragon ? "Dragon" : "Snake";
            if ((float)Screen.Height / Screen.Width >= TallAspect && _image.Size is { } size) _image.Size = size + new Vector2(5, 5);
        }

        if (isDragon)
        {
            if (_delayed is not null)
            {
                StopAllRoutines();
                var s = Transform.LocalScale;
                Transform.LocalScale = new Vector2(Math.Abs(s.X), Math.Abs(s.Y));
                SceneObject.SetActive(true);
            }
            _delayed = StartRoutine(TailProblem(detail.delayCleanTime));
            return;
        }

        if (_scaleTween is not null)
        {
            _scaleTween.Kill();
            Transform.LocalScale = Vector2.One;
            SceneObject.SetActive(true);
        }
        _scaleTween = Transform.ScaleTo(new Vector2(0.35f, 0.35f), detail.cleanTime).SetDelay(detail.delayCleanTime).OnComplete(Shrunk);
    }

    private void Shrunk()
    {
        headControl?.lsBody.Remove(this);
        SceneObject.SetActive(false);
    }

    private IEnumerator TailProblem(float delay)
    {
        yield return Wait.Seconds(delay);
        headControl?.RemoveAndUpdateTail(this);
        yield return Wait.EndOfFrame;
        SceneObject.SetActive(false);
    }
}
