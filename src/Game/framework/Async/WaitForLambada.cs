namespace Engine.Base.Async;

/// <summary>Waits while the callback answers true; without a callback it is over at once.</summary>
public class WaitForLambada : UserTypeWait
{
    protected BoolFuncVoid? cb;

    public WaitForLambada(BoolFuncVoid? cb) => this.cb = cb;

    public override bool Loop() => cb != null && cb();
}
