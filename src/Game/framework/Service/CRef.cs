namespace Quorvex.Framework;

/// <summary>A framework object that counts who holds it.</summary>
public abstract class CRef<T> : C0 where T : CRef<T>
{
    protected int refCount;

    public int RefCount => refCount;
}
