namespace Game.Foundation;

/// <summary>Moving average over the last <see cref="taps"/> samples; starts from zeros, so it ramps up.</summary>
public class MeanFilter
{
    public readonly int taps;
    private readonly Queue<float> queue;
    private float queueSum;

    public MeanFilter(int taps)
    {
        this.taps = Math.Max(taps, 1);
        queue = new Queue<float>(this.taps + 1);
        for (int i = 0; i < this.taps; i++)
        {
            queue.Enqueue(0f);
        }
    }

    public float Tick(float input)
    {
        queueSum = queueSum - queue.Dequeue() + input;
        queue.Enqueue(input);
        return queueSum / taps;
    }

    public float Value() => queueSum / taps;
}
