namespace tevro;

/// <summary>Marks an object that announces its changes through an <see cref="ObserverProvider{T}"/>.</summary>
public interface IObservable;
