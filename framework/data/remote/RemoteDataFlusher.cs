using tevro.engine;

namespace tevro.remotedata;

/// <summary>
/// Sends the queued document updates when the application pauses or quits, so changes made since
/// the last core tick are not left behind. Made when the first document is registered; lasts the run.
/// </summary>
public sealed class RemoteDataFlusher : SingletonComponent<RemoteDataFlusher>
{
    internal static void Watch() => _ = Ins;

    protected override void Awake() => AdoptForWholeRun();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) RemoteDataManager.Update();
    }

    protected override void OnApplicationQuit() => RemoteDataManager.Update();
}
