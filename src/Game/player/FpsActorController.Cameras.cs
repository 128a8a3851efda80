namespace Game.Player;

// The player's two cameras: first person while on his feet, third person while fallen, ragdolled and dead.
public partial class FpsActorController
{
    public void FirstPersonCamera()
    {
        if (fpCamera != null) fpCamera.Enabled = true;
        if (tpCamera != null) tpCamera.Enabled = false;
        if (playSkinnedMeshRenderer != null) playSkinnedMeshRenderer.Enabled = false;
        if (weaponParent != null) weaponParent.Owner.SetActive(true);
    }

    public void ThirdPersonCamera()
    {
        if (fpCamera != null) fpCamera.Enabled = false;
        if (tpCamera != null) tpCamera.Enabled = true;
    }

    public void EnableCameras() => FirstPersonCamera();

    /// <summary>Both cameras off: a mounted weapon's view or the spectator takes over.</summary>
    public void DisableCameras()
    {
        if (fpCamera != null) fpCamera.Enabled = false;
        if (tpCamera != null) tpCamera.Enabled = false;
    }

    public void DisableAudioListener()
    {
        var listener = fpCamera != null ? fpCamera.GetComponent<AudioListener>() : null;
        if (listener != null) listener.Enabled = false;
    }

    /// <summary>Night vision's grain: on every noise effect, so that whichever camera shows has it.</summary>
    public void EnableNoise() => NightVisionNoise.Enable();

    public void DisableNoise() => NightVisionNoise.Disable();

    public void HideFpModel()
    {
        if (actor.Exists() && actor.HasUnholsteredWeapon()) actor.activeWeapon!.Hide();
    }

    public void ShowFpModel()
    {
        if (actor.Exists() && actor.HasUnholsteredWeapon()) actor.activeWeapon!.Show();
    }

    protected override void OnLateFrame()
    {
        if (tpCamera != null && tpCamera.Enabled) UpdateThirdPersonCamera(false);
    }

    /// <summary>
    /// Puts the third-person camera 3 m behind the soldier along its own forward, short of walls.
    /// It stays where the soldier died unless forced; its rotation is its own.
    /// </summary>
    public void UpdateThirdPersonCamera(bool forceUseActorPosition)
    {
        if (tpCamera == null || !actor.Exists()) return;
        if (actor.dead && !forceUseActorPosition) return;
        var camera = tpCamera.Transform;
        var pivot = actor.CenterPosition() + new Vector3(0f, THIRD_PERSON_PIVOT_UP, 0f);
        var back = -camera.Forward;
        if (Physics.SphereCast(pivot, THIRD_PERSON_RADIUS, back, out var hit, THIRD_PERSON_DISTANCE, CAMERA_LAYER_MASK))
            camera.Position = hit.Point + THIRD_PERSON_WALL_PAD * hit.Normal;
        else
            camera.Position = pivot + back * THIRD_PERSON_DISTANCE;
    }
}
