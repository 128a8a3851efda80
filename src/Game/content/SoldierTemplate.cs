/*
 * Puts a soldier together in Build: a root with the Actor and ActiveRaggy components, and below it
 * two bodies grown from the same Skeleton tree. BuildBone walks that tree once per body, giving
 * hitboxes to the animated one and rigid bodies with joints to the ragdoll. The bone's Part
 * decides its collider, mass and hitbox multiplier. Build then links both bodies, the materials
 * and the key rigid bodies to the actor. Register offers the two bot soldiers as templates, made
 * through BotTemplate.
 */
namespace Game.Content;

/// <summary>
/// Builds a soldier by code: an animated humanoid body carrying the hitboxes and the face, and a
/// physical ragdoll of rigid bodies and joints with the same bones. The animated skeleton has one
/// object more than the ragdoll, the weapon parent under the right hand, at the fifteenth place.
/// </summary>
public static class SoldierTemplate
{
    public const string BLUE_PATH = "Soldiers/Soldier Blue";
    public const string RED_PATH = "Soldiers/Soldier Red";

    public const string ANIMATED_NAME = "Animated";
    public const string RAGDOLL_NAME = "Ragdoll";
    public const string BODY_NAME = "Body";
    public const string WEAPON_PARENT_NAME = "Weapon Parent";

    /// <summary>
    /// These four values end up in Hitbox.multiplier, chosen by body part in MultiplierOf.
    /// </summary>
    public const float HEAD_MULTIPLIER = 2.5f;
    public const float TORSO_MULTIPLIER = 1f;
    public const float UPPER_LIMB_MULTIPLIER = 0.75f;
    public const float LOWER_LIMB_MULTIPLIER = 0.6f;

    /// <summary>
    /// Groups bones that are treated alike, left and right together. A bone marked None gets no
    /// collider, rigid body or hitbox; it only carries its children.
    /// </summary>
    private enum Part
    {
        None,
        Hips,
        Chest,
        Head,
        UpperArm,
        LowerArm,
        UpperLeg,
        LowerLeg,
    }

    /// <summary>One bone: its name, humanoid bone, place under its parent and body part.</summary>
    private sealed record Bone(string Name, HumanBone? Human, Vector3 Local, Part Part, Bone[] Children, bool AnimatedOnly = false);

    /// <summary>The skeleton in hierarchy order; the weapon parent must stay the fifteenth object after the root.</summary>
    private static readonly Bone Skeleton =
        new("Hips", HumanBone.Hips, new Vector3(0f, 1f, 0f), Part.Hips,
        [
            new("Spine", HumanBone.Spine, new Vector3(0f, 0.1f, 0f), Part.None,
            [
                new("Chest", HumanBone.Chest, new Vector3(0f, 0.2f, 0f), Part.Chest,
                [
                    new("UpperChest", HumanBone.UpperChest, new Vector3(0f, 0.15f, 0f), Part.None,
                    [
                        new("Neck", HumanBone.Neck, new Vector3(0f, 0.12f, 0f), Part.None,
                        [
                            new("Head", HumanBone.Head, new Vector3(0f, 0.1f, 0f), Part.Head,
                            [
                                new(FaceParts.EYES_NAME, null, new Vector3(0f, 0.08f, 0.1f), Part.None, []),
                                new(FaceParts.MOUTH_NAME, null, new Vector3(0f, -0.03f, 0.1f), Part.None, []),
                            ]),
                        ]),
                        new("LeftUpperArm", HumanBone.LeftUpperArm, new Vector3(-0.2f, 0.05f, 0f), Part.UpperArm,
                        [
                            new("LeftLowerArm", HumanBone.LeftLowerArm, new Vector3(-0.28f, 0f, 0f), Part.LowerArm,
                            [
                                new("LeftHand", HumanBone.LeftHand, new Vector3(-0.25f, 0f, 0f), Part.None, []),
                            ]),
                        ]),
                        new("RightUpperArm", HumanBone.RightUpperArm, new Vector3(0.2f, 0.05f, 0f), Part.UpperArm,
                        [
                            new("RightLowerArm", HumanBone.RightLowerArm, new Vector3(0.28f, 0f, 0f), Part.LowerArm,
                            [
                                new("RightHand", HumanBone.RightHand, new Vector3(0.25f, 0f, 0f), Part.None,
                                [
                                    new(WEAPON_PARENT_NAME, null, new Vector3(0.05f, 0f, 0.05f), Part.None, [], AnimatedOnly: true),
                                ]),
                            ]),
                        ]),
                    ]),
                ]),
            ]),
            new("LeftUpperLeg", HumanBone.LeftUpperLeg, new Vector3(-0.1f, -0.05f, 0f), Part.UpperLeg,
            [
                new("LeftLowerLeg", HumanBone.LeftLowerLeg, new Vector3(0f, -0.45f, 0f), Part.LowerLeg,
                [
                    new("LeftFoot", HumanBone.LeftFoot, new Vector3(0f, -0.45f, 0f), Part.None, []),
                ]),
            ]),
            new("RightUpperLeg", HumanBone.RightUpperLeg, new Vector3(0.1f, -0.05f, 0f), Part.UpperLeg,
            [
                new("RightLowerLeg", HumanBone.RightLowerLeg, new Vector3(0f, -0.45f, 0f), Part.LowerLeg,
                [
                    new("RightFoot", HumanBone.RightFoot, new Vector3(0f, -0.45f, 0f), Part.None, []),
                ]),
            ]),
        ]);

    /// <summary>Registers the bot soldiers of both teams, driven by the bot controller.</summary>
    public static void Register()
    {
        // Only the builder is stored here; the soldier is made when the template is built.
        Templates.Register(BLUE_PATH, () => BotTemplate.Build("Soldier Blue", team: 0));
        Templates.Register(RED_PATH, () => BotTemplate.Build("Soldier Red", team: 1));
    }

    /// <summary>
    /// A soldier of a team, driven by a controller of the given type (none: no driver yet). Call
    /// inside template space (a registered builder or <see cref="Templates.Build{T}"/>).
    /// </summary>
    public static SceneObject Build(string name, Type? controllerType, int team, bool autoMoveActor = true)
    {
        var root = new SceneObject(name);
        var body = root.AddComponent<RigidBody>();
        // Kinematic and without gravity, so physics does not push or drop the root; only the
        // ragdoll's bodies are left to forces.
        body.IsKinematic = true;
        body.UseGravity = false;

        var ragdoll = root.AddComponent<ActiveRaggy>();
        var actor = root.AddComponent<Actor>();
        // The type must derive from ActorController, or the cast throws. Actor and controller are
        // linked both ways; with a null type the actor's controller stays unset.
        if (controllerType != null)
        {
            var controller = (ActorController)root.AddComponent(controllerType);
            controller.actor = actor;
            actor.controller = controller;
        }

        // Needs the actor to exist already, as each hitbox keeps a reference to it.
        var animated = BuildAnimatedBody(root, actor);
        var physical = BuildRagdoll(root, actor);

        ragdoll.animatedObject = animated;
        ragdoll.ragdollObject = physical;
        ragdoll.autoDisableColliders = true;

        actor.team = team;
        // The actor gets both team materials whatever its team, along with the team number.
        actor.team0 = SoldierLook.Team0Material;
        actor.team1 = SoldierLook.Team1Material;
        actor.animator = animated.GetComponent<Animator>();
        actor.ragdoll = ragdoll;
        actor.autoMoveActor = autoMoveActor;
        // Searches the ragdoll only, because the animated skeleton has bones of the same names but
        // without rigid bodies. The lookup goes by text: rename "Hips" or "Head" in the skeleton
        // and the field silently becomes null.
        actor.hipRigidbody = physical.Transform.FindDeep("Hips")?.Owner.GetComponent<RigidBody>();
        actor.headRigidbody = physical.Transform.FindDeep("Head")?.Owner.GetComponent<RigidBody>();
        return root;
    }

    /// <summary>
    /// Makes the body that plays the animation and carries the hitboxes. The animator has to be
    /// there before the bones, since each humanoid bone is registered with it as it is created.
    /// </summary>
    private static SceneObject BuildAnimatedBody(SceneObject root, Actor actor)
    {
        var animated = new SceneObject(ANIMATED_NAME);
        animated.Transform.SetParent(root.Transform, false);
        var animator = animated.AddComponent<Animator>();
        animator.Controller = SoldierAnimation.Controller;
        animated.AddComponent<ActorIk>();

        BuildBone(Skeleton, animated.Transform, physical: false, actor, animator, null);
        // Added after the bones, so the renderer's object comes last and does not shift the places
        // of the skeleton's objects.
        AddBodyRenderer(animated);
        return animated;
    }

    /// <summary>
    /// Grows the same skeleton as rigid bodies. It passes no animator, so these bones are not
    /// registered as humanoid bones and are left to physics.
    /// </summary>
    private static SceneObject BuildRagdoll(SceneObject root, Actor actor)
    {
        var physical = new SceneObject(RAGDOLL_NAME);
        physical.Transform.SetParent(root.Transform, false);
        BuildBone(Skeleton, physical.Transform, physical: true, actor, null, null);
        AddBodyRenderer(physical);
        return physical;
    }

    /// <summary>
    /// Creates one bone and then, by recursion, its children, depth first in the order of the tree.
    /// The parentBody is the rigid body of the nearest ancestor that has one; it is null for the
    /// hips and throughout the animated body.
    /// </summary>
    private static void BuildBone(Bone bone, Transform parent, bool physical, Actor actor, Animator? animator, RigidBody? parentBody)
    {
        // Leaves the weapon parent out of the ragdoll. Up to the right hand, the fourteenth
        // object, both skeletons count alike; after it they differ by one, so the left upper leg
        // is sixteenth in the animated body and fifteenth in the ragdoll.
        if (physical && bone.AnimatedOnly) return;
        var o = new SceneObject(bone.Name);
        o.Transform.SetParent(parent, false);
        // Set before any collider is added, because AddShape reads it. The offsets add up along
        // the tree: a foot lies at 1 - 0.05 - 0.45 - 0.45 = 0.05 above the root.
        o.Transform.LocalPosition = bone.Local;
        // The eyes, the mouth and the weapon parent have no humanoid bone, so they are skipped
        // here.
        if (bone.Human is { } human) animator?.SetBoneTransform(human, o.Transform);

        // A bone without a body of its own passes its parent's on. The spine hands on the hips'
        // body, so the chest is joined to the hips, and the head is joined to the chest across the
        // upper chest and the neck.
        var ownBody = parentBody;
        if (bone.Part != Part.None)
        {
            if (physical)
            {
                // The ragdoll's colliders and the hitboxes have the same shapes but go on
                // different layers, which keeps them apart in layer-based physics queries.
                o.Layer = Hitbox.RAGDOLL_LAYER;
                AddShape(o, bone.Part);
                var body = o.AddComponent<RigidBody>();
                body.Mass = MassOf(bone.Part);
                // The hips have no body above them and so get no joint; the ragdoll hangs together
                // from there, with eleven bodies and ten joints.
                if (parentBody != null)
                {
                    var joint = o.AddComponent<ConfigurableJoint>();
                    joint.ConnectedBody = parentBody;
                    joint.Axis = Vector3.UnitX;
                    joint.SecondaryAxis = Vector3.UnitY;
                }
                ownBody = body;
            }
            else
            {
                o.Layer = Hitbox.LAYER;
                AddShape(o, bone.Part);
                var hitbox = o.AddComponent<Hitbox>();
                // Leads from a hit collider back to the soldier it belongs to.
                hitbox.parent = actor;
                hitbox.isHead = bone.Part == Part.Head;
                hitbox.multiplier = MultiplierOf(bone.Part);
            }
        }

        // Both bodies show the face; only the living, animated one blinks and talks.
        if (bone.Name == FaceParts.EYES_NAME) FaceParts.AddEyes(o, animated: !physical);
        else if (bone.Name == FaceParts.MOUTH_NAME) FaceParts.AddMouth(o, animated: !physical);

        foreach (var child in bone.Children) BuildBone(child, o.Transform, physical, actor, animator, ownBody);
    }

    /// <summary>
    /// Adds the collider of a body part, sized in the bone's own space. Both bodies use it, so a
    /// changed size alters the hitboxes and the ragdoll together.
    /// </summary>
    private static void AddShape(SceneObject o, Part part)
    {
        switch (part)
        {
            case Part.Hips:
                o.AddComponent<BoxCollider>().Size = new Vector3(0.32f, 0.2f, 0.2f);
                break;
            case Part.Chest:
                var chest = o.AddComponent<BoxCollider>();
                chest.Size = new Vector3(0.36f, 0.36f, 0.22f);
                chest.Center = new Vector3(0f, 0.1f, 0f);
                break;
            case Part.Head:
                var head = o.AddComponent<SphereCollider>();
                head.Radius = 0.12f;
                head.Center = new Vector3(0f, 0.08f, 0f);
                break;
            case Part.UpperArm:
            case Part.LowerArm:
                var arm = o.AddComponent<CapsuleCollider>();
                arm.Direction = CapsuleAxis.X;
                arm.Radius = 0.05f;
                arm.Height = 0.26f;
                // The arm points away from the body, and the sign of the bone's own x tells the
                // side: the right upper arm at 0.2 gets 0.13, the left lower arm at -0.28 gets
                // -0.13. With a height of 0.26 the capsule runs from the joint to 0.26, just short
                // of the next bone.
                arm.Center = new Vector3(o.Transform.LocalPosition.X > 0f ? 0.13f : -0.13f, 0f, 0f);
                break;
            case Part.UpperLeg:
            case Part.LowerLeg:
                var leg = o.AddComponent<CapsuleCollider>();
                leg.Direction = CapsuleAxis.Y;
                leg.Radius = 0.07f;
                leg.Height = 0.44f;
                // Half the height downwards, so the capsule starts at the joint and ends at -0.44,
                // just above the next bone at -0.45.
                leg.Center = new Vector3(0f, -0.22f, 0f);
                break;
        }
    }

    /// <summary>
    /// The last case is reached by the arms. The whole ragdoll weighs 57: 24 for hips and chest, 5
    /// for the head, 20 for the four leg parts and 8 for the four arm parts.
    /// </summary>
    private static float MassOf(Part part) => part switch
    {
        Part.Hips or Part.Chest => 12f,
        Part.Head => 5f,
        Part.UpperLeg or Part.LowerLeg => 5f,
        _ => 2f,
    };

    /// <summary>
    /// The last case stands for lower arms and lower legs. BuildBone does not ask for None, which
    /// would land there too, so a new part needs its own case.
    /// </summary>
    private static float MultiplierOf(Part part) => part switch
    {
        Part.Head => HEAD_MULTIPLIER,
        Part.Hips or Part.Chest => TORSO_MULTIPLIER,
        Part.UpperArm or Part.UpperLeg => UPPER_LIMB_MULTIPLIER,
        _ => LOWER_LIMB_MULTIPLIER,
    };

    /// <summary>
    /// Adds the visible mesh object under one of the two bodies, at that body's origin.
    /// </summary>
    private static void AddBodyRenderer(SceneObject parent)
    {
        var body = new SceneObject(BODY_NAME);
        body.Transform.SetParent(parent.Transform, false);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        // Both bodies start with the material of team 0, whichever team is being built; the team
        // number and both materials are on the actor.
        renderer.SharedMaterial = SoldierLook.Team0Material;
        // The box is centred at 0.9 and 1.8 high, so it reaches from the ground at 0 up to 1.8.
        renderer.LocalBounds = new Bounds(new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 1.8f, 0.5f));
    }
}
