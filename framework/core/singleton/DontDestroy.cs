using tevro.engine;

namespace tevro;

/// <summary>Keeps its (root) scene object alive across scene loads from the moment it wakes.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => SceneObject.KeepAcrossLoads();
}
