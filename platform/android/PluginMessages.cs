using tevro.engine;

namespace tevro.platform;

/// <summary>A component that takes the replies of a device plugin: each names an operation and carries one text.</summary>
public interface IPluginMessageReceiver
{
    void OnPluginMessage(string method, string argument);
}

/// <summary>
/// The way back from the device's plugins: a message to the active scene object of a given name, handed to
/// its receiving components on the main thread. A message from another thread is delivered at the end of the next
/// frame, once the components made in the frame before have started (a receiver may take its name as it starts).
/// </summary>
public static class PluginMessages
{
    public static void Send(string objectName, string method, string argument)
    {
        if (Game.Current is not { } game)
        {
            Log.Warning($"PluginMessages - no game runs to take {method} for {objectName}");
            return;
        }
        if (game.MainThread.IsMainThread) Deliver(game, objectName, method, argument);
        else game.MainThread.Post(() => game.Scheduler.AtEndOfFrame(() => Deliver(game, objectName, method, argument)));
    }

    private static void Deliver(Game game, string objectName, string method, string argument)
    {
        var receivers = game.FindObject(objectName)?.GetComponents<IPluginMessageReceiver>();
        if (receivers is not { Count: > 0 })
        {
            Log.Warning($"PluginMessages - no receiver named {objectName} for {method}");
            return;
        }
        foreach (var receiver in receivers)
        {
            try { receiver.OnPluginMessage(method, argument); }
            catch (Exception ex) { Log.Exception(ex, $"PluginMessages - {objectName}.{method}"); }
        }
    }
}
