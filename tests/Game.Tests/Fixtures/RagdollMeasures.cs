namespace Game.Tests.Fixtures;

/// <summary>What a test reads off a ragdoll: how far its joints are pulled apart and how fast its parts move.</summary>
public static class RagdollMeasures
{
    /// <summary>The widest distance between a joint's two anchors, as the joints hold them now.</summary>
    public static float WidestJointGap(ActiveRaggy ragdoll)
    {
        float widest = 0f;
        foreach (var joint in ragdoll.joints)
        {
            var connected = joint.ConnectedBody;
            if (connected == null) continue;
            var here = joint.Transform.TransformPoint(joint.Anchor);
            var there = connected.Transform.TransformPoint(joint.ConnectedAnchor);
            widest = MathF.Max(widest, Vector3.Distance(here, there));
        }
        return widest;
    }

    /// <summary>The speed of the ragdoll's fastest part.</summary>
    public static float FastestPart(ActiveRaggy ragdoll) => ragdoll.rigidbodies.Max(b => b.Velocity.Length());
}
