namespace Game.Net;

// Capture points, spawners, vehicles and thrown objects.
public sealed partial class ServerMessageReader
{
    /// <summary>The answer to a capture-point or spawner upload: ids with the position they were given for.</summary>
    public void ReadNumberedPlaces(MsgStream msg, string message)
    {
        Begin(message);
        Places.Clear();
        int count = msg.Byte();
        for (int i = 0; i < count && Fits(msg, 13); i++)
        {
            int id = msg.Byte();
            var position = ReadPoint(msg);
            if (!Finite(position)) Skip();
            else Places.Add(new NumberedPlace(id, position));
        }
        End();
    }

    /// <summary>Capture-point owners and capture values.</summary>
    public void ReadCaptures(MsgStream msg)
    {
        Begin("sync_capture");
        Captures.Clear();
        int count = msg.Byte();
        for (int i = 0; i < count && Fits(msg, 7); i++)
        {
            int id = msg.Byte();
            int owner = msg.Short();
            float capture = msg.Float();
            if (!IsOwner(owner) || !Finite(capture)) Skip();
            else Captures.Add(new CaptureState(id, owner, capture));
        }
        End();
    }

    /// <summary>Relayed vehicle poses; a tank entry's fields are read whether or not it is usable.</summary>
    public void ReadVehiclePoses(MsgStream msg)
    {
        Begin("sync_vehicle_status");
        Poses.Clear();
        int count = msg.Byte();
        for (int i = 0; i < count && Fits(msg, 31); i++)
        {
            int id = msg.Short();
            var position = ReadPoint(msg);
            var rotation = ReadRotation(msg);
            bool tank = msg.Byte() == 2;
            Vector3 turret = default;
            float cannon = 0f;
            Quaternion second = Quaternion.Identity, secondChild = Quaternion.Identity;
            bool good = Finite(position) && TryNormalise(ref rotation);
            if (tank)
            {
                turret = ReadShortPoint(msg);
                cannon = msg.ShortFloat();
                second = ReadRotation(msg);
                secondChild = ReadRotation(msg);
                good = good && TryNormalise(ref second) && TryNormalise(ref secondChild);
            }
            if (!good) Skip();
            else Poses.Add(new VehiclePose(id, position, rotation, tank, turret, cannon, second, secondChild));
        }
        End();
    }

    public void ReadVehicleSpawns(MsgStream msg)
    {
        VehicleSpawns.Clear();
        int count = msg.Byte();
        for (int i = 0; i < count && Fits(msg, 3); i++)
        {
            int spawner = msg.Byte();
            VehicleSpawns.Add(new VehicleSpawnOrder(spawner, msg.Short()));
        }
    }

    /// <summary>A thrown object's spawn; false for a bad pose.</summary>
    public static bool ReadSceneObjectSpawn(MsgStream msg, out SceneObjectSpawn spawn)
    {
        int id = msg.Short();
        int kind = msg.Byte();
        int waitId = msg.Int();
        var position = ReadPoint(msg);
        var rotation = ReadRotation(msg);
        bool good = Finite(position) && TryNormalise(ref rotation);
        spawn = new SceneObjectSpawn(id, kind, waitId, position, good ? rotation : Quaternion.Identity);
        if (good) return true;
        Log.Warning("[NetWork]: sync_sceneobject: refused the spawn of object " + id + " with a bad pose");
        return false;
    }

    /// <summary>A pickup's effect on the local player: its kind, and the health or the five amounts in <see cref="Ammo"/>.</summary>
    public int ReadSceneObjectEffect(MsgStream msg, out int health)
    {
        msg.Short();
        int kind = msg.Byte();
        health = 0;
        if (kind == 1)
        {
            health = msg.Short();
        }
        else if (kind == 2)
        {
            for (int i = 0; i < AMMO_AMOUNTS; i++) Ammo[i] = msg.Short();
        }
        return kind;
    }

    /// <summary>Ids of deleted objects: up to one below 1, at most 100.</summary>
    public void ReadDeletions(MsgStream msg)
    {
        Ids.Clear();
        for (int i = 0; i < MAX_DELETIONS; i++)
        {
            int id = msg.Short();
            if (id < 1) break;
            Ids.Add(id);
        }
    }

    /// <summary>A vehicle's seat list: pairs up to a player id below 1 (whose seat byte is still read).</summary>
    public void ReadSeats(MsgStream msg)
    {
        Seats.Clear();
        while (true)
        {
            int player = msg.Short();
            int seat = msg.Byte();
            if (player < 1) break;
            Seats.Add(new SeatEntry(player, seat));
        }
    }

    /// <summary>A mounted weapon's shot; false for a bad pose or direction.</summary>
    public static bool ReadVehicleShot(MsgStream msg, out VehicleShot shot)
    {
        int id = msg.Short();
        int weapon = msg.Byte();
        bool muzzle = msg.Int() == 1;
        var position = ReadPoint(msg);
        var rotation = ReadRotation(msg);
        var direction = ReadPoint(msg);
        bool good = Finite(position) && Finite(direction) && TryNormalise(ref rotation);
        shot = new VehicleShot(id, weapon, muzzle, position, good ? rotation : Quaternion.Identity, direction);
        if (good) return true;
        Log.Warning("[NetWork]: vehicle_opt: refused a shot of vehicle " + id + " with a bad pose");
        return false;
    }
}
