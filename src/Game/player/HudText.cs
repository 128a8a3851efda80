using System.Globalization;

namespace Game.Player;

/// <summary>Makes floating damage numbers and turns them to face the muzzle of the local player's mounted weapon.</summary>
public sealed class HudText : Behaviour
{
    /// <summary>One floating number, carrying a <see cref="HUD"/> and a text.</summary>
    public SceneObject? hudText;

    public void HUD(int damage)
    {
        if (!hudText.Exists()) return;
        var number = World.Instantiate(hudText, Transform);
        var text = number.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = "-" + damage.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        // It faces the mounted weapon of the seat the local player sits in; on foot it stays as it is.
        var driver = FpsActorController.instance;
        var seat = driver.Exists() && driver.actor.Exists() ? driver.actor.seat : null;
        if (!seat.Exists() || !seat.weapon.Exists()) return;
        var towards = seat.weapon.MuzzlePosition() - Transform.Position;
        if (towards.LengthSquared() > 1e-8f) Transform.LookAt(Transform.Position + towards, Vector3.UnitY);
    }
}
