/*
 * Holds the layouts that drive the shared row codec: each row class passes one schema to
 * DesignRow, and its properties then address values by field number. A number or kind changed here
 * must change in the matching property of that class too. Names do not reach the encoded bytes.
 * The schema constructor checks numbering and the id's kind, so a bad entry makes this class's
 * static initialisation fail at first use. Static initialisers run in textual order, so the
 * combined list has to stay below the schemas or it would hold nulls.
 */
namespace Game.Shell.Tables;

/// <summary>The sixteen design-data tables: each row's fields in field-number order.</summary>
public static class DesignTableSchemas
{
    /// <summary>
    /// A negative amount is costly: a row with id 1, a1 = -1 and the rest zero takes 2 + 11 = 13
    /// bytes, since the varint needs ten bytes after its tag.
    /// </summary>
    public static readonly DesignTableSchema RowBattleCoin = new("battle_coin",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "a1", DesignFieldKind.Int32),
        new(3, "a2", DesignFieldKind.Int32),
        new(4, "a3", DesignFieldKind.Int32),
        new(5, "a4", DesignFieldKind.Int32),
        new(6, "a5", DesignFieldKind.Int32),
        new(7, "a6", DesignFieldKind.Int32),
    ]);

    /// <summary>
    /// Same shape as battle_coin but a separate instance, so a column can be added here without
    /// touching the other battle tables.
    /// </summary>
    public static readonly DesignTableSchema RowBattleExp = new("battle_exp",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "a1", DesignFieldKind.Int32),
        new(3, "a2", DesignFieldKind.Int32),
        new(4, "a3", DesignFieldKind.Int32),
        new(5, "a4", DesignFieldKind.Int32),
        new(6, "a5", DesignFieldKind.Int32),
        new(7, "a6", DesignFieldKind.Int32),
    ]);

    /// <summary>
    /// Zero columns are left out when written and read back as 0, so a stored zero and a missing
    /// column look the same.
    /// </summary>
    public static readonly DesignTableSchema RowBattleParkourCoin = new("battle_parkour_coin",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "a1", DesignFieldKind.Int32),
        new(3, "a2", DesignFieldKind.Int32),
        new(4, "a3", DesignFieldKind.Int32),
        new(5, "a4", DesignFieldKind.Int32),
        new(6, "a5", DesignFieldKind.Int32),
        new(7, "a6", DesignFieldKind.Int32),
    ]);

    /// <summary>
    /// New columns go at the end as number 8; inserting one earlier would shift the numbers and
    /// misread existing data.
    /// </summary>
    public static readonly DesignTableSchema RowBattleParkourExp = new("battle_parkour_exp",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "a1", DesignFieldKind.Int32),
        new(3, "a2", DesignFieldKind.Int32),
        new(4, "a3", DesignFieldKind.Int32),
        new(5, "a4", DesignFieldKind.Int32),
        new(6, "a5", DesignFieldKind.Int32),
        new(7, "a6", DesignFieldKind.Int32),
    ]);

    /// <summary>
    /// If number were declared as Text, its varint would no longer match the expected wire type; it
    /// would land in the unknown fields and the property would read 0.
    /// </summary>
    public static readonly DesignTableSchema RowCoin = new("coin",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "number", DesignFieldKind.Int32),
        new(3, "name", DesignFieldKind.Text),
        new(4, "brief", DesignFieldKind.Text),
    ]);

    /// <summary>
    /// The second column shares the table's name; the two do not clash because lookups go by
    /// number.
    /// </summary>
    public static readonly DesignTableSchema RowExp = new("exp",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "exp", DesignFieldKind.Int32),
        new(3, "total_exp", DesignFieldKind.Int32),
        new(4, "lv_pic", DesignFieldKind.Text),
    ]);

    /// <summary>
    /// Used by the row class face_item in namespace face, not by the face_item table, whose schema
    /// comes next.
    /// </summary>
    public static readonly DesignTableSchema RowFace = new("face",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "type_id", DesignFieldKind.Int32),
        new(3, "src", DesignFieldKind.Int32),
        new(4, "brief", DesignFieldKind.Text),
        new(5, "name", DesignFieldKind.Text),
        new(6, "free", DesignFieldKind.Text),
        new(7, "cdkey", DesignFieldKind.Text),
    ]);

    /// <summary>
    /// Used by the row class face_item_item; its face column is a signed number, while brief and
    /// name sit one place earlier than in the face table.
    /// </summary>
    public static readonly DesignTableSchema RowFaceItem = new("face_item",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "face", DesignFieldKind.Int32),
        new(3, "brief", DesignFieldKind.Text),
        new(4, "name", DesignFieldKind.Text),
        new(5, "animation", DesignFieldKind.Text),
    ]);

    /// <summary>
    /// Text and number alternate as three pairs: 2 with 3, 4 with 5, 6 with 7. Either half of a
    /// pair may be absent from the bytes when it is empty or 0.
    /// </summary>
    public static readonly DesignTableSchema RowLevelReward = new("level_reward",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "type1", DesignFieldKind.Text),
        new(3, "id1", DesignFieldKind.Int32),
        new(4, "type2", DesignFieldKind.Text),
        new(5, "id2", DesignFieldKind.Int32),
        new(6, "type3", DesignFieldKind.Text),
        new(7, "id3", DesignFieldKind.Int32),
    ]);

    /// <summary>
    /// Signed and unsigned kinds share the varint wire type, so swapping them here raises no error;
    /// -1 would just be written in five bytes instead of ten.
    /// </summary>
    public static readonly DesignTableSchema RowLoginsign = new("loginsign",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "type_id", DesignFieldKind.Int32),
        new(3, "data", DesignFieldKind.Int32),
        new(4, "brief", DesignFieldKind.Text),
    ]);

    /// <summary>
    /// A row with id 5, an empty name and price 300 is five bytes: 08 05 for the id, nothing for
    /// the name, 18 AC 02 for the price.
    /// </summary>
    public static readonly DesignTableSchema RowMapBagNum = new("map_bag_num",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "name", DesignFieldKind.Text),
        new(3, "price", DesignFieldKind.UInt32),
    ]);

    /// <summary>
    /// The one table with a Float column: pos_x takes four bytes plus its tag whenever it is
    /// written, whatever its value.
    /// </summary>
    public static readonly DesignTableSchema RowPay = new("pay",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "name", DesignFieldKind.Text),
        new(3, "price", DesignFieldKind.UInt32),
        new(4, "brief", DesignFieldKind.Text),
        new(5, "amount", DesignFieldKind.UInt32),
        new(6, "pos_x", DesignFieldKind.Float),
        new(7, "amount_first", DesignFieldKind.UInt32),
    ]);

    /// <summary>
    /// Numbers here are unsigned, so the matching properties use GetUInt32 and cannot hold a
    /// negative value.
    /// </summary>
    public static readonly DesignTableSchema RowRank = new("rank",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "name", DesignFieldKind.Text),
        new(3, "beDetectedFix", DesignFieldKind.UInt32),
        new(4, "resname", DesignFieldKind.Text),
    ]);

    /// <summary>
    /// Field numbers from 16 up need a two-byte tag, so leg_right, neck and torso each cost one
    /// byte more than the columns before them.
    /// </summary>
    public static readonly DesignTableSchema RowSkins = new("skins",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "type", DesignFieldKind.Text),
        new(3, "bg", DesignFieldKind.Text),
        new(4, "brief", DesignFieldKind.Text),
        new(5, "arm_left", DesignFieldKind.Int32),
        new(6, "arm_right", DesignFieldKind.Int32),
        new(7, "elbow_left", DesignFieldKind.Int32),
        new(8, "elbow_right", DesignFieldKind.Int32),
        new(9, "hand_left", DesignFieldKind.Int32),
        new(10, "hand_right", DesignFieldKind.Int32),
        new(11, "head", DesignFieldKind.Int32),
        new(12, "hip", DesignFieldKind.Int32),
        new(13, "knee_left", DesignFieldKind.Int32),
        new(14, "knee_right", DesignFieldKind.Int32),
        new(15, "leg_left", DesignFieldKind.Int32),
        new(16, "leg_right", DesignFieldKind.Int32),
        new(17, "neck", DesignFieldKind.Int32),
        new(18, "torso", DesignFieldKind.Int32),
    ]);

    /// <summary>
    /// Twelve columns, all below number 16, so each tag is a single byte.
    /// </summary>
    public static readonly DesignTableSchema RowSkinshop = new("skinshop",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "name", DesignFieldKind.Text),
        new(3, "brief", DesignFieldKind.Text),
        new(4, "type_id", DesignFieldKind.Int32),
        new(5, "type_name", DesignFieldKind.Text),
        new(6, "expire", DesignFieldKind.Int32),
        new(7, "cost_coin", DesignFieldKind.Int32),
        new(8, "cost_diamond", DesignFieldKind.Int32),
        new(9, "cost_coin_off", DesignFieldKind.Int32),
        new(10, "cost_diamond_off", DesignFieldKind.Int32),
        new(11, "sold", DesignFieldKind.Int32),
        new(12, "output_mode", DesignFieldKind.Int32),
    ]);

    /// <summary>
    /// Here price is Text, unlike in pay: "0" is a non-empty string and gets written, whereas a
    /// numeric 0 would be left out.
    /// </summary>
    public static readonly DesignTableSchema RowStore = new("store",
    [
        new(1, "id", DesignFieldKind.UInt32),
        new(2, "type", DesignFieldKind.UInt32),
        new(3, "subtype", DesignFieldKind.UInt32),
        new(4, "name", DesignFieldKind.Text),
        new(5, "price", DesignFieldKind.Text),
        new(6, "relationID", DesignFieldKind.UInt32),
        new(7, "smallicon", DesignFieldKind.Text),
        new(8, "bigicon", DesignFieldKind.Text),
        new(9, "state", DesignFieldKind.UInt32),
        new(10, "content", DesignFieldKind.Text),
        new(11, "Sort", DesignFieldKind.UInt32),
    ]);

    /// <summary>Every table, in the order above.</summary>
    public static readonly IReadOnlyList<DesignTableSchema> All =
    [
        RowBattleCoin,
        RowBattleExp,
        RowBattleParkourCoin,
        RowBattleParkourExp,
        RowCoin,
        RowExp,
        RowFace,
        RowFaceItem,
        RowLevelReward,
        RowLoginsign,
        RowMapBagNum,
        RowPay,
        RowRank,
        RowSkins,
        RowSkinshop,
        RowStore,
    ];
}
