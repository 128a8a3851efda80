namespace Platform;

/// <summary>
/// An object in a scene (or in a template): a name, tag, layer, active flag, transform and
/// an ordered list of components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private string name;
    private string tag = "Untagged";
    private int layer;
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
        : this(name, Host.RequireCurrent().CreationTarget)
    {
    }

    public SceneObject(string name, params Type[] componentTypes)
        : this(name)
    {
        foreach (var type in componentTypes) AddComponent(type);
    }

    internal SceneObject(string name, Scene? scene)
    {
        this.name = name;
        Host = Host.RequireCurrent();
        IsTemplate = scene is null;
        Scene = scene;
        Transform = new Transform { Owner = this };
        components.Add(Transform);
        ActiveInHierarchy = true;
        Host.Objects.Register(this);
        scene?.AddRoot(this);
    }

    internal Host Host { get; }

    /// <summary>Handed back to its template pool and leaving at the end of the frame.</summary>
    internal bool Leaving { get; set; }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Transform Transform { get; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (layer == value) return;
            layer = value;
            foreach (var c in components) (c as Collider)?.LayerChanged();
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene the object lives in; null for template objects.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Part of a template: never woken, never updated.</summary>
    public bool IsTemplate { get; }

    internal bool IsLive => !IsTemplate && !IsDestroyed;

    internal int ComponentCount => components.Count;

    /// <summary>Moves whenever a component is added or removed, so callers may cache lookups.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Appends a component while a copy is assembled, before its fields are copied.</summary>
    internal void AddComponentDuringClone(Component component)
    {
        components.Add(component);
        ComponentsVersion++;
    }

    internal Component ComponentAt(int index) => components[index];

    public bool CompareTag(string value) => tag == value;

    /// <summary>Sets the flag alone while a copy is assembled; the hierarchy flags are refreshed afterwards.</summary>
    internal void SetActiveFlagDuringClone(bool value) => activeSelf = value;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        var parent = Transform.Parent;
        Host.Lifecycle.HierarchyActiveChanged(this, parent == null || parent.Owner.ActiveInHierarchy);
    }

    /// <summary>Recomputes the cached flag for this subtree; returns the objects whose flag changed, outermost first.</summary>
    internal void RefreshActive(bool parentActive, List<SceneObject> changed)
    {
        bool now = parentActive && activeSelf;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            changed.Add(this);
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.RefreshActive(now, changed);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {name}.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("Every object already has its transform.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        component.Owner = this;
        components.Add(component);
        ComponentsVersion++;
        if (component is Behaviour behaviour) Host.Lifecycle.ComponentAdded(behaviour);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (components.Remove(component)) ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list (cleared first) so hot paths need not allocate.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>Self first, then children depth-first in order; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).Owner.CollectInChildren(results, includeInactive);
    }

    /// <summary>Self first, then each parent outwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.Owner;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth-first pre-order.</summary>
    internal void CollectHierarchy(List<SceneObject> results)
    {
        results.Add(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.CollectHierarchy(results);
    }
}
