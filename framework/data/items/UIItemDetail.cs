using tevro.engine;

namespace tevro;

/// <summary>The component an item kind's UI template carries; <see cref="SetItemDetail"/> binds a copy to one item.</summary>
public abstract class UIItemDetail : Component
{
    public virtual void SetItemDetail(ItemDetail detail) { }
}
