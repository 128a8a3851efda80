using System.Collections;

namespace Engine.Base.Async;

/// <summary>Sample: waits 50 steps on a condition between two log lines.</summary>
public sealed class NewBehaviourScript2 : Behaviour
{
    public int Counter { get; private set; }

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        Log.Error("1111111");
        yield return new WaitForLambada(() => ++Counter <= 50);
        Log.Error("2222222222");
    }
}
