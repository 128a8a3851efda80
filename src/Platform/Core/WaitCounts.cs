namespace Platform;

/// <summary>Running routines that wait for the physics step or the end of the frame, so those passes can be skipped when none do.</summary>
internal sealed class WaitCounts
{
    public int PhysicsStep;
    public int EndOfFrame;

    public void Enter(WaitKind kind)
    {
        if (kind == WaitKind.PhysicsStep) PhysicsStep++;
        else if (kind == WaitKind.EndOfFrame) EndOfFrame++;
    }

    public void Leave(WaitKind kind)
    {
        if (kind == WaitKind.PhysicsStep) PhysicsStep--;
        else if (kind == WaitKind.EndOfFrame) EndOfFrame--;
    }
}
