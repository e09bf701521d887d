namespace tevro;

/// <summary>
/// The game service's GET request: a path beginning with "/" on the service's base address, the JSON
/// reply read into <typeparamref name="T"/>; a failed request faults with a message beginning "HTTP ERROR ".
/// </summary>
public interface IGameServiceApi
{
    Task<T> Get<T>(string path);

    /// <summary>Until the online services set theirs: every request fails.</summary>
    static IGameServiceApi None { get; } = new Unset();

    private sealed class Unset : IGameServiceApi
    {
        public Task<T> Get<T>(string path) => Task.FromException<T>(new HttpRequestException("HTTP ERROR no game service is set up"));
    }
}
