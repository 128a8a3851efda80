namespace Platform;

/// <summary>Implemented by a behaviour on a character mover's object to hear what each move runs into.</summary>
public interface ICharacterMoverHitHandler
{
    void OnMoverHit(MoverHit hit);
}
