namespace Game.Battle;

/// <summary>Turns the animated body's head and upper body towards the point the soldier looks at.</summary>
public class ActorIk : Behaviour, ILookAtPass
{
    [NonSerialized] public Animator? animator;
    [NonSerialized] public Vector3 aimPoint;
    public bool turnBody = true;
    [NonSerialized] public float weight;

    /// <summary>A failing pass repeats every frame: only the first failure is reported.</summary>
    [NonSerialized] private bool failureLogged;

    protected override void OnWake() => animator = GetComponent<Animator>();

    public void OnLookAtPass(Animator animator)
    {
        try
        {
            animator.SetLookAtPosition(aimPoint);
            animator.SetLookAtWeight(weight, turnBody ? weight : 0f, weight);
        }
        catch (Exception e)
        {
            // A pose the animation system cannot look from is left as it is.
            if (failureLogged) return;
            failureLogged = true;
            Log.Error($"ActorIk on '{Name}': the look-at pass failed, later failures are not logged: {e.GetType().Name}: {e.Message}");
        }
    }
}
