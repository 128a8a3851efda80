namespace Platform;

/// <summary>A part attached to a scene object. Created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    public SceneObject Owner
    {
        // The throw stays out of line so that the getter is small enough to inline.
        get => owner ?? ThrowNotAttached();
        internal set => owner = value;
    }

    private SceneObject ThrowNotAttached() =>
        throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Owner.Transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set => Owner.Name = value;
    }

    public string Tag
    {
        get => Owner.Tag;
        set => Owner.Tag = value;
    }

    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => Owner.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInParent<T>(includeInactive);

    /// <summary>Called by the host when the component is torn down, after the behaviour callbacks.</summary>
    internal virtual void Detach()
    {
    }
}
