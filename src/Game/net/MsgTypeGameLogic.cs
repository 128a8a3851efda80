namespace Game.Net;

/// <summary>The int16 code after the <see cref="CustomMsgType._game_logic_root_"/> sub-type.</summary>
public enum MsgTypeGameLogic : short
{
    _invalid_ = 0,
    _min_ = 1,
    _none_ = 2,
    player_status = 3,
    spawn_weapon = 4,
    pcik_up_weapon = 5,
    throw_weapon = 6,
    drop_weapon = 7,
    set_boss_status = 8,
    _max_ = 28671,
}
