namespace tevro.engine;

/// <summary>What a kit button reports to <see cref="UIKit.ButtonAction"/>; a click is the first kind.</summary>
public enum ButtonBehavior { Click = 0, LongClick = 1, PointerDown = 2, PointerUp = 3 }

/// <summary>
/// The UI kit of one game: the popup layer, the views and drawers by name, the game events that drive
/// navigation, the global button report and the localisation the labels read. Made on first use and made
/// anew for the next game.
/// </summary>
public sealed class UIKit
{
    private UIKit(Game game)
    {
        Game = game;
        Popups = new PopupLayer(this);
    }

    public Game Game { get; }
    public PopupLayer Popups { get; }

    /// <summary>Shows and hides complete in the same call, without animation; tests switch this on.</summary>
    public bool InstantAnimations { get; set; }

    /// <summary>The translations labels read; none shows every term as itself. The program sets it.</summary>
    public Localizer? Localizer
    {
        get => _localizer;
        set
        {
            if (ReferenceEquals(_localizer, value)) return;
            if (_localizer is not null) _localizer.LanguageChanged -= RaiseLanguageChanged;
            _localizer = value;
            if (value is not null) value.LanguageChanged += RaiseLanguageChanged;
            RaiseLanguageChanged();
        }
    }
    private Localizer? _localizer;

    /// <summary>Raised when the language or the localizer changes; live labels refresh on it.</summary>
    public event Action? LanguageChanged;

    /// <summary>Every kit button's behaviours, the click first; click tracking listens here.</summary>
    public event Action<KitButton, ButtonBehavior>? ButtonAction;

    /// <summary>A game event sent by name (a button's own events, the boot's end, a navigation step).</summary>
    public event Action<string>? GameEventSent;

    public static UIKit For(Game game) => PerGame<UIKit>.Get(game, static g => new UIKit(g));

    /// <summary>The kit of the running game; none when no game runs.</summary>
    public static UIKit? Current => Game.Current is { } g ? For(g) : null;

    public void SendGameEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Raise(GameEventSent, name, "a game event listener");
    }

    internal void ReportButton(KitButton button, ButtonBehavior behavior)
    {
        var handlers = ButtonAction;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<KitButton, ButtonBehavior>)h)(button, behavior); }
            catch (Exception ex) { Log.Exception(ex, "UIKit: a button-action listener failed"); }
        }
    }

    /// <summary>The view of that name among the loaded scenes, inactive ones too; none when absent.</summary>
    public View? FindView(string name) => FindNamed<View>(name, static v => v.ViewName);

    /// <summary>The drawer of that name among the loaded scenes, inactive ones too; none when absent.</summary>
    public SlideDrawer? FindDrawer(string name) => FindNamed<SlideDrawer>(name, static d => d.DrawerName);

    private T? FindNamed<T>(string name, Func<T, string> nameOf) where T : Component
    {
        foreach (var c in Game.FindAll<T>(includeInactive: true))
            if (c.IsAlive && nameOf(c) == name) return c;
        return null;
    }

    private void RaiseLanguageChanged() => Raise(LanguageChanged, "a language listener");

    internal static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception ex) { Log.Exception(ex, $"UIKit: {what} failed"); }
        }
    }

    private static void Raise(Action<string>? handlers, string value, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string>)h)(value); }
            catch (Exception ex) { Log.Exception(ex, $"UIKit: {what} failed on '{value}'"); }
        }
    }
}
