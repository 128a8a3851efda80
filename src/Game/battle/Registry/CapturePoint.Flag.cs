namespace Game.Battle;

public partial class CapturePoint
{
    public const float FLAG_LOW_HEIGHT = 1.2f;
    public const float FLAG_RISE = 4.8f;
    public const float FLAG_SPEED = 3f;

    /// <summary>The flag's resting height for the current state: 1.2 m with no control, 6 m with full control.</summary>
    public float FlagTargetHeight() =>
        FLAG_LOW_HEIGHT + FLAG_RISE * (BattleServer.isnetwork ? capturing / SERVER_FULL_CAPTURE : control);

    protected override void OnFrame()
    {
        if (flagParent == null) return;
        var local = flagParent.LocalPosition;
        local.Y = Mathx.Lerp(local.Y, FlagTargetHeight(), FLAG_SPEED * Clock.DeltaTime);
        flagParent.LocalPosition = local;
        // Only a point part way through a capture publishes its height.
        if (control > 0f && control < 1f) MinimapUi.oldY = local.Y;
        var minimap = MinimapUi.instance;
        if (minimap.Exists()) minimap.UpdateSpawnPointTips(this);
    }
}
