using System.Collections;

namespace Game.Battle;

/// <summary>The flash where a shot struck: gone again a moment after it appears.</summary>
public sealed class HitPointSpark : Behaviour
{
    public const float SparkSeconds = 0.0025f;

    // Sparks come from their template's pool many times a second; each copy keeps its one routine body.
    private readonly SparkLife life;

    public HitPointSpark() => life = new SparkLife(this);

    protected override void OnStart() => StartUntrackedRoutine(life.Restarted());

    /// <summary>
    /// The spark's short life as a reusable routine body: wait, then back to the pool. A copy
    /// starts again only after its last run ended or was stopped with the copy.
    /// </summary>
    private sealed class SparkLife(HitPointSpark spark) : IEnumerator
    {
        private readonly WaitSeconds wait = new(SparkSeconds);
        private int step;

        public object? Current { get; private set; }

        public SparkLife Restarted()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = wait;
                return true;
            }
            Current = null;
            if (step != 1) return false;
            step = 2;
            TemplatePool.Current.Give(spark.Owner);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
