namespace Game.Player;

/// <summary>Shows a vehicle's owner as its side's colour, a little darkened.</summary>
public sealed class OwnerIndicator : Behaviour
{
    /// <summary>How far the side's colour is blended towards black.</summary>
    public const float DARKENING = 0.2f;

    public Renderer? rendererM;

    protected override void OnStart() => SetOwner(-1);

    /// <summary>A side's colour for teams 0 and 1; -1 leaves the last colour showing.</summary>
    public void SetOwner(int team)
    {
        if (team == -1 || !rendererM.Exists()) return;
        rendererM.Enabled = true;
        var material = rendererM.Material;
        if (material != null) material.Color = Color.Lerp(ColorScheme.TeamColor(team), Color.Black, DARKENING);
    }
}
