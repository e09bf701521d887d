using tevro.engine;

namespace tevro;

/// <summary>A row of a bound list: shows one element.</summary>
public abstract class BaseUIData<T> : Component
{
    public abstract void SetData(T data);
}

/// <summary>
/// The list binder placed in the scene: makes <see cref="container"/> show one row per element, reusing the rows
/// under it by position, making missing ones from <see cref="template"/> and hiding or destroying the surplus.
/// </summary>
public class UIBaseListContainer<T, UI> : Component, ListBinding.IBinder<T, UI> where UI : BaseUIData<T>
{
    public SceneObject? container;
    public UI? template;
    public List<UI> uiList = new();
    public bool destroyRedundant;
    public bool replaceTemplate;
    public Action<UI>? onUpdated;
    public List<UI> oldUIList = new();
    private IReadOnlyList<T> _list = Array.Empty<T>();

    public IReadOnlyList<T> List => _list;

    /// <summary>The template of one element; <see cref="template"/> unless a subclass chooses.</summary>
    public virtual UI? GetTemplate(T element, int index) => template;

    public void SetList(IReadOnlyList<T> list, Action<UI>? onUpdated) => ListBinding.Bind(this, container, list, onUpdated);

    /// <summary>Hands each element, its row and its index to <paramref name="onUpdate"/> instead of the row's own display.</summary>
    public void SetList(SceneObject? container, IReadOnlyList<T> list, Action<T, UI, int> onUpdate) =>
        ListBinding.BindByCallback(this, container, list, onUpdate);

    public void UpdateItem(T data, int index) => ListBinding.UpdateItem(this, data, index);
    public void UpdateItemWithReplaceTemplate(T data, int index) => ListBinding.UpdateItemWithReplaceTemplate(this, data, index);
    public void CheckRedundant(IReadOnlyList<T> list) => ListBinding.CheckRedundant(this, list.Count);

    List<UI> ListBinding.IBinder<T, UI>.Rows => uiList;
    List<UI> ListBinding.IBinder<T, UI>.OldRows => oldUIList;
    SceneObject? ListBinding.IBinder<T, UI>.Container => container;
    bool ListBinding.IBinder<T, UI>.ReplaceTemplate => replaceTemplate;
    Action<UI>? ListBinding.IBinder<T, UI>.OnUpdated { get => onUpdated; set => onUpdated = value; }
    string ListBinding.IBinder<T, UI>.Owner => $"{GetType().Name} on {SceneObject?.Name}";
    // The template may sit under the container; it is never taken for a row.
    SceneObject? ListBinding.IBinder<T, UI>.Excluded => template?.SceneObject;
    UI? ListBinding.IBinder<T, UI>.CallbackTemplate => template;

    void ListBinding.IBinder<T, UI>.Begin(SceneObject container, IReadOnlyList<T> list) => _list = list;

    void ListBinding.IBinder<T, UI>.Surplus(int index, UI row)
    {
        if (destroyRedundant) SceneObject.Destroy(row.SceneObject);
        else row.SceneObject.SetActive(false);
    }
}

/// <summary>
/// The list binder held in a field of the screen that owns the list; the container comes with each binding and
/// the first row found in it is the template of the rows added after it, and is never destroyed.
/// </summary>
public class UIListContainer<T, UI> : ListBinding.IBinder<T, UI> where UI : BaseUIData<T>
{
    private readonly string _owner;
    private IReadOnlyList<T> _list = Array.Empty<T>();

    public List<UI> UIList = new();
    public bool destroyRedundant;
    public bool replaceTemplate;
    public Action<UI>? onUpdated;
    public SceneObject? listContainer;
    public List<UI> oldUIList = new();

    /// <param name="owner">Named in the errors of this binder; the owning screen's type, say.</param>
    public UIListContainer(string? owner = null) => _owner = owner ?? GetType().Name;

    public IReadOnlyList<T> List => _list;

    /// <summary>The template of one element: the first row by default.</summary>
    public virtual UI? GetTemplate(T element, int index) => UIList.Count > 0 ? UIList[0] : null;

    public void SetList(SceneObject? container, IReadOnlyList<T> list, Action<UI>? onUpdated) => ListBinding.Bind(this, container, list, onUpdated);

    public void SetList(SceneObject? container, IReadOnlyList<T> list, Action<T, UI, int> onUpdate) =>
        ListBinding.BindByCallback(this, container, list, onUpdate);

    public void UpdateItem(T data, int index) => ListBinding.UpdateItem(this, data, index);
    public void UpdateItemWithReplaceTemplate(T data, int index) => ListBinding.UpdateItemWithReplaceTemplate(this, data, index);
    public void CheckRedundant(IReadOnlyList<T> list) => ListBinding.CheckRedundant(this, list.Count);

    List<UI> ListBinding.IBinder<T, UI>.Rows => UIList;
    List<UI> ListBinding.IBinder<T, UI>.OldRows => oldUIList;
    SceneObject? ListBinding.IBinder<T, UI>.Container => listContainer;
    bool ListBinding.IBinder<T, UI>.ReplaceTemplate => replaceTemplate;
    Action<UI>? ListBinding.IBinder<T, UI>.OnUpdated { get => onUpdated; set => onUpdated = value; }
    string ListBinding.IBinder<T, UI>.Owner => _owner;
    SceneObject? ListBinding.IBinder<T, UI>.Excluded => null;
    UI? ListBinding.IBinder<T, UI>.CallbackTemplate => UIList.Count > 0 ? UIList[0] : null;

    void ListBinding.IBinder<T, UI>.Begin(SceneObject container, IReadOnlyList<T> list)
    {
        listContainer = container;
        _list = list;
    }

    void ListBinding.IBinder<T, UI>.Surplus(int index, UI row)
    {
        // The first row is the template of later bindings: hidden, never destroyed.
        if (destroyRedundant && index > 0) SceneObject.Destroy(row.SceneObject);
        else row.SceneObject.SetActive(false);
    }
}

/// <summary>The one binding algorithm of both list binders.</summary>
internal static class ListBinding
{
    /// <summary>What a binder lends the algorithm.</summary>
    public interface IBinder<T, UI> where UI : BaseUIData<T>
    {
        List<UI> Rows { get; }
        List<UI> OldRows { get; }
        SceneObject? Container { get; }
        bool ReplaceTemplate { get; }
        Action<UI>? OnUpdated { get; set; }
        string Owner { get; }
        SceneObject? Excluded { get; }
        UI? CallbackTemplate { get; }
        UI? GetTemplate(T element, int index);
        void Begin(SceneObject container, IReadOnlyList<T> list);
        void Surplus(int index, UI row);
    }

    internal static void Bind<T, UI>(IBinder<T, UI> b, SceneObject? container, IReadOnlyList<T> list, Action<UI>? onUpdated) where UI : BaseUIData<T>
    {
        ArgumentNullException.ThrowIfNull(list);
        b.Rows.Clear();
        if (container is null || container.IsDying)
        {
            Log.Error($"{b.Owner} - no container to bind {list.Count} element(s) to");
            return;
        }
        b.OnUpdated = onUpdated;
        b.Begin(container, list);
        Gather(container, b.Rows, b.Excluded, activeOnly: false);
        b.OldRows.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var ok = b.ReplaceTemplate ? UpdateItemWithReplaceTemplate(b, list[i], i) : UpdateItem(b, list[i], i);
            if (!ok) break;
        }
        foreach (var old in b.OldRows)
            if (old.IsAlive) SceneObject.Destroy(old.SceneObject);
        CheckRedundant(b, list.Count);
    }

    internal static void BindByCallback<T, UI>(IBinder<T, UI> b, SceneObject? container, IReadOnlyList<T> list, Action<T, UI, int> onUpdate) where UI : BaseUIData<T>
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(onUpdate);
        if (container is null || container.IsDying)
        {
            Log.Error($"{b.Owner} - no container to bind {list.Count} element(s) to");
            return;
        }
        b.Rows.RemoveAll(static r => r.IsDying);
        if (b.Rows.Count == 0) Gather(container, b.Rows, b.Excluded, activeOnly: true);
        for (var i = 0; i < list.Count; i++)
        {
            if (i >= b.Rows.Count)
            {
                if (MakeRow(b, b.CallbackTemplate, container) is not { } made) break;
                b.Rows.Add(made);
            }
            var row = b.Rows[i];
            row.SceneObject.SetActive(true);
            onUpdate(list[i], row, i);
        }
        CheckRedundant(b, list.Count);
    }

    internal static bool UpdateItem<T, UI>(IBinder<T, UI> b, T data, int index) where UI : BaseUIData<T>
    {
        var rows = b.Rows;
        if (index >= rows.Count)
        {
            if (MakeRow(b, b.GetTemplate(data, index), b.Container) is not { } made) return false;
            rows.Add(made);
        }
        var row = rows[index];
        row.SceneObject.SetActive(true);
        Show(b, row, data);
        return true;
    }

    internal static bool UpdateItemWithReplaceTemplate<T, UI>(IBinder<T, UI> b, T data, int index) where UI : BaseUIData<T>
    {
        // The template is asked before the row it may be is replaced.
        if (MakeRow(b, b.GetTemplate(data, index), b.Container) is not { } row) return false;
        var rows = b.Rows;
        if (index < rows.Count)
        {
            b.OldRows.Add(rows[index]);
            rows[index] = row;
        }
        else rows.Add(row);
        // Also a row appended from a hidden template: it would stay hidden while its element is bound.
        row.SceneObject.SetActive(true);
        Show(b, row, data);
        return true;
    }

    internal static void CheckRedundant<T, UI>(IBinder<T, UI> b, int count) where UI : BaseUIData<T>
    {
        var rows = b.Rows;
        for (var i = count; i < rows.Count; i++)
            if (!rows[i].IsDying) b.Surplus(i, rows[i]);
    }

    private static void Show<T, UI>(IBinder<T, UI> b, UI row, T data) where UI : BaseUIData<T>
    {
        row.SetData(data);
        b.OnUpdated?.Invoke(row);
    }

    private static UI? MakeRow<T, UI>(IBinder<T, UI> b, UI? template, SceneObject? container) where UI : BaseUIData<T>
    {
        if (container is null) return null;
        if (template is null || !template.IsAlive)
        {
            Log.Error($"{b.Owner} - no row template under {container.Name}; the list is shown only as far as its rows go");
            return null;
        }
        return SceneObject.Instantiate(template, container);
    }

    /// <summary>The rows of a subtree in hierarchy order, the root included, skipping dying objects and the excluded subtree.</summary>
    private static void Gather<UI>(SceneObject node, List<UI> rows, SceneObject? excluded, bool activeOnly) where UI : Component
    {
        if (node == excluded || node.IsDying || (activeOnly && !node.ActiveSelf)) return;
        foreach (var c in node.Components)
            if (c is UI row && !row.IsDying) rows.Add(row);
        for (var i = 0; i < node.ChildCount; i++) Gather(node.GetChild(i), rows, excluded, activeOnly);
    }
}
