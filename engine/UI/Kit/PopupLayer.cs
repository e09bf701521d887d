namespace tevro.engine;

/// <summary>Which canvas a popup's instances go on.</summary>
public enum PopupCanvas { Popups, Toasts }

/// <summary>A popup template: builder code that fills a fresh popup root, and what becomes of an instance after it hides.</summary>
public sealed record PopupTemplate(string Name, Action<Popup> Build, PopupCanvas Canvas = PopupCanvas.Popups, bool DestroyAfterHide = true);

/// <summary>The popup templates by name, registered by code like scenes; one catalogue for the process.</summary>
public static class PopupDatabase
{
    private static readonly Dictionary<string, PopupTemplate> Templates = new(StringComparer.Ordinal);

    public static void Register(string name, Action<Popup> build, PopupCanvas canvas = PopupCanvas.Popups, bool destroyAfterHide = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (Templates) Templates[name] = new PopupTemplate(name, build, canvas, destroyAfterHide);
    }

    public static bool Unregister(string name) { lock (Templates) return Templates.Remove(name); }
    public static bool Contains(string name) { lock (Templates) return Templates.ContainsKey(name); }
    public static IReadOnlyCollection<string> Names { get { lock (Templates) return Templates.Keys.ToArray(); } }

    internal static PopupTemplate? Find(string name) { lock (Templates) return Templates.GetValueOrDefault(name); }
}

/// <summary>
/// The popups of one game: instances made by name, shown at once or through the queue, and the queue itself.
/// The head of the queue shows whenever no queued popup is visible; a queued popup stays in the queue while it
/// is visible and leaves it when it hides. <see cref="QueueChanged"/> is raised after every add, every removal
/// (a queued popup that hid, a destroyed entry dropped) and a clear.
/// </summary>
public sealed class PopupLayer
{
    private readonly List<(Popup popup, bool instant)> _queue = new();
    private readonly List<Popup> _live = new();
    private Canvas? _popupCanvas;
    private Canvas? _toastCanvas;

    internal PopupLayer(UIKit kit) => Kit = kit;

    internal UIKit Kit { get; }

    /// <summary>Entries of the queue, the visible queued popup included.</summary>
    public int QueueCount => _queue.Count;

    public event Action? QueueChanged;

    /// <summary>The popups now showing, shown or hiding, bottom first.</summary>
    public IEnumerable<Popup> Visible => _live.Where(static p => p.IsAlive && p.IsVisible);

    public bool IsQueued(Popup popup) => _queue.Exists(e => ReferenceEquals(e.popup, popup));

    /// <summary>Makes the popup canvases ready; lookups work before it too.</summary>
    public void LoadDatabase()
    {
        CanvasFor(PopupCanvas.Popups);
        CanvasFor(PopupCanvas.Toasts);
    }

    /// <summary>A new hidden instance of the named template on its canvas; none (and an error line) when the database lacks it.</summary>
    public Popup? Get(string name)
    {
        var template = PopupDatabase.Find(name);
        if (template is null)
        {
            Log.Error($"PopupLayer - no popup named '{name}' in the database");
            return null;
        }
        _live.RemoveAll(static p => !p.IsAlive);
        var root = RectLayout.Create(name, CanvasFor(template.Canvas).SceneObject);
        root.SceneObject.SetActive(false);
        root.Stretch();
        root.SceneObject.AddComponent<CanvasGroup>();
        var popup = root.SceneObject.AddComponent<Popup>();
        popup.PopupName = name;
        popup.DestroyAfterHide = template.DestroyAfterHide;
        popup.Layer = this;
        _live.Add(popup);
        template.Build(popup);
        return popup;
    }

    public void Show(Popup popup, bool addToQueue, bool instant = false)
    {
        if (!popup.IsAlive)
        {
            Log.Warning($"PopupLayer - {popup.PopupName} is destroyed and cannot show");
            return;
        }
        if (!addToQueue)
        {
            popup.BeginShow(instant);
            return;
        }
        if (IsQueued(popup)) return;
        _queue.Add((popup, instant));
        RaiseQueueChanged();
        ShowNext();
    }

    /// <summary>Hides every visible popup; popups waiting in the queue stay and show in turn.</summary>
    public void HideAll(bool instant = false)
    {
        foreach (var p in Visible.ToArray()) p.Hide(instant);
    }

    /// <summary>Empties the queue; visible popups stay visible.</summary>
    public void ClearQueue()
    {
        _queue.Clear();
        RaiseQueueChanged();
    }

    internal void OnHidden(Popup popup)
    {
        var at = _queue.FindIndex(e => ReferenceEquals(e.popup, popup));
        if (at >= 0)
        {
            _queue.RemoveAt(at);
            RaiseQueueChanged();
        }
        ShowNext();
    }

    internal void OnDestroyed(Popup popup)
    {
        _live.Remove(popup);
        var at = _queue.FindIndex(e => ReferenceEquals(e.popup, popup));
        if (at < 0) return;
        _queue.RemoveAt(at);
        RaiseQueueChanged();
        ShowNext();
    }

    private void ShowNext()
    {
        while (_queue.Count > 0)
        {
            foreach (var e in _queue)
                if (e.popup.IsAlive && e.popup.IsVisible) return;
            var (head, instant) = _queue[0];
            if (!head.IsAlive)
            {
                _queue.RemoveAt(0);
                RaiseQueueChanged();
                continue;
            }
            head.BeginShow(instant);
            return;
        }
    }

    private void RaiseQueueChanged() => UIKit.Raise(QueueChanged, "a popup-queue listener");

    private Canvas CanvasFor(PopupCanvas kind)
    {
        ref var canvas = ref kind == PopupCanvas.Toasts ? ref _toastCanvas : ref _popupCanvas;
        if (canvas is { IsAlive: true }) return canvas;
        var root = new SceneObject(kind == PopupCanvas.Toasts ? "Toast Layer" : "Popup Layer");
        canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = kind == PopupCanvas.Toasts ? CanvasOrder.Toasts : CanvasOrder.Popups;
        root.AddComponent<CanvasScaler>();
        root.KeepAcrossLoads();
        return canvas;
    }
}
