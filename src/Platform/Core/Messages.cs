namespace Platform;

/// <summary>Calls a method by name on every behaviour of an object, as the engine's messaging does.</summary>
public static class Messages
{
    /// <summary>
    /// Calls the named method (taking the argument, or no parameters) on each behaviour of the
    /// object (a component stands for its object) that has one; true when any did.
    /// </summary>
    public static bool Send(EngineObject? receiver, string method, object? argument = null, bool requireReceiver = false)
    {
        bool any = false;
        if (!receiver.Exists()) return false;
        var target = receiver as SceneObject ?? ((Component)receiver).Owner;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is not Behaviour b || b.IsDestroyed) continue;
            var type = b.GetType();
            var m = MethodLookup.Find(type, method, 1);
            object?[]? args = null;
            if (m != null && (argument == null ? !m.GetParameters()[0].ParameterType.IsValueType : m.GetParameters()[0].ParameterType.IsInstanceOfType(argument)))
            {
                args = [argument];
            }
            else
            {
                m = MethodLookup.Find(type, method, 0);
            }
            if (m == null) continue;
            any = true;
            try
            {
                m.Invoke(b, args);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
            }
        }
        if (!any && requireReceiver) Log.Error($"Message {method} has no receiver on {target.Name}.");
        return any;
    }
}
