namespace Game.Battle;

public partial class Actor
{
    /// <summary>Above this speed the lying body still counts as falling.</summary>
    public const float RESTING_SPEED = 0.6f;

    /// <summary>Makes the soldier fall over as a ragdoll; it gets up by itself once it has come to rest.</summary>
    public void FallOver()
    {
        if (firstFall && !HasControl)
        {
            firstFall = false;
            return;
        }
        if (IsSeated()) LeaveSeat(false);

        SetBool("ragdolled", true);
        fallenOver = true;
        ragdoll?.Ragdoll(controller != null ? controller.Velocity() : Vector3.Zero);
        controller?.DisableInput();
        controller?.StartRagdoll();

        if (ik != null) ik.weight = 0f;
        SetLayerWeight(RAGDOLL_ANIMATION_LAYER, 1f);

        fallAction.Start();
        getupAction.Stop();

        if (activeWeapon.Exists())
        {
            activeWeapon.SetAiming(false);
            activeWeapon.Owner.SetActive(false);
        }
    }

    /// <summary>The resting test of a lying soldier, on each of its full updates.</summary>
    private void RagdollStateStep()
    {
        if (ragdoll == null) return;
        bool falling = ragdoll.Velocity().Length() > RESTING_SPEED;
        SetBool("falling", falling);
        var spine = ragdoll.HumanBoneTransform(HumanBone.Spine);
        SetBool("onBack", spine != null && ragdoll.Forward(spine).Y > 0f);
        SetBool("swim", inWater);
        SetBool("swim forward", inWater && controller != null && controller.SwimInput() != Vector3.Zero);

        if (!falling && fallAction.TrueDone() && ragdoll.state == ActiveRaggy.State.Ragdoll && !inWater)
        {
            if (stopFallAction.TrueDone()) GetUp();
        }
        else
        {
            stopFallAction.Start();
        }
    }

    /// <summary>Begins getting up: the ragdoll is laid on the ground and blends back into the animation.</summary>
    public void GetUp()
    {
        ragdoll?.Animate();
        controller?.GettingUp();
        getupAction.Start();
        SetBool("ragdolled", false);
    }

    /// <summary>Each frame of a get-up: the ragdoll layer fades, input returns halfway, the end runs once.</summary>
    private void GetUpStep()
    {
        float r = getupAction.Ratio();
        SetLayerWeight(RAGDOLL_ANIMATION_LAYER, Mathx.Clamp01((1f - r) * 2f));
        if (ik != null) ik.weight = r;
        if (r > 0.5f) controller?.EnableInput();
        if (getupAction.TrueDone())
        {
            fallenOver = false;
            controller?.EndRagdoll();
            ShowActiveWeaponObject();
        }
    }

    /// <summary>Up at once, e.g. when a lying soldier enters a seat.</summary>
    public void InstantGetUp()
    {
        ragdoll?.StopRagdoll();
        controller?.GettingUp();
        controller?.EnableInput();
        SetLayerWeight(RAGDOLL_ANIMATION_LAYER, 0f);
        if (ik != null) ik.weight = 1f;
        fallenOver = false;
        controller?.EndRagdoll();
        ShowActiveWeaponObject();
    }

    public float GetupProgress() => IsRagdolled ? 0f : getupAction.Ratio();

    private void ShowActiveWeaponObject()
    {
        if (activeWeapon.Exists()) activeWeapon.Owner.SetActive(true);
    }

    /// <summary>Water forces on the ragdoll's hip and head while the physical body is out.</summary>
    protected override void OnPhysicsStep()
    {
        if (ragdoll == null || !ragdoll.ragdollObject.Exists() || !ragdoll.ragdollObject.ActiveInHierarchy) return;
        var g = Physics.Gravity;
        if (inWater)
        {
            if (hipRigidbody != null)
            {
                hipRigidbody.AddForce(-3f * g, ForceMode.Acceleration);
                hipRigidbody.Drag = 8f;
                hipRigidbody.AngularDrag = 8f;
            }
            if (!dead && headRigidbody != null)
            {
                headRigidbody.AddForce(-3.5f * g, ForceMode.Acceleration);
                headRigidbody.AngularDrag = 3f;
                headRigidbody.Drag = 10f;
            }
        }
        else
        {
            if (hipRigidbody != null)
            {
                hipRigidbody.Drag = 0f;
                hipRigidbody.AngularDrag = 0.05f;
            }
            if (headRigidbody != null)
            {
                headRigidbody.Drag = 0f;
                headRigidbody.AngularDrag = 0.05f;
            }
        }

        if (dead) return;
        if (!WaterLevel.AnyPointInWater || !WaterLevel.InWater(CenterPosition())) return;
        var swim = (controller != null ? controller.SwimInput() : Vector3.Zero) * SWIM_SPEED;
        hipRigidbody?.AddForce(-2f * g + 0.2f * swim, ForceMode.Acceleration);
        headRigidbody?.AddForce(-2f * g + 0.8f * swim, ForceMode.Acceleration);
    }
}
