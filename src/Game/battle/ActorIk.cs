namespace Game.Battle;

/// <summary>Turns the animated body's head and upper body towards the point the soldier looks at.</summary>
public class ActorIk : Behaviour, ILookAtPass
{
    [NonSerialized] public Animator? animator;
    [NonSerialized] public Vector3 aimPoint;
    public bool turnBody = true;
    [NonSerialized] public float weight;

    protected override void OnWake() => animator = GetComponent<Animator>();

    public void OnLookAtPass(Animator animator)
    {
        try
        {
            animator.SetLookAtPosition(aimPoint);
            animator.SetLookAtWeight(weight, turnBody ? weight : 0f, weight);
        }
        catch (Exception)
        {
            // A pose the animation system cannot look from is simply left as it is.
        }
    }
}
