using System.Collections;

namespace Game.Battle;

/// <summary>The respawn countdown shown to the local player after death; lives on the object "RelifeTimeUI".</summary>
public partial class RelifeTime : Behaviour
{
    /// <summary>Switches the countdown's object on and starts counting.</summary>
    public void StartDao()
    {
        Owner.SetActive(true);
        StartRoutine(nameof(StartRelifeTime));
    }

    private IEnumerator StartRelifeTime()
    {
        yield return new WaitSeconds(1.5f);
    }
}
