using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>No connection: the game waits behind this; the retry button checks once and closes it when the connection is back.</summary>
public sealed class NoInternetPopup : MetaPopup<NoInternetPopup>
{
    public SceneObject? btnCheck;
    /// <summary>The one connectivity check a retry awaits.</summary>
    public Func<Task<bool>> check = InternetConnectionWatcher.CheckInternet;
    private Task<bool>? _check;

    public static NoInternetPopup? Show() => ShowOnce(PopupTable.NoInternet);

    protected override bool BlocksTouch => false;

    public bool Checking => _check is not null;

    public void CheckInternetToClose()
    {
        if (_check is not null) return;
        btnCheck?.SetActive(false);
        try { _check = check(); }
        catch (Exception ex) { _check = Task.FromException<bool>(ex); }
        Settle();
    }

    // The answer is read on the main thread, in the frame it is there.
    protected override void Update() => Settle();

    private void Settle()
    {
        if (_check is not { IsCompleted: true } check) return;
        _check = null;
        if (check.IsCompletedSuccessfully)
        {
            if (check.Result) Hide();
        }
        else Log.Error("Still No Internet");
        btnCheck?.SetActive(true);
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Night, new Vector2(KitStyle.PopupSize.X, 600), "No connection");
        close.SceneObject.SetActive(false);
        Line(frame.SceneObject, "Body", Middle, new Vector2(0, 30), new Vector2(760, 200), KitStyle.BodySize, KitStyle.Ink)
            .Set("Check your connection and try again.");
        screen.btnCheck = Answer(frame.SceneObject, "Retry", "Retry", KitStyle.Grass, Bottom, new Vector2(0, 100), KitStyle.ButtonSize, screen.CheckInternetToClose).SceneObject;
    }
}
