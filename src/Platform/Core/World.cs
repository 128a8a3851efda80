/*
 * Copies object trees, passes destroy requests to the current host and searches its live objects.
 * Both forms of Instantiate end in InstantiateCore, which builds the whole copy with CloneObject,
 * pairs originals with copies, fills in component fields, announces behaviours to the lifecycle
 * and only then attaches and places the root. A CloneMap rented for that one call links originals
 * to their copies. Calls here that reach the host need a current one, and the searches walk its
 * live list from the start each time.
 */
namespace Platform;

/// <summary>Creating copies of objects, destroying objects and finding them.</summary>
public static class World
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        InstantiateCore(original, null, null, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(original, position, rotation, parent);

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        MatchIn(original, InstantiateCore(original.Owner, null, null, parent));

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component =>
        MatchIn(original, InstantiateCore(original.Owner, position, rotation, parent));

    private static T MatchIn<T>(T original, SceneObject copy) where T : Component
    {
        // CloneObject adds components in the original's order, so a position in one list is valid
        // in the other: a component at index 2 is matched by copy.components[2]. Changing the
        // order there would return the wrong component or fail the cast.
        int index = original.Owner.components.IndexOf(original);
        return (T)copy.components[index];
    }

    private static SceneObject InstantiateCore(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!original.Exists()) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        var host = Host.RequireCurrent();
        // A given parent decides the scene; otherwise the host's creation target does, which is
        // null while a template is being built.
        var scene = parent != null ? parent.Owner.Scene : host.CreationTarget;
        var map = CloneMap.Rent();
        host.Lifecycle.BeginBatch();
        SceneObject root;
        try
        {
            root = CloneObject(original, map, scene, host);
            root.RefreshActive(true, map.Changed);
            CollectPairs(original, root, map.Pairs);
            foreach (var (src, dst) in map.Pairs)
            {
                // Starts at 1 because the transform is not copied as an ordinary component:
                // CloneObject has already copied its local pose and added it to the map.
                for (int i = 1; i < src.components.Count; i++)
                {
                    // Runs only once the whole tree is cloned, so the map already holds a copy for
                    // each object and component in it, including ones later in the tree.
                    map.CopyComponentFields(src.components[i], dst.components[i]);
                    if (src.components[i] is Behaviour sb && dst.components[i] is Behaviour db)
                        db.SetEnabledSilently(sb.Enabled);
                }
            }
            // A separate pass, so that no behaviour is announced before the fields of the entire
            // copy are filled in.
            foreach (var (_, dst) in map.Pairs)
            {
                for (int i = 1; i < dst.components.Count; i++)
                {
                    if (dst.components[i] is Behaviour b) host.Lifecycle.ComponentAdded(b);
                }
            }
            // The copy keeps the original's own active flag; its hierarchy flag follows the new parent.
            if (parent != null) root.Transform.SetParent(parent, false);
            // Set after parenting because these are world values. Under an unrotated, unscaled
            // parent at (10,0,0), a position of (12,0,0) is stored as local (2,0,0). Without them
            // the copy keeps the original's local pose under the new parent.
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            // The inner finally returns the map even when ending the batch throws.
            try
            {
                host.Lifecycle.EndBatch();
            }
            finally
            {
                map.Return();
            }
        }
        return root;
    }

    private static SceneObject CloneObject(SceneObject src, CloneMap map, Scene? scene, Host host)
    {
        var copy = new SceneObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        copy.SetActiveFlagDuringClone(src.ActiveSelf);
        map.Add(src, copy);
        map.Add(src.Transform, copy.Transform);
        copy.Transform.CopyLocalPose(src.Transform);
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            // Needs a public parameterless constructor on the component type. Owner is assigned
            // afterwards, so that constructor cannot use it.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Owner = copy;
            copy.AddComponentDuringClone(cc);
            map.Add(c, cc);
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var childSrc = src.Transform.GetChild(i).Owner;
            var child = CloneObject(childSrc, map, scene, host);
            // AttachChildDuringClone sets only the parent link and the child array, so the scene's
            // root list has to be cleared of the child here.
            scene?.RemoveRoot(child);
            copy.Transform.AttachChildDuringClone(child.Transform);
        }
        return copy;
    }

    /// <summary>Original and copy side by side, in depth-first pre-order.</summary>
    private static void CollectPairs(SceneObject a, SceneObject b, List<(SceneObject Original, SceneObject Copy)> into)
    {
        into.Add((a, b));
        // Pairs children by index, which relies on CloneObject having appended them in the
        // original's order.
        for (int i = 0; i < a.Transform.ChildCount; i++) CollectPairs(a.Transform.GetChild(i).Owner, b.Transform.GetChild(i).Owner, into);
    }

    /// <summary>Destroys at the end of the frame (or after a delay of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.Exists()) return;
        Host.RequireCurrent().QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once: callbacks run inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.Exists()) return;
        var host = Host.RequireCurrent();
        host.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        if (!obj.Exists() || obj.IsTemplate) return;
        // A nested object takes its whole hierarchy along, since the topmost ancestor is what gets
        // moved.
        var root = obj.Transform.Root.Owner;
        Host.RequireCurrent().MoveToSurvivors(root);
    }

    /// <summary>The first active object with that name, in creation order.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var o in Host.RequireCurrent().Objects.Live())
        {
            if (o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Host.RequireCurrent().Objects.Live())
        {
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        }
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag) =>
        Host.RequireCurrent().Objects.Live().Where(o => o.ActiveInHierarchy && o.Tag == tag).ToArray();

    /// <summary>The first component of a type in creation order of objects (components in object order).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Host.RequireCurrent().Objects.Live())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
            {
                // T may be an interface, as it is constrained only to be a reference type.
                if (c is T t && !c.IsDestroyed) return t;
            }
        }
        return null;
    }

    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Host.RequireCurrent().Objects.Live())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            // One object can contribute several matches, and the result is an empty array when
            // nothing matches.
            foreach (var c in o.components)
            {
                if (c is T t && !c.IsDestroyed) list.Add(t);
            }
        }
        return list.ToArray();
    }
}
