using System.Collections;

namespace Game.Battle;

/// <summary>A wrench that also flings loose objects and turns whatever it strikes to gold.</summary>
public class SuperWrench : Wrench
{
    /// <summary>How far a struck loose body is lifted before it is pushed.</summary>
    public const float LIFT = 0.1f;

    /// <summary>Drag and angular drag of a flung body, so it flies far.</summary>
    public const float FLUNG_DRAG = 0.2f;

    public Material? goldMaterial;
    public ParticleSystem? cashParticles;

    public override void ShootMeleeRay()
    {
        if (Sweep(Physics.DefaultMask, out var hit))
        {
            var body = hit.RigidBody;
            // A vehicle is no loose object: the wrench repairs it (and gilds it) instead of flinging it.
            if (body != null && !body.IsKinematic && hit.Collider.GetComponentInParent<Vehicle>() == null)
            {
                body.Position += Vector3.UnitY * LIFT;
                var push = (Transform.Forward + 0.05f * Vector3.UnitY) * force * 0.02f;
                body.AddForceAtPosition(push, hit.Point, ForceMode.VelocityChange);
                body.Drag = FLUNG_DRAG;
                body.AngularDrag = FLUNG_DRAG;
                PlayClip(hitSound);
                HitSomething(hit.Collider);
                return;
            }
        }
        base.ShootMeleeRay();
    }

    public override void HitSomething(Collider collider)
    {
        var root = collider.Transform;
        while (root.Parent != null) root = root.Parent;
        if (cashParticles.Exists()) cashParticles.Play(true);
        StartRoutine(TurnToGold(root));
    }

    private IEnumerator TurnToGold(Transform root)
    {
        yield return WaitPhysicsStep.Instance;
        if (!root.Exists() || goldMaterial == null) yield break;
        foreach (var renderer in root.Owner.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer is not (MeshRenderer or SkinnedMeshRenderer)) continue;
            var gold = new Material?[Math.Max(1, renderer.MaterialCount)];
            Array.Fill(gold, goldMaterial);
            renderer.SharedMaterials = gold;
        }
    }
}
