/*
 * Keeps two skeletons in step, so that a soldier can go limp and later stand up again. OnWake
 * pairs the bones of both by their order in the hierarchy, and the later steps look bones up
 * through those pairs. Ragdoll copies the animated pose onto the physical bones and shows them,
 * and OnFrame then steers the joints after the hidden animation. Animate records the fallen pose,
 * LayDown moves the object to the body, OnLateFrame blends the bones into the animation, and
 * StopRagdoll swaps the bodies back. The state field decides which of these steps may act.
 */
using System.Collections;

namespace Game.Battle;

/// <summary>
/// The soldier's two bodies: the animated one that carries the hitboxes, and a physical ragdoll of
/// rigid bodies and joints. Falling and death switch to the ragdoll, whose joints keep being driven
/// towards the animated pose; getting up lays it on the ground and blends back into the animation.
/// </summary>
public partial class ActiveRaggy : Behaviour
{
    /// <summary>
    /// A full cycle runs through the values in order and returns to Animate. StopRagdoll may cut it
    /// short from any of them.
    /// </summary>
    public enum State
    {
        Animate = 0,
        Ragdoll = 1,
        PreInterpolate = 2,
        Interpolate = 3,
    }

    public enum SignedAxis
    {
        X = 0,
        XNegative = 1,
        Y = 2,
        YNegative = 3,
        Z = 4,
        ZNegative = 5,
    }

    /// <summary>Axis conventions of the bones.</summary>
    [Serializable]
    public class Configuration
    {
        public float limbScale = 1f;
        public SignedAxis alongAxis = SignedAxis.XNegative;
        public SignedAxis forwardAxis = SignedAxis.Z;
        public SignedAxis rightAxis = SignedAxis.Y;
    }

    public const float MAXIMUM_DRIVE_FORCE = 1e13f;
    public const float MAX_PROJECTION_DISTANCE = 2f;
    /// <summary>
    /// The cosine of 45 degrees, the square root of one half, compared with the height of a unit
    /// vector in Upright.
    /// </summary>
    public const float HALFPOINT = 0.70710677f;
    public const float CREATED_DRIVE_SPRING = 1000f;
    public const float CREATED_DRIVE_DAMPING = 3f;
    public const float HIDE_DEAD_BODY_TIME = 3f;

    /// <summary>The animated skeleton carries one object more than the ragdoll, at this place after its root.</summary>
    public const int ANIMATED_ONLY_INDEX = 14;

    public SceneObject? animatedObject;
    public SceneObject? ragdollObject;
    public float interpolateDuration = 0.5f;
    /// <summary>
    /// When false, the animated hitboxes keep their enabled state while the ragdoll is shown.
    /// </summary>
    public bool autoDisableColliders;
    public Configuration configuration = new();

    [NonSerialized] public Animator? animator;
    [NonSerialized] public Renderer[] animatedRenderers = Array.Empty<Renderer>();
    [NonSerialized] public ConfigurableJoint[] joints = Array.Empty<ConfigurableJoint>();
    [NonSerialized] public RigidBody[] rigidbodies = Array.Empty<RigidBody>();
    [NonSerialized] public List<Transform> ragdollTransforms = new();
    [NonSerialized] public List<Transform> animatedTransforms = new();
    [NonSerialized] public Collider[] animatedColliders = Array.Empty<Collider>();
    [NonSerialized] public Dictionary<ConfigurableJoint, Transform> jointTargets = new();
    [NonSerialized] public Dictionary<Transform, Transform> r2aTransforms = new();
    [NonSerialized] public Dictionary<Transform, Transform> a2rTransforms = new();
    /// <summary>
    /// Local rotation of each joint at the moment the ragdoll was switched on; drive targets are
    /// measured from it.
    /// </summary>
    [NonSerialized] public Dictionary<ConfigurableJoint, Quaternion> initialRotations = new();
    [NonSerialized] public Dictionary<Transform, Vector3> interpolateSourcePosition = new();
    [NonSerialized] public Dictionary<Transform, Quaternion> interpolateSourceRotation = new();
    [NonSerialized] public State state = State.Animate;
    /// <summary>The drive given to every joint: a position spring with a practically unlimited force.</summary>
    [NonSerialized] public JointDrive jointDrive;
    [NonSerialized] public float interpolateStartTime;

    protected override void OnWake()
    {
        if (!animatedObject.Exists() || !ragdollObject.Exists())
        {
            Log.Error($"ActiveRaggy on {Owner.Name}: the animated body or the ragdoll is missing.");
            return;
        }
        animatedRenderers = animatedObject.GetComponentsInChildren<Renderer>(true);
        animator = animatedObject.GetComponent<Animator>();
        if (animator == null) Log.Error($"ActiveRaggy on {Owner.Name}: the animated body has no animator.");
        else if (!animator.IsHuman) Log.Error($"ActiveRaggy on {Owner.Name}: the animated body's animator is not humanoid.");

        // The search returns the object itself first. Skipping it makes index 0 the first bone
        // below the root, in both lists.
        animatedTransforms = animatedObject.GetComponentsInChildren<Transform>(true).Skip(1).ToList();
        // Pairing goes by index, so the extra entry has to go first: with 14 removed, the former
        // entry 15 moves to 14 and meets ragdoll entry 14.
        if (animatedTransforms.Count > ANIMATED_ONLY_INDEX) animatedTransforms.RemoveAt(ANIMATED_ONLY_INDEX);
        ragdollTransforms = ragdollObject.GetComponentsInChildren<Transform>(true).Skip(1).ToList();

        rigidbodies = ragdollObject.GetComponentsInChildren<RigidBody>(true);
        joints = ragdollObject.GetComponentsInChildren<ConfigurableJoint>(true);
        animatedColliders = animatedObject.GetComponentsInChildren<Collider>(true);

        // With unequal counts only the common leading part is paired. Bones left over are in
        // neither map, and the loops that pose the ragdoll pass over them.
        int pairs = Math.Min(ragdollTransforms.Count, animatedTransforms.Count);
        if (ragdollTransforms.Count != animatedTransforms.Count)
            Log.Error($"ActiveRaggy on {Owner.Name}: the skeletons do not pair up ({ragdollTransforms.Count} ragdoll, {animatedTransforms.Count} animated bones).");
        for (int i = 0; i < pairs; i++)
        {
            r2aTransforms[ragdollTransforms[i]] = animatedTransforms[i];
            a2rTransforms[animatedTransforms[i]] = ragdollTransforms[i];
        }
        // A joint whose bone has no twin gets no entry here, so OnFrame leaves its target alone.
        foreach (var joint in joints)
        {
            if (r2aTransforms.TryGetValue(joint.Transform, out var twin)) jointTargets[joint] = twin;
        }

        // Sets the force limit; spring and damping are filled in by the next call, which also
        // hands the drive to the joints.
        jointDrive = new JointDrive(0f, 0f, MAXIMUM_DRIVE_FORCE);
        SetDrive(CREATED_DRIVE_SPRING, CREATED_DRIVE_DAMPING);

        // The animated renderers are off during a fall. An animator that culls unseen bodies would
        // then stop moving the bones that the joints follow.
        if (animator != null) animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        ragdollObject.SetActive(false);
    }

    public void SetDrive(float spring, float damping)
    {
        jointDrive.Spring = spring;
        jointDrive.Damper = damping;
        foreach (var joint in joints)
        {
            if (joint.Exists()) joint.SlerpDrive = jointDrive;
        }
    }

    /// <summary>Switches to the ragdoll, which takes the animated pose and the given velocity.</summary>
    public void Ragdoll(Vector3 velocity)
    {
        // A second call during a fall is ignored, so neither the pose nor the velocity is reset.
        if (state == State.Ragdoll || !ragdollObject.Exists()) return;

        if (autoDisableColliders) SetEnabled(animatedColliders, false);
        SetEnabled(animatedRenderers, false);
        ragdollObject.SetActive(true);

        // Must be read before the pose is copied below, which overwrites the local rotations.
        foreach (var joint in joints) initialRotations[joint] = joint.Transform.LocalRotation;

        // The loop sets world poses, so the root has to turn first; turning it afterwards would
        // carry the placed bones along.
        ragdollObject.Transform.Rotation = Quaternion.Identity;
        foreach (var bone in ragdollTransforms)
        {
            if (!r2aTransforms.TryGetValue(bone, out var twin)) continue;
            bone.SetPositionAndRotation(twin.Position, twin.Rotation);
            bone.LocalScale = twin.LocalScale;
        }

        // One velocity for every body lets the ragdoll set off as a whole, without its parts
        // pulling at the joints.
        foreach (var body in rigidbodies) body.Velocity = velocity;
        state = State.Ragdoll;

        var actor = GetComponent<Actor>();
        // Started by name so that StopRagdoll can stop it by the same name. A soldier who falls
        // alive keeps a visible ragdoll.
        if (actor != null && actor.health <= 0f) StartRoutine(nameof(CantSeeBody));
    }

    /// <summary>A dead body vanishes a while after it fell.</summary>
    private IEnumerator CantSeeBody()
    {
        yield return new WaitSeconds(HIDE_DEAD_BODY_TIME);
        if (ragdollObject.Exists()) ragdollObject.SetActive(false);
    }

    /// <summary>Begins the way back from the ragdoll: laid on the ground, then blended into the animation.</summary>
    public void Animate()
    {
        if (state != State.Ragdoll) return;
        state = State.PreInterpolate;
        interpolateSourcePosition.Clear();
        interpolateSourceRotation.Clear();
        // The blend needs fixed starting poses, because OnLateFrame overwrites the bones
        // themselves on each frame.
        foreach (var bone in ragdollTransforms)
        {
            interpolateSourcePosition[bone] = bone.Position;
            interpolateSourceRotation[bone] = bone.Rotation;
        }
        StartRoutine(LayDown());
    }

    private IEnumerator LayDown()
    {
        yield return WaitPhysicsStep.Instance;
        // Ragdoll or StopRagdoll may have run during the wait. The state then differs, and the
        // object must not be moved.
        if (state != State.PreInterpolate) yield break;

        var hips = HumanBoneTransform(HumanBone.Hips);
        var hipPosition = hips != null && interpolateSourcePosition.TryGetValue(hips, out var recorded)
            ? recorded
            : Transform.Position;
        // Ground up to 2 units below the hips becomes the new position. With hips 1.2 above the
        // floor the object lands on the floor; with hips 5 above it, it stays at hip height.
        var landing = Physics.Raycast(hipPosition, -Vector3.UnitY, out var hit, MAX_PROJECTION_DISTANCE)
            ? hit.Point
            : hipPosition;

        // Read from the fallen bones before the object turns. A zero facing gives no direction to
        // look in, so the old rotation stays.
        var facing = PlanarForward();
        if (facing != Vector3.Zero) Transform.Rotation = Mathx.LookRotation(facing, Vector3.UnitY);
        Transform.Position = landing;

        interpolateStartTime = Clock.Time;
        state = State.Interpolate;
    }

    /// <summary>Back to the animated body at once.</summary>
    public void StopRagdoll()
    {
        // A body hidden later by an earlier death must not vanish from a new life.
        StopRoutine(nameof(CantSeeBody));
        if (autoDisableColliders) SetEnabled(animatedColliders, true);
        SetEnabled(animatedRenderers, true);
        if (ragdollObject.Exists()) ragdollObject.SetActive(false);
        // This also cancels a LayDown that is still waiting, since it goes on only from
        // PreInterpolate.
        state = State.Animate;
    }

    protected override void OnFrame()
    {
        if (state != State.Ragdoll) return;
        foreach (var joint in joints)
        {
            if (!jointTargets.TryGetValue(joint, out var twin) || !initialRotations.TryGetValue(joint, out var start)) continue;
            // An unchanged target is not set again, so a body at rest (a still pose, a dead soldier) may sleep.
            var target = TargetRotationFor(joint, twin.LocalRotation, start);
            if (target != joint.TargetRotation) joint.TargetRotation = target;
        }
    }

    /// <summary>The drive target that turns the joint to the animated local rotation, in the joint's own axis frame.</summary>
    public static Quaternion TargetRotationFor(ConfigurableJoint joint, Quaternion animated, Quaternion start)
    {
        // Two cross products give a right-angled frame even when the secondary axis is not square
        // to the main one. For axis (1,0,0) and secondary (1,1,0), forward is (0,0,1) and up is
        // (0,1,0).
        var forward = Mathx.SafeNormalize(Vector3.Cross(joint.Axis, joint.SecondaryAxis));
        var up = Mathx.SafeNormalize(Vector3.Cross(forward, joint.Axis));
        var frame = Mathx.LookRotation(forward, up);
        // The middle part is the turn between the animated and starting rotations; the outer two
        // re-express it in the joint's frame. When both rotations are equal the result is the
        // identity.
        return Quaternion.Inverse(frame) * (Quaternion.Inverse(animated) * start) * frame;
    }

    protected override void OnLateFrame()
    {
        if (state != State.Interpolate) return;
        // With a duration of 0.5, 0.2 s after the start gives 0.4. A duration of zero or less
        // finishes at once and avoids the division.
        float t = interpolateDuration > 0f ? Mathx.Clamp01((Clock.Time - interpolateStartTime) / interpolateDuration) : 1f;
        foreach (var bone in ragdollTransforms)
        {
            if (!r2aTransforms.TryGetValue(bone, out var twin)) continue;
            if (!interpolateSourcePosition.TryGetValue(bone, out var fromPosition)) continue;
            // Needs no check of its own, as Animate fills both dictionaries for the same bones.
            var fromRotation = interpolateSourceRotation[bone];
            bone.SetPositionAndRotation(Mathx.LerpUnclamped(fromPosition, twin.Position, t), Mathx.Slerp(fromRotation, twin.Rotation, t));
        }
        // At 1 the paired bones stand in the animated pose, so swapping the bodies shows no jump.
        if (t >= 1f) StopRagdoll();
    }

    /// <summary>The ragdoll bone paired with the animated skeleton's humanoid bone.</summary>
    public Transform? HumanBoneTransform(HumanBone bone)
    {
        // Null when there is no animator, the skeleton lacks the bone, or the bone has no ragdoll
        // twin.
        var animated = animator?.GetBoneTransform(bone);
        return animated != null && a2rTransforms.TryGetValue(animated, out var physical) ? physical : null;
    }

    public Vector3 Forward(Transform bone) => AxisOf(bone, configuration.forwardAxis);

    public Vector3 Along(Transform bone) => AxisOf(bone, configuration.alongAxis);

    private static Vector3 AxisOf(Transform bone, SignedAxis axis) => axis switch
    {
        SignedAxis.X => bone.Right,
        SignedAxis.XNegative => -bone.Right,
        SignedAxis.Y => bone.Up,
        SignedAxis.YNegative => -bone.Up,
        SignedAxis.Z => bone.Forward,
        _ => -bone.Forward,
    };

    /// <summary>Spine to head within 45 degrees of straight up.</summary>
    public bool Upright()
    {
        var spine = HumanBoneTransform(HumanBone.Spine);
        var head = HumanBoneTransform(HumanBone.Head);
        // Without both bones the body counts as upright, which makes PlanarForward use the spine's
        // forward axis.
        if (spine == null || head == null) return true;
        // The height of a unit vector is the cosine of its lean: 30 degrees gives 0.87 and passes,
        // 60 degrees gives 0.5 and fails.
        return Mathx.SafeNormalize(head.Position - spine.Position).Y > HALFPOINT;
    }

    /// <summary>The horizontal facing of the lying body.</summary>
    public Vector3 PlanarForward()
    {
        var spine = HumanBoneTransform(HumanBone.Spine);
        if (spine == null) return Transform.Forward * Actor.removeY;
        Vector3 direction;
        if (Upright())
        {
            direction = Forward(spine);
        }
        else
        {
            // A lying spine's forward axis may point at the sky or the ground and leave little
            // once flattened, so the axis along the spine is used. Its sign flips when the forward
            // axis points up, which tells lying on the back from lying on the front.
            direction = Along(spine);
            if (Forward(spine).Y > 0f) direction = -direction;
        }
        direction.Y = 0f;
        return Mathx.SafeNormalize(direction);
    }

    /// <summary>
    /// Taken from the ragdoll's first body in every state, so it does not measure the animated
    /// body's movement. Zero when there are no bodies.
    /// </summary>
    public Vector3 Velocity() => rigidbodies.Length > 0 ? rigidbodies[0].Velocity : Vector3.Zero;

    public RigidBody? MainRigidbody() => rigidbodies.Length > 0 ? rigidbodies[0] : null;

    /// <summary>
    /// The object's own place, not the ragdoll's; LayDown brings it to where the body fell.
    /// </summary>
    public Vector3 Position() => Transform.Position;

    private static void SetEnabled<T>(T[] parts, bool enabled) where T : Behaviour
    {
        foreach (var part in parts)
        {
            // The arrays are gathered once in OnWake, so a part may have been destroyed since.
            if (part.Exists()) part.Enabled = enabled;
        }
    }
}
