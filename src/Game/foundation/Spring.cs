namespace Game.Foundation;

/// <summary>
/// A damped spring pulling <see cref="position"/> towards zero, stepped in equal sub-steps each
/// frame (semi-implicit Euler) and held inside the box [<see cref="min"/>, <see cref="max"/>].
/// </summary>
public class Spring
{
    public float spring;
    public float drag;

    /// <summary>Carried for configuration; no step reads it.</summary>
    public float maxDelta;

    public Vector3 position;
    public Vector3 velocity;
    public Vector3 min;
    public Vector3 max;
    public int iterations;

    public Spring(float spring, float drag, Vector3 min, Vector3 max, int iterations)
    {
        this.spring = spring;
        this.drag = drag;
        this.min = min;
        this.max = max;
        this.iterations = iterations;
    }

    /// <summary>An impulse, such as recoil or a shake.</summary>
    public void AddVelocity(Vector3 delta) => velocity += delta;

    /// <summary>Advances the spring by the frame's duration.</summary>
    public void Update()
    {
        if (iterations <= 0)
        {
            return;
        }
        float h = Clock.DeltaTime / iterations;
        for (int i = 0; i < iterations; i++)
        {
            velocity -= (position * spring + velocity * drag) * h;
            // The box holds the position only; the velocity keeps what the step gave it.
            position = Vector3.Min(Vector3.Max(position + velocity * h, min), max);
        }
    }
}
