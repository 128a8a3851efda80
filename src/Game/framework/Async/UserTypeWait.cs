using System.Collections;

namespace Engine.Base.Async;

/// <summary>A wait a routine yields: stepped once per frame while <see cref="Loop"/> says it is still waiting.</summary>
public class UserTypeWait : IEnumerator
{
    public virtual bool MoveNext() => Loop();

    public virtual object? Current => null;

    public virtual void Reset()
    {
    }

    /// <summary>True while still waiting.</summary>
    public virtual bool Loop() => false;
}
