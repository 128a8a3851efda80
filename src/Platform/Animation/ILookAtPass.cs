namespace Platform;

/// <summary>
/// Implemented by behaviours on an animator's object that aim the body: called once per frame
/// in the animation phase, after the states advanced. Only inside this call may the look-at
/// position and weights be set; they start each pass at none.
/// </summary>
public interface ILookAtPass
{
    void OnLookAtPass(Animator animator);
}
