using System.Collections;

namespace Game.Battle;

/// <summary>
/// A sword that, while its player sprints, impales the first soldier in front of it and rams the
/// next ones. The impaled soldier is shown as a figure on the blade; the soldier himself is left
/// where he stands.
/// </summary>
public class OrlekSword : MeleeWeapon
{
    /// <summary>Reach of the blade in front of the sword.</summary>
    public const float SKEWER_RANGE = 2.4f;

    public const float RAM_FORCE = 400f;

    /// <summary>Closest a soldier may be and still be caught.</summary>
    public const float SKEWER_MIN_DISTANCE = 0.3f;

    public const float SKEWER_HALF_WIDTH = 0.5f;
    public const float SKEWER_HALF_HEIGHT = 0.7f;

    /// <summary>Forward speed above which a charge impales and shakes.</summary>
    public const float CHARGE_SPEED = 2f;

    /// <summary>How hard the player's view recoils, per unit of the ram's direction.</summary>
    public const float RAM_RECOIL = -3f;

    /// <summary>Size of the blade figure's bounds, so that it is never culled.</summary>
    public const float FIGURE_BOUNDS_SIZE = 100f;

    /// <summary>A soldier figure on the blade, hidden until somebody is impaled.</summary>
    public SceneObject? skeweredSoldier;

    public SkinnedMeshRenderer? skeweredSoldierMeshRenderer;
    public AudioClip? skewerSound;
    public AudioClip? tossSound;
    public AudioClip? ramSound;

    /// <summary>The glow shown while the sword is drawn.</summary>
    public Light? light;

    [NonSerialized] public Action unholsterAction = new(1.5f);

    /// <summary>Restarted every frame the user is not charging: a charge needs this long before it can impale.</summary>
    [NonSerialized] public Action prepareSkewerAction = new(0.65f);

    /// <summary>Paces the shaking while a soldier is carried.</summary>
    [NonSerialized] public Action shakeAction = new(0.5f);

    [NonSerialized] public Actor? skeweredActor;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (user == null || !userIsPlayer) return;

        if (light.Exists())
        {
            light.Enabled = !unholsterAction.TrueDone();
            light.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 4f * unholsterAction.Ratio() - 0.7f);
        }

        bool charging = !CoolingDown() && unholstered && user.controller != null && user.controller.IsSprinting();
        float forwardSpeed = Vector3.Dot(user.Velocity(), Transform.Forward);
        if (!charging)
        {
            if (HasSkeweredActor()) Unskewer();
            prepareSkewerAction.Start();
        }
        if (forwardSpeed > CHARGE_SPEED && prepareSkewerAction.TrueDone()) UpdateSkewer();
        if (forwardSpeed > CHARGE_SPEED && HasSkeweredActor() && shakeAction.TrueDone())
        {
            shakeAction.Start();
            ShakeView(1f, 2);
        }
    }

    public bool HasSkeweredActor() => skeweredActor != null;

    /// <summary>Catches the first enemy in front of the blade, or failing that a friendly bot.</summary>
    public void UpdateSkewer()
    {
        if (user == null) return;
        var origin = thirdPersonTransform.Exists() ? thirdPersonTransform.Position : Transform.Position;
        var frame = Mathx.LookRotation(Transform.Forward);
        var toLocal = Quaternion.Inverse(frame);

        if (user.team is 0 or 1)
        {
            if (TryCatch(ActorManager.AliveActorsOnTeam(1 - user.team), origin, toLocal, aiOnly: false)) return;
            TryCatch(ActorManager.AliveActorsOnTeam(user.team), origin, toLocal, aiOnly: true);
        }
    }

    private bool TryCatch(List<Actor> candidates, Vector3 origin, Quaternion toLocal, bool aiOnly)
    {
        foreach (var candidate in candidates)
        {
            if (!candidate.Exists() || ReferenceEquals(candidate, user) || (aiOnly && !candidate.aiControlled)) continue;
            if (candidate.fallenOver || candidate.IsSeated()) continue;
            var p = Vector3.Transform(candidate.CenterPosition() - origin, toLocal);
            if (p.Z <= SKEWER_MIN_DISTANCE || p.Z >= SKEWER_RANGE || MathF.Abs(p.X) >= SKEWER_HALF_WIDTH || MathF.Abs(p.Y) >= SKEWER_HALF_HEIGHT)
                continue;
            if (HasSkeweredActor()) Ram(candidate);
            else Skewer(candidate);
            return true;
        }
        return false;
    }

    public void Skewer(Actor actor)
    {
        shakeAction.Start();
        ShakeView(13f, 3);
        PlayClip(skewerSound);
        skeweredActor = actor;
        if (skeweredSoldier.Exists()) skeweredSoldier.SetActive(true);
        if (skeweredSoldierMeshRenderer.Exists() && actor.skinnedRenderer.Exists())
        {
            skeweredSoldierMeshRenderer.SharedMesh = actor.skinnedRenderer.SharedMesh;
            skeweredSoldierMeshRenderer.SharedMaterials = actor.skinnedRenderer.SharedMaterials;
            skeweredSoldierMeshRenderer.LocalBounds = new Bounds(Vector3.Zero, new Vector3(FIGURE_BOUNDS_SIZE));
        }
        if (AnimatorActive)
        {
            animator!.SetBool("skewer", true);
            animator.SetTrigger("stab");
        }
    }

    public void Ram(Actor actor)
    {
        if (user == null) return;
        var push = Mathx.SafeNormalize(actor.Position() - user.Position()) * RAM_FORCE;
        actor.KnockOver(push);
        ShakeView(13f, 3);
        var view = PlayerView();
        if (view != null) view.ApplyRecoil(Transform.InverseTransformDirection(Mathx.SafeNormalize(push)) * RAM_RECOIL);
        PlayClip(ramSound);
    }

    public void Unskewer()
    {
        ShakeView(7f, 3);
        PlayClip(tossSound);
        if (skeweredSoldier.Exists()) skeweredSoldier.SetActive(false);
        skeweredActor = null;
        StartRoutine(LowerBlade());
        if (AnimatorActive) animator!.ResetTrigger("stab");
    }

    /// <summary>The first-person view of the sword's user, when the user is the local player.</summary>
    private PlayerFpParent? PlayerView()
    {
        if (user == null || !userIsPlayer) return null;
        var player = FpsActorController.instance;
        var view = player.Exists() && player.fpParent.Exists() ? player.fpParent : PlayerFpParent.instance;
        return view.Exists() ? view : null;
    }

    private void ShakeView(float magnitude, int iterations) => PlayerView()?.ApplyScreenshake(magnitude, iterations);

    private IEnumerator LowerBlade()
    {
        yield return new WaitSeconds(0.1f);
        if (AnimatorActive) animator!.SetBool("skewer", false);
    }

    public override void Holster()
    {
        if (HasSkeweredActor()) Unskewer();
        base.Holster();
    }

    public override void Unholster()
    {
        base.Unholster();
        unholsterAction.Start();
    }
}
