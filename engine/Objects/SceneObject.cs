/*
 * Builds and changes the scene tree and keeps component lifecycles in step with it. Each change of
 * place or active flag compares ActiveInHierarchy before and after, and only a difference sends
 * Activated or Deactivated down the subtree. Destroy queues the work while a frame runs, and
 * DestroyImmediate disables, runs destroy hooks, unlinks and marks, in that order. Instantiate
 * clones a whole tree, points its inner references at the copies, attaches it and only then wakes
 * it. Hooks may change the tree while it is being walked, so those walks go over a Snapshot and
 * check the state again at each step.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace tevro.engine;

/// <summary>A named node of a scene: parent, ordered children, an own active flag, a layer and components.</summary>
public sealed class SceneObject
{
    private static int _nextId;

    // Most objects are leaves: they share one empty list until their first child arrives or the list is handed out.
    private static readonly SceneObjectList NoChildren = new();
    /// <summary>
    /// Nothing may be added through this field directly, as it may be the list shared by the
    /// leaves; OwnChildren swaps in a private one first.
    /// </summary>
    private SceneObjectList _children = NoChildren;
    private readonly ComponentList _components = new();
    /// <summary>
    /// Written by the SceneObjectList that holds the object. There is one slot per object, so it
    /// can sit in only one list at a time.
    /// </summary>
    internal int Slot;          // where it sits in its parent's children or its scene's roots
    /// <summary>
    /// Null for a template. Detach leaves it set, so an object taken from its parent still knows
    /// which scene it belongs to.
    /// </summary>
    internal Scene? SceneRef;
    // The flags share a byte: with the slot, an object is no bigger than it was without it.
    private Flags _flags = Flags.ActiveSelf;

    [Flags]
    private enum Flags : byte { ActiveSelf = 1, Destroyed = 2, Dying = 4, DestroyPending = 8, Template = 16 }

    private bool Has(Flags f) => (_flags & f) != 0;
    private void Set(Flags f, bool on) => _flags = on ? _flags | f : _flags & ~f;

    private bool Destroyed { get => Has(Flags.Destroyed); set => Set(Flags.Destroyed, value); }
    // Its destroy hooks are running.
    private bool Dying { get => Has(Flags.Dying); set => Set(Flags.Dying, value); }
    internal bool DestroyPending { get => Has(Flags.DestroyPending); set => Set(Flags.DestroyPending, value); }

    /// <summary>Makes a root object in the active scene of the running game, or a child of <paramref name="parent"/>.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(name, floating: false)
    {
        if (parent is not null)
        {
            AttachTo(parent);
            return;
        }
        var game = Game.Current ?? throw new InvalidOperationException("No game is running; build templates with SceneObject.CreateTemplate.");
        AttachToScene(game.Scenes.Active);
    }

    /// <summary>
    /// Makes an object linked to nothing, with neither parent nor scene; the caller attaches it or
    /// marks it a template. The interlocked count keeps ids distinct even when objects are made on
    /// several threads.
    /// </summary>
    private SceneObject(string name, bool floating)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref _nextId);
        Transform = new Transform { SceneObject = this };
    }

    /// <summary>A template: lives outside every scene, its hooks never run; copies are made with <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, floating: true) { IsTemplate = true };

    public string Name { get; set; }
    public int InstanceId { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; private set; }
    public SceneObject? Parent { get; private set; }
    public bool IsTemplate { get => Has(Flags.Template); private set => Set(Flags.Template, value); }
    public bool IsAlive => !Destroyed;
    /// <summary>Destroyed, or about to be at the end of this frame (itself or an ancestor).</summary>
    public bool IsDying
    {
        // The whole chain of parents is asked because a pending or running destruction is flagged
        // only on the object it was called for, not on its descendants.
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (o.Destroyed || o.Dying || o.DestroyPending) return true;
            return false;
        }
    }
    public Scene? Scene => SceneRef;
    internal Game? Game => SceneRef?.Game;

    /// <summary>Live: a reference kept sees children come and go.</summary>
    public IReadOnlyList<SceneObject> Children => OwnChildren();
    /// <summary>For walks that read the children there are now; a leaf's may be the shared empty list.</summary>
    internal SceneObjectList ChildList => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf { get => Has(Flags.ActiveSelf); private set => Set(Flags.ActiveSelf, value); }

    public bool ActiveInHierarchy
    {
        // One inactive or destroyed ancestor is enough for false. Without a scene, as for a
        // template, or in one not yet loaded, the last test fails and the answer is false too.
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o.ActiveSelf || o.Destroyed) return false;
            return SceneRef is { IsLoaded: true };
        }
    }

    /// <summary>Active and not being torn down: what waking a component or starting a routine needs.</summary>
    internal bool CanRun
    {
        get
        {
            // Dying is set only on the top of a tree being destroyed, hence the walk up.
            // DestroyPending does not count here: an object queued for destruction still runs
            // until its turn comes.
            for (var o = this; o is not null; o = o.Parent)
                if (o.Dying) return false;
            return ActiveInHierarchy;
        }
    }

    /// <summary>Replaces the plain transform by a specialised one (layout rectangles), keeping the pose.</summary>
    public T UseTransform<T>() where T : Transform, new()
    {
        // A transform that already is a T, or derives from it, is kept. Otherwise the local pose
        // is copied over before the new one is installed.
        if (Transform is T same) return same;
        var t = new T { SceneObject = this, LocalPosition = Transform.LocalPosition, LocalRotation = Transform.LocalRotation, LocalScale = Transform.LocalScale };
        Transform = t;
        HierarchyChanged(this, Parent);
        return t;
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || Destroyed) return;
        // Taken before the flag changes, to tell a real change from a hidden one: turning on a
        // child of an inactive parent stores the flag, but was and now are both false and no hook
        // runs. The child wakes later, with its parent.
        var was = ActiveInHierarchy;
        ActiveSelf = value;
        HierarchyChanged(this, Parent);
        var now = ActiveInHierarchy;
        if (was == now) return;
        if (now) Activated(); else Deactivated();
    }

    // ---- components

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // Checked up front because an abstract or unrelated type would otherwise fail in
        // CreateInstance or in the cast, with a less telling error.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The owner and the list are set before Activate, so hooks that run there can already reach
    /// the object and its other components. On an object that cannot run, the component waits for
    /// Activated to wake it.
    /// </summary>
    private Component Attach(Component c)
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        c.SceneObject = this;
        _components.Add(c);
        if (CanRun) Game!.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Destroyed components are passed over because RunDestroyHooks marks them without taking
        // them out of the list. T may be an interface as well as a component class.
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First match on this object or its descendants, pre-order; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object answers null for its whole subtree, since nothing below it can be
        // active in the hierarchy either.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Same rule and pre-order as GetComponentInChildren, but all matches go into the caller's
        // one list, so the recursion makes no list per object.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            // Skips the object but keeps climbing: a component on an active parent is still found
            // from a child that is switched off.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (o.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>A descendant by a '/'-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path gives this object
        // itself. Each step takes the first child of that name and never goes back: with two
        // children "a", only the first is searched for "b".
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node._children.FirstOrDefault(c => c.Name == part);
            if (node is null) return null;
        }
        return node;
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        // Starts at the object itself, so it counts as its own child; SetParent relies on this to
        // refuse an object as its own parent.
        for (var o = this; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    // ---- hierarchy

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || Destroyed) return;
        if (parent is not null)
        {
            if (parent.Destroyed) throw new InvalidOperationException("Cannot parent to a destroyed object");
            if (parent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent an object under its own descendant");
            if (parent.IsTemplate != IsTemplate) throw new InvalidOperationException("Templates and scene objects cannot be mixed; use Instantiate");
        }
        // The world pose has to be read while the old parent still applies; it is written back
        // once the new one is in place. Scale is not carried over: the local scale stays as it is.
        var pos = Transform.Position; var rot = Transform.Rotation;
        var was = ActiveInHierarchy;
        // Detach clears Parent, so the former one is kept here for HierarchyChanged.
        var former = Parent;
        Detach();
        if (parent is not null) AttachTo(parent);
        else if (!IsTemplate) AttachToScene(SceneRef ?? Game.Current!.Scenes.Active);
        HierarchyChanged(this, former);
        if (worldPositionStays) { Transform.Position = pos; Transform.Rotation = rot; }
        // Hooks come last, when parent, scene and pose are final. Moving between two active
        // parents gives true both times and wakes or disables nothing.
        var now = ActiveInHierarchy;
        if (was != now) { if (now) Activated(); else Deactivated(); }
    }

    /// <summary>
    /// Falls back from the parent's children to the scene's roots, and to 0 for an object with
    /// neither, such as a root template.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneRef?.Roots.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        // A destroyed object has left its parent: it must not come back as a root.
        if (Destroyed) return;
        var list = Parent?._children ?? SceneRef?.Roots;
        if (list is null) return;
        // The index counts the siblings without this object: in A, B, C, moving A to 5 leaves B,
        // C, clamps to 2 and gives B, C, A. The clamp is also what lets SetAsLastSibling pass
        // int.MaxValue.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        HierarchyChanged(this, Parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Keeps this root object alive across scene loads; a child object is left as it is.</summary>
    public void KeepAcrossLoads()
    {
        if (Destroyed || IsTemplate) return;
        if (Parent is not null)
        {
            Log.Warning($"SceneObject: '{Name}' is not a root object and cannot be kept across loads");
            return;
        }
        var kept = Game?.Scenes.Kept;
        // Nothing to do without a game, or when the object is kept already; a second call would
        // otherwise move it to the end of the kept roots.
        if (kept is null || SceneRef == kept) return;
        var was = ActiveInHierarchy;
        // Must come before SetSceneRecursive, which overwrites SceneRef and with it the way to the
        // old scene's roots.
        SceneRef!.Roots.Remove(this);
        SetSceneRecursive(kept);
        kept.Roots.Add(this);
        // Made while a scene was still being built: the build's activation pass no longer sees it.
        if (!was && ActiveInHierarchy) Activated();
    }

    private SceneObjectList OwnChildren() => ReferenceEquals(_children, NoChildren) ? _children = new SceneObjectList() : _children;

    /// <summary>
    /// Expects an object that is in no list, newly made or just detached, because Add overwrites
    /// its Slot. The scene and the template mark are passed down to the descendants; no hooks run,
    /// so waking is up to the caller.
    /// </summary>
    private void AttachTo(SceneObject parent)
    {
        Parent = parent;
        parent.OwnChildren().Add(this);
        IsTemplate = parent.IsTemplate;
        SetSceneRecursive(parent.SceneRef);
        if (IsTemplate) MarkTemplate();
    }

    internal void AttachToScene(Scene scene)
    {
        Parent = null;
        scene.Roots.Add(this);
        SetSceneRecursive(scene);
    }

    // Siblings taken out one by one would each search and shift their list: each only empties its slot.
    private void Detach()
    {
        (Parent?._children ?? SceneRef?.Roots)?.Leave(this);
        // Cleared only after the list was found through it. SceneRef stays, so that
        // SetParent(null) puts the object among the roots of the same scene.
        Parent = null;
    }

    private void SetSceneRecursive(Scene? scene)
    {
        SceneRef = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    private void MarkTemplate()
    {
        IsTemplate = true;
        foreach (var c in _children) c.MarkTemplate();
    }

    // ---- what is drawn

    // What is drawn below an object and below its former parent may have changed with it.
    private static void HierarchyChanged(SceneObject o, SceneObject? former)
    {
        (o.Transform as RectLayout)?.InvalidateDrawBounds();
        (former?.Transform as RectLayout)?.InvalidateDrawBounds();
        // Called on every object, while the two lines above act only where the transform is a
        // RectLayout.
        o.Transform.OnHierarchyChanged(former);
    }

    // ---- activation

    internal void Activated()
    {
        var game = Game!;
        // Components wake before children, parents before their descendants. One added by a hook
        // meanwhile is not in the snapshot; Attach activates it itself.
        using (var cs = new Snapshot<Component>(_components))
            for (var i = 0; i < cs.Count; i++)
            {
                // Asked again for each component, since the hook of an earlier one may have
                // switched the object off or begun destroying it; the rest must then stay asleep.
                if (!CanRun) return;
                if (!cs[i].Destroyed) game.Activate(cs[i]);
            }
        // Copied only after the component hooks, so children they added or removed are seen as
        // they are now.
        using var children = new Snapshot<SceneObject>(_children);
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && CanRun) children[i].Activated();
    }

    internal void Deactivated()
    {
        var game = Game;
        // An OnDisable that turned the object back on has already woken everything again.
        using (var cs = new Snapshot<Component>(_components))
            for (var i = 0; i < cs.Count; i++)
            {
                // During destruction Dying keeps CanRun false, so this exit is not taken and the
                // walk reaches all components.
                if (CanRun) return;
                if (cs[i].IsOn) game?.DisableComponent(cs[i]);
                // Done for components that are not on as well, so that no routine of theirs
                // outlives the deactivation.
                Scheduler.StopAll(cs[i]);
            }
        using var children = new Snapshot<SceneObject>(_children);
        // A child whose own flag is off was not running, nor was anything below it, so its subtree
        // is left out.
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !CanRun) children[i].Deactivated();
    }

    // ---- destruction

    /// <summary>Destroys the object and its children at the end of the frame (at once outside a running game).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.Destroyed || obj.DestroyPending) return;
        var game = obj.Game;
        // Without a game or between frames the object goes at once. Within a frame the pending
        // flag also stops a second call from queuing it twice.
        if (game is null || !game.InFrame) { DestroyImmediate(obj); return; }
        obj.DestroyPending = true;
        game.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component.DestroyPending) return;
        var game = component.SceneObject?.Game;
        if (game is null || !game.InFrame) { DestroyImmediate(component); return; }
        component.DestroyPending = true;
        game.QueueDestroy(component);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.Destroyed || obj.Dying) return;
        // Must be read before Dying is set, because CanRun is false from then on. Dying in turn
        // makes a nested call from a hook return at once, and keeps Deactivated from stopping
        // early.
        var wasRunning = obj.CanRun;
        obj.Dying = true;
        if (wasRunning) obj.Deactivated();
        obj.RunDestroyHooks();
        var former = obj.Parent;
        // Unlinked only after the hooks, which can thus still reach the parent and siblings.
        // Destroyed comes after that, as SetParent and others refuse to touch an object once it is
        // set.
        obj.Detach();
        obj.MarkDestroyed();
        HierarchyChanged(obj, former);
    }

    public static void DestroyImmediate(Component? c)
    {
        if (c is null || c.Destroyed || c.Dying) return;
        c.Dying = true;
        var game = c.SceneObject?.Game;
        if (c.IsOn) game?.DisableComponent(c);
        Scheduler.StopAll(c);
        // Only a component that was awoken hears of its end; one added to an object that never ran
        // goes silently.
        if (c.Awoken) game?.Invoke(c, Hook.OnDestroy);
        c.Destroyed = true;
        c.SceneObject?._components.Remove(c);
    }

    private void RunDestroyHooks()
    {
        // Without a game no hook is invoked, but routines are still stopped and the components
        // marked.
        var game = Game;
        using (var cs = new Snapshot<Component>(_components))
            for (var i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c.Destroyed) continue;
                Scheduler.StopAll(c);
                if (c.Awoken) game?.Invoke(c, Hook.OnDestroy);
                // Set right after its own hook, so a later component's hook no longer finds this
                // one through GetComponent.
                c.Destroyed = true;
            }
        using var children = new Snapshot<SceneObject>(_children);
        for (var i = 0; i < children.Count; i++) children[i].RunDestroyHooks();
    }

    /// <summary>A list as it was when the walk began (hooks may change it), in a pooled array.</summary>
    private readonly ref struct Snapshot<T> where T : class
    {
        private readonly T[] _items;
        public readonly int Count;

        public Snapshot(IReadOnlyList<T> list)
        {
            Count = list.Count;
            // A rented array may be longer than asked for, so loops must stop at Count, not at the
            // array's length. An empty list rents nothing, which is why Dispose returns early for
            // 0.
            _items = Count == 0 ? [] : System.Buffers.ArrayPool<T>.Shared.Rent(Count);
            if (list is List<T> whole) whole.CopyTo(_items);
            else if (list is SceneObjectList objects) objects.CopyTo((SceneObject[])(object)_items);
            else for (var i = 0; i < Count; i++) _items[i] = list[i];
        }

        public T this[int i] => _items[i];

        public void Dispose()
        {
            if (Count == 0) return;
            // Cleared before it goes back, or the pool would keep the objects reachable.
            Array.Clear(_items, 0, Count);
            System.Buffers.ArrayPool<T>.Shared.Return(_items);
        }
    }

    private void MarkDestroyed()
    {
        Destroyed = true;
        // The list is walked directly, as no hook runs here. Descendants stay linked to one
        // another; only the top was detached.
        foreach (var child in _children) child.MarkDestroyed();
    }

    // ---- cloning

    /// <summary>Copies an object with its children and components; references inside the copied tree point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new InvalidOperationException("Cannot instantiate a destroyed object");
        // Maps each original object, transform and component to its copy, by reference, so types
        // that define their own equality cannot be confused.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);
        copy.Name = original.Name + "(Clone)";
        copy.ActiveSelf = original.ActiveSelf;
        // Waits for the whole tree to be cloned: a parent's component may refer to a child that is
        // copied after it.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapFields(c, map);

        // Under a template the copy becomes part of it, through AttachTo, and returns before
        // anything could wake it.
        if (parent is not null && parent.IsTemplate)
        {
            copy.AttachTo(parent);
            HierarchyChanged(copy, null);
            return copy;
        }
        var pos = original.Transform.Position;
        if (parent is not null) copy.AttachTo(parent);
        else
        {
            var game = Game.Current ?? throw new InvalidOperationException("No game is running");
            copy.AttachToScene(game.Scenes.Active);
        }
        HierarchyChanged(copy, null);
        if (worldPositionStays) copy.Transform.Position = pos;
        // Last, so that the first hooks already see remapped fields, the final parent and the
        // position.
        if (copy.ActiveInHierarchy) copy.Activated();
        return copy;
    }

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        // CloneTree adds components in list order, so the original's index is used to pick its
        // counterpart.
        var index = original.SceneObject._components.IndexOf(original);
        var copy = Instantiate(original.SceneObject, parent);
        return (T)copy._components[index];
    }

    /// <summary>
    /// Links the copies directly and leaves them without a scene; AttachTo or AttachToScene on the
    /// top one later sets it for all. The template mark is not copied, so the copy of a template is
    /// an ordinary object.
    /// </summary>
    private static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, floating: true) { Layer = src.Layer, Tag = src.Tag, ActiveSelf = src.ActiveSelf };
        dst.Transform = src.Transform.CloneFor(dst);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            if (c.Destroyed) continue;
            // Until RemapFields runs, its reference fields still point at the same values as the
            // original's.
            var cc = c.ShallowCopy();
            cc.ResetLifecycle();
            cc.SceneObject = dst;
            dst._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src._children)
        {
            if (!child.IsAlive) continue;
            var cc = CloneTree(child, map);
            cc.Parent = dst;
            dst.OwnChildren().Add(cc);
        }
        return dst;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Climbs the base types one by one because GetFields does not return private fields of
            // a base class; DeclaredOnly keeps inherited ones from coming twice. Value types,
            // strings and delegates are left out and stay as ShallowCopy made them.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)));
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            // Comes before the IsInitOnly test, so such a value gets its own copy even in a
            // readonly field. Other readonly fields keep what the shallow copy holds.
            if (value is ICopyOnInstantiate own)
            {
                f.SetValue(c, own.CopyForInstance(o => Mapped(o, map)!));
                continue;
            }
            if (f.IsInitOnly) continue;
            switch (value)
            {
                case null: break;
                case SceneObject or Component or tevro.engine.Transform:
                    // A reference to something outside the copied tree is not in the map and stays
                    // as it is.
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
                    break;
                // The copy gets its own array: with a child and an outside object in it, the new
                // one holds the child's copy and the same outside object. Only one level is
                // copied; an array within it stays shared.
                case Array array when array.Rank == 1:
                    var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++) arrayCopy.SetValue(Mapped(array.GetValue(i), map), i);
                    f.SetValue(c, arrayCopy);
                    break;
                // Just List itself is rebuilt, as arrays are above; a value of another collection
                // type matches no case and remains shared with the original.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) listCopy.Add(Mapped(item, map));
                    f.SetValue(c, listCopy);
                    break;
            }
        }
    }

    private static object? Mapped(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var m) ? m : value;

    public override string ToString() => Name;
}
