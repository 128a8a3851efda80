using System.Collections;

namespace Game.Player;

/// <summary>A test bench for an animator: fires the trigger "moving" every second.</summary>
public sealed class TestAnimation : Behaviour
{
    protected override void OnStart() => StartRoutine(Repeat());

    private IEnumerator Repeat()
    {
        yield return new WaitSeconds(1f);
        GetComponent<Animator>()?.SetTrigger("moving");
        Log.Error("1111111111");
        StartRoutine(Repeat());
    }
}
