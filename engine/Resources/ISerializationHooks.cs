namespace tevro.engine;

/// <summary>
/// Lets a stored object keep derived state in step with its fields: <see cref="OnBeforeSerialize"/>
/// runs before the object is written, <see cref="OnAfterDeserialize"/> after it has been read.
/// </summary>
public interface ISerializationHooks
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
