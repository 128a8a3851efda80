namespace Game.Net;

/// <summary>A vehicle's network twin, created by the server's vehicle spawn under the server's vehicle id.</summary>
public sealed partial class SyncableVehicle : SyncableBase
{
    /// <summary>The <see cref="CustomMsgType.vehicle_opt"/> operation of a damage report.</summary>
    public const byte DamageOperation = 6;

    /// <summary>Combined with the damage into the check value the battle server verifies.</summary>
    public static int DamageCheckConstant => BattleLinkSettings.Current.VehicleDamageCheck;

    /// <summary>
    /// Reports crash damage of this vehicle over the reliable link: the vehicle id, the damage
    /// and its check value. Damage of 0 or less sends nothing; damage beyond the 16-bit field is
    /// sent as its largest value rather than wrapping into a negative one.
    /// </summary>
    public void SendTakeDamage(int how)
    {
        if (how <= 0)
        {
            return;
        }
        var session = Session;
        if (session == null)
        {
            return;
        }
        short damage = (short)Math.Min(how, short.MaxValue);
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.vehicle_opt)
            .WriteByte(DamageOperation)
            .WriteInt16((short)id)
            .WriteInt16(damage)
            .WriteInt32(damage ^ DamageCheckConstant);
        session.Send(msg, NetTransferrType.Tcp);
    }
}
