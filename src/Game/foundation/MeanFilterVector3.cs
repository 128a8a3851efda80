/*
 * Keeps a running sum beside the queue, so a Tick costs the same whatever the window length. The
 * queue holds exactly taps samples between calls; with taps 4, a first input of (4, 0, 0) returns
 * (1, 0, 0).
 */
namespace Game.Foundation;

/// <summary>Moving average of vectors over the last <see cref="taps"/> samples; starts from zeros.</summary>
public class MeanFilterVector3
{
    public readonly int taps;
    private readonly Queue<Vector3> queue;
    private Vector3 queueSum;

    public MeanFilterVector3(int taps)
    {
        this.taps = Math.Max(taps, 1);
        queue = new Queue<Vector3>(this.taps + 1);
        for (int i = 0; i < this.taps; i++)
        {
            queue.Enqueue(Vector3.Zero);
        }
    }

    public Vector3 Tick(Vector3 input)
    {
        queueSum = queueSum - queue.Dequeue() + input;
        queue.Enqueue(input);
        return queueSum / taps;
    }

    public Vector3 Value() => queueSum / taps;
}
