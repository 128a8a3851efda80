/*
 * Builds one message per call and hands the stream to the caller; nothing is kept between calls. A
 * factory first fixes the header, through Of for a plain message type, through Custom for a
 * subtype of CUSTOM_CMD, or through the MsgTypeGameLogic overload of MsgStream.Create for the
 * weapon messages at the end. It then appends its arguments in a chain of writes. The order and
 * width of those writes are the message's layout, so a change to a chain must be matched by
 * whatever reads that type.
 */
namespace Game.Net;

/// <summary>
/// The older generation's message factories; the live traffic does not use them. Vectors travel
/// in the two-component form (y and z).
/// </summary>
public static class Msg
{
    /// <summary>
    /// Passes CustomMsgType.none because the MsgType alone identifies these messages.
    /// </summary>
    private static MsgStream Of(MsgType type) => MsgStream.Create(type, CustomMsgType.none);

    /// <summary>
    /// The first type is fixed to CUSTOM_CMD, so only the custom type tells these messages apart.
    /// </summary>
    private static MsgStream Custom(CustomMsgType custom) => MsgStream.Create(MsgType.CUSTOM_CMD, custom);

    public static MsgStream Transform(int id, Vector3 posiiton, Vector3 rotation) =>
        Of(MsgType.UPDATE_TRANSFORM).WriteInt32(id).Write(posiiton).Write(rotation);

    /// <summary>
    /// No player id is written, so these fields alone do not say whose status this is. The aim is
    /// written as two short floats, y then z, instead of through the vector write used for the
    /// position, and its x is dropped.
    /// </summary>
    public static MsgStream PlayerStatus(Vector3 posiiton, float yValue, byte move, Vector3 rotationAim) =>
        Custom(CustomMsgType.player_status).Write(posiiton).WriteShortFloat(yValue).WriteByte(move)
            .WriteShortFloat(rotationAim.Y).WriteShortFloat(rotationAim.Z);

    public static MsgStream MsgPlayerAttack(int id, Vector3 position, Vector3 direction) =>
        Of(MsgType.PLAYER_ATTACK).WriteInt32(id).Write(position).Write(direction);

    /// <summary>
    /// Same fields in the same order as MsgPlayerAttack; only the message type separates the two.
    /// </summary>
    public static MsgStream MsgPlayerAttackShoot(int id, Vector3 position, Vector3 direction) =>
        Of(MsgType.PLAYER_ATTACK_SHOOT).WriteInt32(id).Write(position).Write(direction);

    /// <summary>
    /// All four fields are int32, so swapping two of them still compiles and only shows up as wrong
    /// values at the reader. The new health goes before the damage.
    /// </summary>
    public static MsgStream MsgPlayerTakeDamage(int id, int attacker, int new_hp, int damage) =>
        Of(MsgType.PLAYER_TAKE_DAMAGE).WriteInt32(id).WriteInt32(attacker).WriteInt32(new_hp).WriteInt32(damage);

    public static MsgStream MsgPlayerAddForce(int id, int index, Vector3 force, byte mode) =>
        Of(MsgType.PLAYER_ADD_FORCE).WriteInt32(id).WriteInt32(index).Write(force).WriteByte(mode);

    public static MsgStream MsgPlayerChangeToBoss(int id) => Of(MsgType.PLAYER_CHANGE_TO_BOSS).WriteInt32(id);

    public static MsgStream MsgPlayerChangeToBossNormal(int id) => Of(MsgType.PLAYER_CHANGE_TO_BOSS_NORMAL).WriteInt32(id);

    public static MsgStream MsgGameDestroyPiece(int spawnId, Vector3 force, float multiplier, bool networkForce) =>
        Of(MsgType.GAME_DESTROY_PIECE).WriteInt32(spawnId).Write(force).WriteFloat(multiplier).WriteBool(networkForce);

    public static MsgStream MsgGameChangeMap(int nextLevel, int kingId, long customsId) =>
        Of(MsgType.GAME_CHANGE_MAP).WriteInt32(nextLevel).WriteInt32(kingId).WriteInt64(customsId);

    public static MsgStream MsgGameInitInfo(int currentLevelIndex, bool isInLobby) =>
        Of(MsgType.GAME_INIT_INFO).WriteInt32(currentLevelIndex).WriteBool(isInLobby);

    public static MsgStream MsgGameMapCustomCmd(int id, long cmd) =>
        Of(MsgType.GAME_MAP_CUSTOM_CMD).WriteInt32(id).WriteInt64(cmd);

    /// <summary>
    /// The originator is a 64-bit id here, whereas MsgPlayerTakeDamage writes its attacker as an
    /// int32.
    /// </summary>
    public static MsgStream MsgGameMapTakeDamage(int id, int damage_type, long who_uuid, int new_hp) =>
        Of(MsgType.GAME_MAP_TAKE_DAMAGE).WriteInt32(id).WriteInt32(damage_type).WriteInt64(who_uuid).WriteInt32(new_hp);

    public static MsgStream MsgGameMapTransform(int id, Vector3 position, Vector3 rotation) =>
        Of(MsgType.GAME_MAP_TRANSFORM).WriteInt32(id).Write(position).Write(rotation);

    /// <summary>
    /// The owner is written twice, as a 64-bit uuid and as an int32 room id;
    /// MsgGameParkourReachFinalPoint writes its room id as a single byte.
    /// </summary>
    public static MsgStream MsgGameSnakeSpawn(int id, int type, Vector3 position, Vector3 rotation, long owner_uuid, int owner_id_in_room) =>
        Of(MsgType.GAME_SNAKE_SPAWN).WriteInt32(id).WriteInt32(type).Write(position).Write(rotation)
            .WriteInt64(owner_uuid).WriteInt32(owner_id_in_room);

    /// <summary>
    /// Starts with the position and has no leading id, unlike the other spawn messages here.
    /// </summary>
    public static MsgStream MsgGameBlackHole(Vector3 position, int type) =>
        Of(MsgType.GAME_SPAWN_BLACKHOLE).Write(position).WriteInt32(type);

    public static MsgStream MsgGameSnakeNewTarget(int id, int targetId) =>
        Of(MsgType.GAME_SNAKE_NEW_TARGET).WriteInt32(id).WriteInt32(targetId);

    public static MsgStream MsgGameVoiceMessage(int id, string fileid) =>
        Of(MsgType.GAME_VOICE_MESSAGE).WriteInt32(id).Write(fileid);

    public static MsgStream MsgGameSpawnObject(int id, int asset_id, Vector3 position, Vector3 rotation) =>
        Of(MsgType.GAME_SPAWN_OBJECT).WriteInt32(id).WriteInt32(asset_id).Write(position).Write(rotation);

    /// <summary>
    /// Only the header is set; any content has to be appended by the caller to the returned stream.
    /// </summary>
    public static MsgStream MsgLuaMsg() => Of(MsgType.LUA_MSG);

    /// <summary>
    /// Travels under CUSTOM_CMD, so a reader that switches on MsgType does not meet it as LUA_MSG.
    /// </summary>
    public static MsgStream MsgLuaMsgCustom() => Custom(CustomMsgType.lua_msg);

    public static MsgStream MsgGameModeParkour() => Custom(CustomMsgType.game_mode_parkour);

    public static MsgStream MsgGameParkourSyncStatus() => Of(MsgType.GAME_PARKOUR_SYNC_STATUS);

    public static MsgStream MsgGameParkourRound() => Of(MsgType.GAME_PARKOUR_ROUND);

    public static MsgStream MsgGameParkourReachFinalPoint(byte id_in_room, float time) =>
        Of(MsgType.GAME_PARKOUR_REACH_FINAL_POINT).WriteByte(id_in_room).WriteFloat(time);

    public static MsgStream MsgGameParkourProcessResult() => Of(MsgType.GAME_PARKOUR_PROCESS_RESULT);

    /// <summary>
    /// Carries the GAMERESTART type, although the method is named for a start.
    /// </summary>
    public static MsgStream MsgGameParkourGameStart() => Of(MsgType.GAME_PARKOUR_GAMERESTART);

    public static MsgStream MsgBoss3Maxhealth(int maxhealth) => Of(MsgType.GAME_BOSS3_MAXHEALTH).WriteInt32(maxhealth);

    /// <summary>
    /// A float, while MsgBoss3Maxhealth writes an int32, so the two payloads cannot share a reader:
    /// 100 written here has the bits 0x42C80000, which read as an int32 give 1120403456.
    /// </summary>
    public static MsgStream Msg3V1BossMaxhealth(float maxhealth) => Of(MsgType.GAME_3V1BOSS_MAXHEALTH).WriteFloat(maxhealth);

    public static MsgStream MsgGameJoinOrCreateRoomSettingDoneNormal(
        bool map_1, bool map_2, bool map_3, bool map_4,
        byte result_type, byte result_value, byte kill_score, byte king_score, bool is_room_open) =>
        Of(MsgType.GAME_JOIN_OR_CREATE_ROOM_SETTING_DONE_NORMAL)
            .WriteBool(map_1).WriteBool(map_2).WriteBool(map_3).WriteBool(map_4)
            .WriteByte(result_type).WriteByte(result_value).WriteByte(kill_score).WriteByte(king_score)
            .WriteBool(is_room_open);

    /// <summary>
    /// The result time is an int32, but the revive time is a byte and can be at most 255. The round
    /// number follows the room-open flag, which is the last field in the normal variant.
    /// </summary>
    public static MsgStream MsgGameJoinOrCreateRoomSettingDoneParkour(int result_time, byte revive_type, byte revive_time, bool is_room_open, byte roundnum) =>
        Of(MsgType.GAME_JOIN_OR_CREATE_ROOM_SETTING_DONE_PARKOUR)
            .WriteInt32(result_time).WriteByte(revive_type).WriteByte(revive_time).WriteBool(is_room_open).WriteByte(roundnum);

    public static MsgStream MsgGameJoinOrCreateRoomKickPlayer(long luuid) =>
        Of(MsgType.GAME_JOIN_OR_CREATE_ROOM_KICK_PLAYER).WriteInt64(luuid);

    /// <summary>
    /// A constant int16 1 precedes the weapon index and has to be read first: index 7 gives the
    /// int16 values 1 and 7, then the position.
    /// </summary>
    public static MsgStream GameLogicSpawnWeapon(short weapon_index, Vector3 position) =>
        MsgStream.Create(MsgTypeGameLogic.spawn_weapon).WriteInt16(1).WriteInt16(weapon_index).Write(position);

    public static MsgStream GameLogicPickUpWeapon(int object_id) =>
        MsgStream.Create(MsgTypeGameLogic.pcik_up_weapon).WriteInt32(object_id);

    /// <summary>
    /// The weapon id is an int16 here, while GameLogicPickUpWeapon identifies its object by an
    /// int32.
    /// </summary>
    public static MsgStream GameLogicThrowWeapon(short weapon_id, Vector3 position, Vector3 direction) =>
        MsgStream.Create(MsgTypeGameLogic.throw_weapon).WriteInt16(weapon_id).Write(position).Write(direction);
}
