namespace tevro;

/// <summary>Base of every definition record: an int id and a name.</summary>
[Serializable]
public class BaseData
{
    public int id;
    public string name = "";

    public BaseData() { }

    /// <summary>A new record under a fresh random id; no uniqueness check is made.</summary>
    public BaseData(string name)
    {
        id = NewId.Random();
        this.name = name ?? "";
    }

    public override string ToString() => name;

    /// <summary>A deep copy of the same runtime type with every stored field and a new random id.</summary>
    public virtual BaseData Clone()
    {
        var copy = (BaseData)JsonCopy.Copy(this);
        copy.id = NewId.Random();
        return copy;
    }

    public static implicit operator bool(BaseData? data) => data is not null;
}
