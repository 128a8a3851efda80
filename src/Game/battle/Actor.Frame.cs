/*
 * Drives the actor once per frame: OnFrame refreshes the water flag, advances the flinch and
 * get-up timers, then either runs a full update or skips it for a low-quality actor. A full update
 * sends a fallen actor to RagdollStateStep, and an upright one through Facing and, unless seated,
 * Movement, which calls Crouching. Facing goes first because Movement's turn starts from the
 * rotation it leaves. Weapon handling and balance recovery stay outside the throttle. The
 * fallenOver flag, set by FallOver and cleared when getting up ends, selects the branch.
 */
namespace Game.Battle;

public partial class Actor
{
    /// <summary>
    /// Also keeps LookRotation from receiving a zero direction when the actor stands still.
    /// </summary>
    private const float MOVING_SPEED = 0.001f;
    private const float PROJECT_TO_GROUND_DISTANCE = 2.5f;
    private const int LEVEL_MASK = 1 << 0;

    protected override void OnFrame()
    {
        inWater = WaterLevel.AnyPointInWater && WaterLevel.InWater(CenterPosition() + new Vector3(0f, 0.5f, 0f));
        // The water flag is refreshed before this exit because OnPhysicsStep still reads it for a
        // dead actor's ragdoll.
        if (dead) return;

        if (inWater && !fallenOver)
        {
            // FallOver can return early on a first fall without control, before its own seat
            // check, so the seat is left here first.
            if (IsSeated()) LeaveSeat(false);
            FallOver();
        }

        // The timer is polled every frame so that its one-late end is seen exactly once.
        if (!hurtAction.Done() && !fallenOver && !dead && ik != null)
        {
            float r = hurtAction.Ratio();
            // The weight drops from 1 to 0.5 over the first fifth of the flinch, then climbs back:
            // at r = 1 it is 0.5 + 0.625 * 0.8 = 1.
            ik.weight = r < 0.2f ? 1f - 2.5f * r : 0.5f + 0.625f * (r - 0.2f);
        }

        if (!getupAction.Done()) GetUpStep();

        bool wasLowQuality = lqUpdate;
        lqUpdate = IsLowQuality();

        float now = Clock.Time;
        if (!lqUpdate || now >= nextLqUpdateTime)
        {
            // Measured from the last full update, not the last frame, so a throttled actor covers
            // the whole gap in one step.
            float dt = now - lastUpdate;
            if (fallenOver)
            {
                RagdollStateStep();
            }
            else
            {
                Facing();
                if (!IsSeated()) Movement(dt);
            }
            // Rounds up to the next multiple of the interval and adds the actor's phase: with 0.2
            // s and a phase of 0.1, an update at 1.3 schedules 1.5.
            nextLqUpdateTime = lqUpdatePhase + MathF.Ceiling(now / LQ_UPDATE_RATE) * LQ_UPDATE_RATE;
            // Advanced for a fallen actor too, otherwise its first Movement after getting up would
            // receive the entire time spent lying down.
            lastUpdate = now;
        }

        if (activeWeapon.Exists())
        {
            // Acts only on the frame where the quality changes.
            if (lqUpdate && !wasLowQuality) activeWeapon.Hide();
            else if (!lqUpdate && wasLowQuality) activeWeapon.Show();
        }

        // The weapon step: fire, aim, reload.
        if (activeWeapon.Exists()) WeaponStep();

        SetBool("seated", IsSeated());
        balance = MathF.Min(balance + Clock.DeltaTime * BALANCE_GAIN_PER_SECOND, MAX_BALANCE);
    }

    /// <summary>Far or unseen bots and remote players update five times a second instead of every frame.</summary>
    public bool IsLowQuality()
    {
        if (!aiControlled) return false;
        // The distance limit below is divided by the field of view, so halving the view angle by
        // zooming doubles the range of full updates.
        var camera = Camera.Main;
        if (camera == null) return false;
        // Distance first: it is the cheaper test, and about half the bots are far enough for it alone.
        if (Vector3.Distance(Position(), camera.Transform.Position) > LQ_CAMERA_DISTANCE / camera.FieldOfView) return true;
        // A missing renderer counts as visible and keeps full updates.
        var body = fallenOver ? skinnedRendererRagdoll : skinnedRenderer;
        return body != null && !body.IsVisible;
    }

    /// <summary>Keeps the body within 50 degrees of where the controller looks, and sets the look-at point.</summary>
    private void Facing()
    {
        if (isRemote || controller == null) return;
        var f = controller.FacingDirection();
        var flatFacing = Mathx.Euler(Mathx.EulerAngles(Mathx.LookRotation(f, Vector3.UnitY)) * removePitchEuler);

        if (!IsSeated())
        {
            float d = Mathx.DeltaAngle(Transform.EulerAngles.Y, Mathx.EulerAngles(flatFacing).Y);
            // Turns by the excess only: at 70 degrees off, the body rotates 20 and stays 50
            // behind.
            if (MathF.Abs(d) > CLAMP_FACING_ANGLE)
                BodyRotation = Mathx.RotateTowards(BodyRotation, flatFacing, MathF.Abs(d) - CLAMP_FACING_ANGLE);
        }

        if (ik != null)
        {
            var position = Position();
            if (ControllingVehicle())
            {
                ik.aimPoint = position + 100f * f;
            }
            else
            {
                // On foot the aim point is shifted sideways by 55 per 100 ahead, about 29 degrees.
                var right = Mathx.SafeNormalize(Vector3.Cross(Vector3.UnitY, f));
                ik.aimPoint = position + 100f * f + 55f * right;
            }
        }
        SetFloat("lean", controller.Lean());
    }

    private void Movement(float dt)
    {
        // Off the ground nothing below runs, so the animator keeps its last movement values.
        if (controller == null || !controller.OnGround()) return;

        var v = controller.Velocity();
        var h = v * removeY;
        float s = h.Length();
        SetBool("moving", s > MOVING_SPEED);
        SetBool("sprinting", controller.IsSprinting());

        if (isRemote || !IngameMenuUi.IsOpen()) Crouching();

        // The turn is placed together with the step below: one teleport of the body instead of two.
        Quaternion? turn = null;
        if (s > MOVING_SPEED)
        {
            var local = Transform.InverseTransformDirection(h);
            var m = new Vector2(local.X, local.Z);
            var look = h;
            // When moving backwards the body turns to face away from the motion, and the sideways
            // input is mirrored to match; straight back stays (0, -1).
            if (Vector3.Dot(v, Transform.Forward) < 0f)
            {
                m.X = -m.X;
                look = -h;
            }
            // The factor is capped at 1 because the lerp is unclamped and a long throttled dt
            // would overshoot.
            movement = Mathx.LerpUnclamped(movement, m, MathF.Min(1f, MOVEMENT_LERP_SPEED * dt));
            SetFloat("movement x", movement.X);
            SetFloat("movement y", movement.Y);
            turn = Mathx.Slerp(BodyRotation, Mathx.LookRotation(look, Vector3.UnitY), TURN_MOVEMENT_FORWARD_SLERP * dt);
        }

        var p = BodyPosition + v * dt;

        if (isRemote)
        {
            if (turn is { } remoteTurn) BodyRotation = remoteTurn;
            Transform.Position += v * Clock.DeltaTime;
        }
        else
        {
            float groundHeight = p.Y;
            if (controller.ProjectToGround())
            {
                // The cast starts above the intended position, so ground slightly higher than the
                // feet is still found. A miss means a fall, except for an online bot, which keeps
                // p.Y.
                var origin = p + new Vector3(0f, PROJECT_TO_GROUND_THRESHOLD, 0f);
                // The level mask leaves the soldier's own hitboxes out, so the pending turn cannot change the hit.
                if (Physics.SphereCast(origin, PROJECT_TO_GROUND_RADIUS, -Vector3.UnitY, out var hit, PROJECT_TO_GROUND_DISTANCE, LEVEL_MASK))
                    groundHeight = hit.Point.Y;
                else if (!BattleServer.isnetwork || !aiControlled)
                {
                    // The ragdoll takes the turned pose.
                    if (turn is { } fallTurn) BodyRotation = fallTurn;
                    // Already applied, so the placement below must not set it again.
                    turn = null;
                    FallOver();
                }
            }
            if (autoMoveActor)
            {
                var placed = new Vector3(p.X, groundHeight, p.Z);
                if (rigidbody != null)
                {
                    if (turn is { } placedTurn) rigidbody.SetPositionAndRotation(placed, placedTurn);
                    else rigidbody.Position = placed;
                }
                else
                {
                    if (turn is { } placedTurn) Transform.Rotation = placedTurn;
                    Transform.Position = placed;
                }
            }
            else if (turn is { } keptTurn)
            {
                // Without autoMoveActor only the turn is applied here; the position is left alone.
                BodyRotation = keptTurn;
            }
        }

        // A parented actor slides back to its offset under the parent, and MoveTowards stops
        // exactly there.
        if (Transform.Parent != null)
            Transform.LocalPosition = Mathx.MoveTowards(Transform.LocalPosition, parentOffset, OFFSET_RETURN_SPEED * dt);
    }

    private void Crouching()
    {
        bool crouched;
        if (controller!.Crouch())
        {
            if (!wasCrouching)
            {
                SetLayerWeight(CROUCH_ANIMATION_LAYER, 1f);
                controller.StartCrouch();
            }
            crouched = true;
        }
        else if (!wasCrouching)
        {
            // The layer weight and the controller's crouch calls are touched only on a change of
            // state, tracked by wasCrouching.
            crouched = false;
        }
        else if (controller.EndCrouch())
        {
            SetLayerWeight(CROUCH_ANIMATION_LAYER, 0f);
            crouched = false;
        }
        else
        {
            // EndCrouch refused, so the actor stays crouched and asks again on the next call.
            crouched = true;
        }
        SetBool("crouched", crouched);
        wasCrouching = crouched;
    }

    private Vector3 BodyPosition => rigidbody != null ? rigidbody.Position : Transform.Position;

    /// <summary>The soldier turns through its rigid body, so that the body's next placement keeps the turn.</summary>
    private Quaternion BodyRotation
    {
        get => rigidbody != null ? rigidbody.Rotation : Transform.Rotation;
        set
        {
            if (rigidbody != null) rigidbody.Rotation = value;
            else Transform.Rotation = value;
        }
    }
}
