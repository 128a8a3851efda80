namespace Game.Foundation;

/// <summary>Shows the closest point of a segment to a probe, for checking the segment maths by eye.</summary>
public sealed class TestSMath : Behaviour
{
    public Transform? end;
    public Transform? probe;

    protected override void OnFrame()
    {
        if (!end.Exists() || !probe.Exists()) return;
        var a = Transform.Position;
        var b = end.Position;
        DebugDraw.Line(a, b, Color.White);
        DebugDraw.Line(probe.Position, SMath.LineSegmentVsPointClosest(a, b, probe.Position), Color.Red);
    }
}
