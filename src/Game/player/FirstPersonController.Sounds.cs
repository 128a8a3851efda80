namespace Game.Player;

public partial class FirstPersonController
{
    private bool MoverOn => m_CharacterController != null && m_CharacterController.Enabled;

    /// <summary>A random footstep other than the last one: the clip played moves to the front so it is not picked next.</summary>
    private void PlayFootStepAudio()
    {
        if (!OnGround() || !MoverOn || m_AudioSource == null) return;
        var clips = m_FootstepSounds;
        if (clips.Length == 0) return;
        if (clips.Length == 1)
        {
            m_AudioSource.PlayOneShot(clips[0]);
            return;
        }
        int n = Rng.Range(1, clips.Length);
        var clip = clips[n];
        m_AudioSource.Clip = clip;
        m_AudioSource.PlayOneShot(clip);
        clips[n] = clips[0];
        clips[0] = clip;
    }

    // Jump and landing sounds belong to seats: on foot they stay silent.
    private void PlayJumpSound()
    {
        if (MoverOn || m_AudioSource == null) return;
        m_AudioSource.Clip = m_JumpSound;
        m_AudioSource.Play();
    }

    private void PlayLandingSound()
    {
        if (MoverOn || m_AudioSource == null) return;
        m_AudioSource.Clip = m_LandSound;
        m_AudioSource.Play();
        m_NextStep = m_StepCycle + LANDING_STEP_DELAY;
    }
}
