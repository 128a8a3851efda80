/*
 * Reads and writes the animator's live parameter values, the ones transition conditions test and
 * used triggers are cleared in. Each accessor resolves its name or id through a Find overload,
 * which makes sure the compiled controller is current, looks up the index and has CheckType
 * compare the declared type. That index addresses the compiled parameter tables and the values
 * array alike. A failed lookup gives -1 and a warning logged once per key, so setters do nothing
 * and getters return 0 or false. When the controller is replaced or its version changes, the next
 * access rebuilds the array from defaults and drops values set before.
 */
namespace Platform;

public sealed partial class Animator
{
    public int ParameterCount => EnsureRuntime() ? compiled!.Parameters.Length : 0;

    public AnimatorParameter GetParameter(int index)
    {
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends. Unlike the accessors by name or id, a bad index throws, and without a
        // controller every index is bad.
        if (!EnsureRuntime() || (uint)index >= (uint)compiled!.Parameters.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Animator on '{Name}' has {ParameterCount} parameters.");
        return compiled.Parameters[index];
    }

    public bool HasParameter(string name) => EnsureRuntime() && compiled!.ParameterByName.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i >= 0) values[i].F = value;
    }

    public void SetFloat(int id, float value)
    {
        int i = Find(id, AnimatorParameterType.Float);
        if (i >= 0) values[i].F = value;
    }

    /// <summary>
    /// A result of 0 can also mean that the lookup failed; HasParameter tells the two apart without
    /// a warning.
    /// </summary>
    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i].F : 0f;
    }

    public float GetFloat(int id)
    {
        int i = Find(id, AnimatorParameterType.Float);
        return i >= 0 ? values[i].F : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorParameterType.Int);
        if (i >= 0) values[i].I = value;
    }

    public void SetInteger(int id, int value)
    {
        int i = Find(id, AnimatorParameterType.Int);
        if (i >= 0) values[i].I = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? values[i].I : 0;
    }

    public int GetInteger(int id)
    {
        int i = Find(id, AnimatorParameterType.Int);
        return i >= 0 ? values[i].I : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i].B = value;
    }

    public void SetBool(int id, bool value)
    {
        int i = Find(id, AnimatorParameterType.Bool);
        if (i >= 0) values[i].B = value;
    }

    /// <summary>A bool's value; for a trigger, whether it is set.</summary>
    public bool GetBool(string name)
    {
        // Triggers share the B field with bools, so reading one here works; SetBool does not pass
        // alsoTrigger and refuses them.
        int i = Find(name, AnimatorParameterType.Bool, alsoTrigger: true);
        return i >= 0 && values[i].B;
    }

    public bool GetBool(int id)
    {
        int i = Find(id, AnimatorParameterType.Bool, alsoTrigger: true);
        return i >= 0 && values[i].B;
    }

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        // The trigger is a flag, not a counter: setting it twice before a transition uses it still
        // allows one use. Layers are evaluated in order, so a transition in layer 0 that clears it
        // leaves nothing for layer 1 in that frame.
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i].B = true;
    }

    public void SetTrigger(int id)
    {
        int i = Find(id, AnimatorParameterType.Trigger);
        if (i >= 0) values[i].B = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i].B = false;
    }

    public void ResetTrigger(int id)
    {
        int i = Find(id, AnimatorParameterType.Trigger);
        if (i >= 0) values[i].B = false;
    }

    public bool IsTriggerSet(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i].B;
    }

    private int Find(string name, AnimatorParameterType type, bool alsoTrigger = false)
    {
        if (!EnsureRuntime())
        {
            // The leading NUL keeps this key apart from plain parameter names, which serve as keys
            // below. Play and the id overload use the same key, so one warning covers them all.
            ReportOnce("\0controller", $"Animator on '{Name}' has no controller; parameter '{name}' ignored.");
            return -1;
        }
        int index = IndexBySameString(compiled!.ParameterNames, name);
        // Reached with a negative index when the text is equal but the string instance differs, as
        // with a name built at run time; TryGetValue then overwrites index.
        if (index < 0 && !compiled.ParameterByName.TryGetValue(name, out index))
        {
            ReportOnce(name, $"Animator on '{Name}': parameter '{name}' does not exist in controller '{controller!.Name}'.");
            return -1;
        }
        return CheckType(index, type, alsoTrigger);
    }

    /// <summary>Callers mostly pass the literals the controller was built from: a reference test finds those.</summary>
    private static int IndexBySameString(string?[] names, string name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (ReferenceEquals(names[i], name)) return i;
        }
        return -1;
    }

    private int Find(int id, AnimatorParameterType type, bool alsoTrigger = false)
    {
        if (!EnsureRuntime())
        {
            ReportOnce("\0controller", $"Animator on '{Name}' has no controller; parameter {id} ignored.");
            return -1;
        }
        if (!compiled!.ParameterById.TryGetValue(id, out int index))
        {
            ReportOnce("\0id" + id, $"Animator on '{Name}': no parameter has id {id} in controller '{controller!.Name}'.");
            return -1;
        }
        return CheckType(index, type, alsoTrigger);
    }

    /// <summary>
    /// No conversion takes place: SetFloat on an Int parameter gets -1 and writes nothing, even for
    /// 2.0.
    /// </summary>
    private int CheckType(int index, AnimatorParameterType type, bool alsoTrigger)
    {
        var t = compiled!.ParameterTypes[index];
        if (t == type || (alsoTrigger && t == AnimatorParameterType.Trigger)) return index;
        var p = compiled.Parameters[index];
        // Keyed by parameter alone, so a later mismatch on it with another requested type is not
        // logged again.
        ReportOnce("\0type" + p.Name, $"Animator on '{Name}': parameter '{p.Name}' is a {p.Type}, not a {type}; ignored.");
        return -1;
    }
}
