namespace Platform.UI;

/// <summary>
/// Delivers pointer events by hand: the dispatcher uses it, and a widget uses it to hand an event on to
/// another (a fire button that also drives the look pad).
/// </summary>
public static class PointerRouter
{
    /// <summary>
    /// Delivers the event now being delivered (<see cref="PointerEventData.Phase"/>) to the handlers on the
    /// target's own object; true when any took it.
    /// </summary>
    public static bool Forward(EngineObject? target, PointerEventData eventData) => Forward(target, eventData.Phase, eventData);

    /// <summary>Delivers one kind of event to the handlers on the target's own object; true when any took it.</summary>
    public static bool Forward(EngineObject? target, PointerPhase phase, PointerEventData eventData)
    {
        var obj = ObjectOf(target);
        if (obj == null || !obj.ActiveInHierarchy) return false;
        var previous = eventData.Phase;
        eventData.Phase = phase;
        bool any = false;
        try
        {
            int count = obj.ComponentCount;
            for (int i = 0; i < count && i < obj.ComponentCount; i++)
            {
                var c = obj.ComponentAt(i);
                if (!IsLive(c) || !Handles(c, phase)) continue;
                any = true;
                eventData.ClearUsed();
                try
                {
                    Call(c, phase, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            eventData.Phase = previous;
        }
        return any;
    }

    /// <summary>
    /// Delivers an event to the nearest object, from the target upwards, that handles it; returns that
    /// object, or null when none did.
    /// </summary>
    public static SceneObject? Bubble(EngineObject? target, PointerPhase phase, PointerEventData eventData)
    {
        var handler = FindHandler(target, phase);
        if (handler == null) return null;
        Forward(handler, phase, eventData);
        return handler;
    }

    /// <summary>The nearest object, from the target upwards, with an active and enabled handler of that kind.</summary>
    public static SceneObject? FindHandler(EngineObject? target, PointerPhase phase)
    {
        var obj = ObjectOf(target);
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var o = t.Owner;
            if (!o.ActiveInHierarchy) continue;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                var c = o.ComponentAt(i);
                if (IsLive(c) && Handles(c, phase)) return o;
            }
        }
        return null;
    }

    private static SceneObject? ObjectOf(EngineObject? target) => target switch
    {
        SceneObject so when so.Exists() => so,
        Component c when c.Exists() => c.Owner,
        _ => null,
    };

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static bool Handles(Component c, PointerPhase phase) => phase switch
    {
        PointerPhase.Down => c is IPointerDownHandler,
        PointerPhase.Up => c is IPointerUpHandler,
        PointerPhase.Click => c is IPointerClickHandler,
        PointerPhase.BeginDrag => c is IBeginDragHandler,
        PointerPhase.Drag => c is IDragHandler,
        PointerPhase.EndDrag => c is IEndDragHandler,
        PointerPhase.Drop => c is IDropHandler,
        _ => false,
    };

    private static void Call(Component c, PointerPhase phase, PointerEventData e)
    {
        switch (phase)
        {
            case PointerPhase.Down:
                ((IPointerDownHandler)c).OnPointerDown(e);
                break;
            case PointerPhase.Up:
                ((IPointerUpHandler)c).OnPointerUp(e);
                break;
            case PointerPhase.Click:
                ((IPointerClickHandler)c).OnPointerClick(e);
                break;
            case PointerPhase.BeginDrag:
                ((IBeginDragHandler)c).OnBeginDrag(e);
                break;
            case PointerPhase.Drag:
                ((IDragHandler)c).OnDrag(e);
                break;
            case PointerPhase.EndDrag:
                ((IEndDragHandler)c).OnEndDrag(e);
                break;
            case PointerPhase.Drop:
                ((IDropHandler)c).OnDrop(e);
                break;
        }
    }
}
