using tevro.engine;

namespace tevro;

/// <summary>The UI kit's scene loader: loads the scene named in <see cref="sceneName"/>.</summary>
public sealed class SceneLoader : Component
{
    public string sceneName = "";

    /// <summary>Starts loading the scene; it is built in the next frame.</summary>
    public SceneLoadOperation? LoadSceneAsync() => Game.Current?.Scenes.LoadAsync(sceneName);
}
