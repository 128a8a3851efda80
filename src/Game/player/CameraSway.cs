namespace Game.Player;

/// <summary>A slow, endless drift of up to 10 cm around where the object started.</summary>
public class CameraSway : Behaviour
{
    public const float AMPLITUDE = 0.1f;

    [NonSerialized] public Vector3 startPosition;

    protected override void OnStart() => startPosition = Transform.Position;

    protected override void OnFrame()
    {
        float t = Clock.Time;
        Transform.Position = startPosition + AMPLITUDE * new Vector3(MathF.Sin(0.031f * t), MathF.Sin(0.083f * t), MathF.Sin(0.023f * t));
    }
}
