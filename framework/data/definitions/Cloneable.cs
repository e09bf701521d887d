namespace tevro;

/// <summary>Base of value records that are not definitions; a clone keeps every field, ids included.</summary>
[Serializable]
public abstract class Cloneable
{
    public virtual Cloneable Clone() => (Cloneable)JsonCopy.Copy(this);
}
