namespace Game.Net;

public sealed partial class SyncablePlayer
{
    /// <summary>The last received state of a remote player; for the local player, the last sent facing.</summary>
    public sealed class Snapshot
    {
        public Vector3 position;
        public Vector3 facing;

        /// <summary>Not filled: the bits are unpacked into the flags.</summary>
        public int bits;

        /// <summary>Active weapon slot, -1 for none.</summary>
        public int slot = -1;

        public bool isRunning;
        public bool isFire;
        public Vector2 joyStick;
        public bool isRagdoll;

        /// <summary>Crouching is not transmitted.</summary>
        public bool isSquat;

        public bool isReload;
        public bool isJump;
    }
}
