using System.Collections;

namespace Game.Battle;

/// <summary>The flash where a shot struck: gone again a moment after it appears.</summary>
public sealed class HitPointSpark : Behaviour
{
    public const float SparkSeconds = 0.0025f;

    protected override void OnStart() => StartRoutine(nameof(DestoryHitSpark));

    private IEnumerator DestoryHitSpark()
    {
        yield return new WaitSeconds(SparkSeconds);
        TemplatePool.Current.Give(Owner);
    }
}
