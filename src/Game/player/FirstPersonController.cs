namespace Game.Player;

/// <summary>
/// Moves the local player's capsule and turns the first-person camera parent from what the local
/// player's controller hands it each frame. It never reads an input device itself. The body never
/// turns: the view's yaw and pitch go to the camera parent, and walking follows its heading.
/// </summary>
public partial class FirstPersonController : Behaviour, ICharacterMoverHitHandler
{
    /// <summary>Every layer except the hitboxes (8), 9 and the ragdolls (10).</summary>
    public const int HIT_LAYER_MASK = -1793;

    /// <summary>Share of the mover's velocity given as an impulse to a loose body it walks into.</summary>
    public const float PUSH_FACTOR = 0.1f;

    /// <summary>A landing delays the next footstep by this much of the step cycle.</summary>
    public const float LANDING_STEP_DELAY = 0.5f;

    public bool inputEnabled = true;
    [NonSerialized] public bool m_IsWalking = true;
    public float m_WalkSpeed = 4f;
    public float m_RunSpeed = 8f;
    public float m_RunstepLenghten = 0.7f;
    public float m_JumpSpeed = 5f;
    public float m_StickToGroundForce = 10f;
    public float m_GravityMultiplier = 2f;
    public MouseLook m_MouseLook = new();
    public bool m_UseFovKick = true;
    public FOVKick m_FovKick = new();
    public bool m_UseHeadBob;
    public CurveControlledBob m_HeadBob = new();
    public LerpControlledBob m_JumpBob = new();
    public float m_StepInterval = 5f;
    public AudioClip[] m_FootstepSounds = Array.Empty<AudioClip>();
    public AudioClip? m_JumpSound;
    public AudioClip? m_LandSound;
    [NonSerialized] public bool sprinting;
    public Transform? cameraParent;
    public Camera? m_Camera;

    [NonSerialized] public bool m_Jump;
    [NonSerialized] public Vector2 m_Input;
    [NonSerialized] public Vector3 m_MoveDir;
    [NonSerialized] public CharacterMover? m_CharacterController;
    [NonSerialized] public CollisionFlags m_CollisionFlags;
    [NonSerialized] public bool m_PreviouslyGrounded;
    [NonSerialized] public Vector3 m_OriginalCameraPosition;
    [NonSerialized] public float m_StepCycle;
    [NonSerialized] public float m_NextStep;
    [NonSerialized] public bool m_Jumping;
    [NonSerialized] public AudioSource? m_AudioSource;

    [NonSerialized] public float stickx;
    [NonSerialized] public float sticky;
    [NonSerialized] public float aimx;
    [NonSerialized] public float aimy;
    [NonSerialized] public bool jump;
    [NonSerialized] public float speedscale = 1f;

    /// <summary>The running field-of-view kick; a new kick replaces only this routine, never the landing dip.</summary>
    [NonSerialized] private Routine? fovKickRoutine;

    // Called by the local player's controller -----------------------------------------------------

    public void SetPlayerInput(float stickx, float sticky, float aimx, float aimy, bool jump, float speedscale)
    {
        this.stickx = stickx;
        this.sticky = sticky;
        this.aimx = aimx;
        this.aimy = aimy;
        this.jump = jump;
        this.speedscale = speedscale;
    }

    public void SetMouseSensitivityMultiplier(float m, bool invertY)
    {
        m_MouseLook.sensitivityMultiplier = m;
        m_MouseLook.invertY = invertY;
    }

    public void SetMouseEnabled(bool enabled) => m_MouseLook.enabled = enabled;

    public Vector3 Velocity() => m_CharacterController != null ? m_CharacterController.Velocity : Vector3.Zero;

    public bool OnGround() => m_CharacterController != null && m_CharacterController.IsGrounded;

    public void ResetVelocity() => m_MoveDir = Vector3.Zero;

    public void EnableCharacterController()
    {
        if (m_CharacterController != null) m_CharacterController.Enabled = true;
    }

    public void DisableCharacterController()
    {
        if (m_CharacterController != null) m_CharacterController.Enabled = false;
    }

    /// <summary>Position in the step cycle measured in footsteps; drives the view rig's weapon bob.</summary>
    public float StepCycle() => m_StepInterval != 0f ? m_StepCycle / m_StepInterval : 0f;

    // Lifecycle ----------------------------------------------------------------------------------

    protected override void OnStart()
    {
        m_CharacterController = GetComponent<CharacterMover>();
        // A driver that has already taken the input away (the player waiting to deploy) keeps the capsule off.
        if (m_CharacterController != null && inputEnabled) m_CharacterController.Enabled = true;
        if (cameraParent != null) m_OriginalCameraPosition = cameraParent.LocalPosition;
        m_FovKick.Setup(m_Camera);
        if (m_Camera != null) m_HeadBob.Setup(m_Camera, m_StepInterval);
        m_StepCycle = 0f;
        m_NextStep = 0f;
        m_Jumping = false;
        m_AudioSource = GetComponent<AudioSource>();
        if (cameraParent != null) m_MouseLook.Init(Transform, cameraParent);
    }

    protected override void OnFrame()
    {
        if (cameraParent != null) m_MouseLook.LookRotation(Transform, cameraParent, aimx, aimy);

        if (!m_Jump) m_Jump = jump && inputEnabled;

        bool grounded = OnGround();
        if (!m_PreviouslyGrounded && grounded)
        {
            StartRoutine(m_JumpBob.DoBobCycle());
            PlayLandingSound();
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = grounded;
    }

    protected override void OnPhysicsStep()
    {
        float speed = ReadInput();
        speed *= speedscale;

        var desiredMove = DesiredMove();
        m_MoveDir.X = desiredMove.X * speed;
        m_MoveDir.Z = desiredMove.Z * speed;

        float dt = Clock.DeltaTime;
        if (OnGround())
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                PlayJumpSound();
                m_Jump = false;
                m_Jumping = true;
            }
        }
        else
        {
            m_MoveDir += Physics.Gravity * m_GravityMultiplier * dt;
        }

        if (m_CharacterController != null && m_CharacterController.Enabled)
            m_CollisionFlags = m_CharacterController.Move(m_MoveDir * dt);

        ProgressStepCycle(speed);
        UpdateCameraPosition(speed);
    }

    /// <summary>Loose bodies the capsule walks into get a small push; standing on one does not push it.</summary>
    public void OnMoverHit(MoverHit hit)
    {
        if (m_CollisionFlags == CollisionFlags.Below) return;
        var body = hit.RigidBody;
        if (body == null || body.IsKinematic) return;
        body.AddForceAtPosition(Velocity() * PUSH_FACTOR, hit.Point, ForceMode.Impulse);
    }

    // Movement -----------------------------------------------------------------------------------

    /// <summary>Reads this step's stick and sprint state; answers the speed before scaling.</summary>
    private float ReadInput()
    {
        bool wasWalking = m_IsWalking;
        m_IsWalking = !sprinting;
        float speed = sprinting ? m_RunSpeed : m_WalkSpeed;
        m_Input = inputEnabled ? new Vector2(stickx, sticky) : Vector2.Zero;
        if (m_Input.LengthSquared() > 1f) m_Input = Vector2.Normalize(m_Input);

        if (m_IsWalking != wasWalking && m_UseFovKick && Velocity().LengthSquared() > 0f)
        {
            // Only the previous kick ends here: the landing dip runs on this component too.
            StopRoutine(fovKickRoutine);
            fovKickRoutine = StartRoutine(m_IsWalking ? m_FovKick.FOVKickDown() : m_FovKick.FOVKickUp());
        }
        return speed;
    }

    /// <summary>The stick turned into a unit direction along the camera parent's heading, following the ground's slope.</summary>
    private Vector3 DesiredMove()
    {
        var forward = cameraParent != null ? cameraParent.Forward : Transform.Forward;
        var heading = Mathx.SafeNormalize(new Vector3(forward.X, 0f, forward.Z));
        var right = Mathx.SafeNormalize(Vector3.Cross(Vector3.UnitY, heading));
        var desired = heading * m_Input.Y + right * m_Input.X;

        float radius = m_CharacterController != null ? m_CharacterController.Radius : 0.5f;
        float height = m_CharacterController != null ? m_CharacterController.Height : 2f;
        if (Physics.SphereCast(Transform.Position, radius, -Vector3.UnitY, out var hit, height / 2f, HIT_LAYER_MASK))
            desired = Mathx.ProjectOnPlane(desired, hit.Normal);
        return Mathx.SafeNormalize(desired);
    }

    private float StepSpeed(float speed) => Velocity().Length() + speed * (m_IsWalking ? 1f : m_RunstepLenghten);

    private void ProgressStepCycle(float speed)
    {
        if (Velocity().LengthSquared() > 0f && m_Input != Vector2.Zero)
            m_StepCycle += StepSpeed(speed) * Clock.DeltaTime;
        if (!(m_StepCycle > m_NextStep)) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    private void UpdateCameraPosition(float speed)
    {
        if (!m_UseHeadBob || cameraParent == null) return;
        Vector3 position;
        if (Velocity().LengthSquared() > 0f && OnGround())
        {
            position = m_HeadBob.DoHeadBob(StepSpeed(speed));
            position.Y -= m_JumpBob.Offset();
        }
        else
        {
            position = cameraParent.LocalPosition;
            position.Y = m_OriginalCameraPosition.Y - m_JumpBob.Offset();
        }
        cameraParent.LocalPosition = position;
    }
}
