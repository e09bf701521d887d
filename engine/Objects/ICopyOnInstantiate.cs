namespace tevro.engine;

/// <summary>
/// A mutable value held in a component field (a listener list, say) that every copy of the object must own
/// instead of sharing. <c>remap</c> turns a reference into the original tree into its copy.
/// </summary>
public interface ICopyOnInstantiate
{
    object CopyForInstance(Func<object, object> remap);
}
