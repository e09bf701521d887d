namespace tevro;

/// <summary>A kit button's action: its category and name, and the kit's behaviour value (0, the first, is a click).</summary>
public delegate void ButtonActionHandler(string category, string name, int behaviour);

/// <summary>
/// What the post-login step needs of the UI kit: its global button-action event and its popup database.
/// The kit connects itself through <see cref="UpdatePostLogin.UIKit"/>.
/// </summary>
public interface IUIKitHooks
{
    /// <summary>Raised for every action of every kit button.</summary>
    event ButtonActionHandler ButtonAction;

    void LoadPopupDatabase();
}
