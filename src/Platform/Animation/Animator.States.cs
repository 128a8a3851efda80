namespace Platform;

public sealed partial class Animator
{
    // A frame crossing more loops than this (a tiny looping clip) fires the events of the first ones only.
    private const int MaxLoopsPerFrame = 16;

    public int LayerCount => EnsureRuntime() ? layers.Length : 0;

    public string GetLayerName(int layer) => ValidLayer(layer) ? compiled!.Layers[layer].Name : "";

    /// <summary>The index of a layer by name; -1 when there is none.</summary>
    public int GetLayerIndex(string name)
    {
        if (!EnsureRuntime()) return -1;
        for (int i = 0; i < compiled!.Layers.Length; i++)
        {
            if (compiled.Layers[i].Name == name) return i;
        }
        return -1;
    }

    /// <summary>The weight of a layer, 0 to 1; the base layer always counts fully.</summary>
    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight (clamped to 0 to 1); the base layer stays at 1. A layer at weight 0 fires no events.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!ValidLayer(layer))
        {
            ReportOnce("\0layer" + layer, $"Animator on '{Name}': there is no layer {layer}; weight ignored.");
            return;
        }
        if (layer == 0) return;
        layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public bool HasState(int layer, string stateName) =>
        ValidLayer(layer) && compiled!.Layers[layer].StateByName.ContainsKey(stateName);

    /// <summary>
    /// Switches a layer to a state at once (restarting it when it already plays), from a
    /// normalized time into its clip. Layer -1 means the first layer that has the state. Events
    /// at the start time fire on the next step.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!EnsureRuntime())
        {
            ReportOnce("\0controller", $"Animator on '{Name}' has no controller; state '{stateName}' not played.");
            return;
        }
        int state = -1;
        if (layer < 0)
        {
            for (int i = 0; i < compiled!.Layers.Length && state < 0; i++)
            {
                if (compiled.Layers[i].StateByName.TryGetValue(stateName, out state)) layer = i;
                else state = -1;
            }
        }
        else if (ValidLayer(layer))
        {
            if (!compiled!.Layers[layer].StateByName.TryGetValue(stateName, out state)) state = -1;
        }
        if (state < 0)
        {
            Log.Warning($"Animator on '{Name}': no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : "")}; nothing played.");
            return;
        }
        Enter(layer, state, float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f);
    }

    /// <summary>Like <see cref="Play"/>: states switch without blending, so the fade time is not used.</summary>
    public void CrossFade(string stateName, float fadeSeconds, int layer = -1) => Play(stateName, layer);

    /// <summary>The state a layer plays now; an empty name when the layer has no state.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (!ValidLayer(layer) || layers[layer].State < 0) return new AnimatorStateInfo("", "", layer, 0f, 0f, 0f, false);
        var s = compiled!.Layers[layer].States[layers[layer].State];
        float length = s.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(s.Name, s.Tag, layer, (float)NormalizedTime(layer), length, s.Speed * speed, s.Clip?.Loop ?? false);
    }

    public string GetCurrentStateName(int layer = 0) => GetCurrentState(layer).Name;

    private bool ValidLayer(int layer) => EnsureRuntime() && (uint)layer < (uint)layers.Length;

    private void Enter(int layer, int state, float normalizedTime)
    {
        ref var lp = ref layers[layer];
        lp.State = state;
        var clip = compiled!.Layers[layer].States[state].Clip;
        lp.Time = normalizedTime * (double)(clip?.Length ?? 0f);
        lp.Entered = normalizedTime <= 0f;
        lp.Serial++;
    }

    private double NormalizedTime(int layer)
    {
        var lp = layers[layer];
        var clip = compiled!.Layers[layer].States[lp.State].Clip;
        if (clip == null || clip.Length <= 0f) return 1.0;
        return lp.Time / clip.Length;
    }

    /// <summary>Takes at most one transition per layer and frame: any-state ones first, then the state's own, in order.</summary>
    private void TryTransition(int layer)
    {
        var cl = compiled!.Layers[layer];
        int current = layers[layer].State;
        foreach (var t in cl.AnyState)
        {
            if (t.Destination == current && !t.ToSelf) continue;
            if (Holds(layer, t))
            {
                Take(layer, t);
                return;
            }
        }
        foreach (var t in cl.ByState[current])
        {
            if (Holds(layer, t))
            {
                Take(layer, t);
                return;
            }
        }
    }

    private bool Holds(int layer, CompiledTransition t)
    {
        if (t.Destination < 0) return false;
        if (!float.IsNaN(t.ExitTime) && NormalizedTime(layer) < t.ExitTime - 1e-6) return false;
        foreach (var c in t.Conditions)
        {
            if (c.Parameter < 0) return false;
            var v = values[c.Parameter];
            var type = compiled!.ParameterTypes[c.Parameter];
            float number = type == AnimatorParameterType.Int ? v.I : v.F;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v.B,
                AnimatorConditionMode.IfNot => !v.B,
                AnimatorConditionMode.Greater => number > c.Threshold,
                AnimatorConditionMode.Less => number < c.Threshold,
                AnimatorConditionMode.Equals => number == c.Threshold,
                _ => number != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(int layer, CompiledTransition t)
    {
        foreach (int trigger in t.Triggers) values[trigger].B = false;
        Enter(layer, t.Destination, 0f);
    }

    /// <summary>Moves a layer's play time on and fires the events crossed, each once.</summary>
    private void Advance(int layer, float dt)
    {
        ref var lp = ref layers[layer];
        var state = compiled!.Layers[layer].States[lp.State];
        double prev = lp.Time;
        double next = prev + dt * (double)speed * state.Speed;
        bool entered = lp.Entered;
        if (next < 0) next = 0;
        lp.Time = next;
        lp.Entered = false;

        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || next < prev) return;
        if (layer > 0 && lp.Weight <= 0f) return;
        if (next == prev && !entered) return;

        int serial = lp.Serial;
        double length = clip.Length;
        if (length <= 0 || !clip.Loop)
        {
            double end = length <= 0 ? 0 : Math.Min(next, length);
            FireEvents(layer, serial, clip, prev, end, entered);
            return;
        }

        long first = (long)Math.Floor(prev / length);
        long last = (long)Math.Floor(next / length);
        for (long cycle = first; cycle <= last && cycle - first < MaxLoopsPerFrame; cycle++)
        {
            double from = cycle == first ? prev - cycle * length : 0;
            double to = cycle == last ? next - cycle * length : length;
            bool inclusive = cycle != first || entered;
            if (!FireEvents(layer, serial, clip, from, to, inclusive)) return;
        }
    }

    /// <summary>Fires the clip's events in (from, to], or [from, to] when inclusive; false when a handler changed the playback.</summary>
    private bool FireEvents(int layer, int serial, AnimationClip clip, double from, double to, bool inclusive)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.Time;
            if (t > to + 1e-6) break;
            if (inclusive ? t < from - 1e-6 : t <= from + 1e-6) continue;
            Messages.Send(Owner, e.FunctionName, e.Argument, requireReceiver: true);
            if (!IsActiveAndEnabled || compiled == null || layer >= layers.Length || layers[layer].Serial != serial) return false;
        }
        return true;
    }
}
