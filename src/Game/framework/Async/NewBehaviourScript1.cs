using System.Collections;

namespace Engine.Base.Async;

/// <summary>Sample: waits for a busy job on another thread between two log lines.</summary>
public sealed class NewBehaviourScript1 : Behaviour
{
    public const int REPEATS = 3000000;

    /// <summary>The job's sum, kept so the work is not optimised away.</summary>
    public float Sum { get; private set; }

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        Log.Error("1111111");
        yield return new WaitForThreadJob(Job);
        Log.Error("2222222222");
    }

    private void Job()
    {
        var a = Vector3.Zero;
        var b = Vector3.One;
        float sum = 0f;
        for (int i = 0; i < REPEATS; i++)
        {
            for (int k = 0; k < 8; k++) sum += Vector3.Distance(a, b);
        }
        Sum = sum;
    }
}
