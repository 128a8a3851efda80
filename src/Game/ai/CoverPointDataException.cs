namespace Game.AI;

/// <summary>Saved cover points that cannot be read; the message says why.</summary>
public sealed class CoverPointDataException : Exception
{
    public CoverPointDataException(string message)
        : base(message)
    {
    }
}
