namespace tevro;

/// <summary>One concrete record made from a definition; the definition is looked up on every read.</summary>
[Serializable]
public abstract class BaseDetail<T> : BaseData where T : BaseData
{
    public int definitionId;

    protected BaseDetail() { }

    protected BaseDetail(T definition) : base(definition.name) => definitionId = definition.id;

    public T? Definition => GetDefinition(definitionId);

    /// <summary>Answered from the asset that owns this detail's definitions; none when missing.</summary>
    public abstract T? GetDefinition(int id);
}
