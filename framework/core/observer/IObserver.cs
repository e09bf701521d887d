namespace tevro;

/// <summary>A party told of changes; <paramref name="scopes"/> is the notification's scope list as given (empty when unscoped).</summary>
public interface IObserver
{
    void OnNotify(IObservable data, string[] scopes);
}
