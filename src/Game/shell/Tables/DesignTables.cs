// The design-data tables: one namespace per table, a table record `tb` and its row record.
// Each is a thin set of properties over the shared row codec and the schemas in DesignTableSchemas.
using Game.Shell.Tables;

#pragma warning disable CS8981 // the data model's own lower-case names

namespace battle_coin
{
    /// <summary>The battle_coin table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, battle_coin_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<battle_coin_item> battle_coin => Rows;
    }

    /// <summary>One row of the battle_coin table.</summary>
    public sealed class battle_coin_item : DesignRow
    {
        public battle_coin_item()
            : base(DesignTableSchemas.RowBattleCoin)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int a1
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public int a2
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public int a3
        {
            get => GetInt32(4);
            set => Set(4, value);
        }

        public int a4
        {
            get => GetInt32(5);
            set => Set(5, value);
        }

        public int a5
        {
            get => GetInt32(6);
            set => Set(6, value);
        }

        public int a6
        {
            get => GetInt32(7);
            set => Set(7, value);
        }
    }
}

namespace battle_exp
{
    /// <summary>The battle_exp table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, battle_exp_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<battle_exp_item> battle_exp => Rows;
    }

    /// <summary>One row of the battle_exp table.</summary>
    public sealed class battle_exp_item : DesignRow
    {
        public battle_exp_item()
            : base(DesignTableSchemas.RowBattleExp)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int a1
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public int a2
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public int a3
        {
            get => GetInt32(4);
            set => Set(4, value);
        }

        public int a4
        {
            get => GetInt32(5);
            set => Set(5, value);
        }

        public int a5
        {
            get => GetInt32(6);
            set => Set(6, value);
        }

        public int a6
        {
            get => GetInt32(7);
            set => Set(7, value);
        }
    }
}

namespace battle_parkour_coin
{
    /// <summary>The battle_parkour_coin table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, battle_parkour_coin_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<battle_parkour_coin_item> battle_parkour_coin => Rows;
    }

    /// <summary>One row of the battle_parkour_coin table.</summary>
    public sealed class battle_parkour_coin_item : DesignRow
    {
        public battle_parkour_coin_item()
            : base(DesignTableSchemas.RowBattleParkourCoin)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int a1
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public int a2
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public int a3
        {
            get => GetInt32(4);
            set => Set(4, value);
        }

        public int a4
        {
            get => GetInt32(5);
            set => Set(5, value);
        }

        public int a5
        {
            get => GetInt32(6);
            set => Set(6, value);
        }

        public int a6
        {
            get => GetInt32(7);
            set => Set(7, value);
        }
    }
}

namespace battle_parkour_exp
{
    /// <summary>The battle_parkour_exp table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, battle_parkour_exp_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<battle_parkour_exp_item> battle_parkour_exp => Rows;
    }

    /// <summary>One row of the battle_parkour_exp table.</summary>
    public sealed class battle_parkour_exp_item : DesignRow
    {
        public battle_parkour_exp_item()
            : base(DesignTableSchemas.RowBattleParkourExp)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int a1
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public int a2
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public int a3
        {
            get => GetInt32(4);
            set => Set(4, value);
        }

        public int a4
        {
            get => GetInt32(5);
            set => Set(5, value);
        }

        public int a5
        {
            get => GetInt32(6);
            set => Set(6, value);
        }

        public int a6
        {
            get => GetInt32(7);
            set => Set(7, value);
        }
    }
}

namespace coin
{
    /// <summary>The coin table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, coin_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<coin_item> coin => Rows;
    }

    /// <summary>One row of the coin table.</summary>
    public sealed class coin_item : DesignRow
    {
        public coin_item()
            : base(DesignTableSchemas.RowCoin)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int number
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public string name
        {
            get => GetText(3);
            set => Set(3, value);
        }

        public string brief
        {
            get => GetText(4);
            set => Set(4, value);
        }
    }
}

namespace exp
{
    /// <summary>The exp table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, exp_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<exp_item> exp => Rows;
    }

    /// <summary>One row of the exp table.</summary>
    public sealed class exp_item : DesignRow
    {
        public exp_item()
            : base(DesignTableSchemas.RowExp)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int exp
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public int total_exp
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public string lv_pic
        {
            get => GetText(4);
            set => Set(4, value);
        }
    }
}

namespace face
{
    /// <summary>The face table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, face_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<face_item> face => Rows;
    }

    /// <summary>One row of the face table.</summary>
    public sealed class face_item : DesignRow
    {
        public face_item()
            : base(DesignTableSchemas.RowFace)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int type_id
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public int src
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public string brief
        {
            get => GetText(4);
            set => Set(4, value);
        }

        public string name
        {
            get => GetText(5);
            set => Set(5, value);
        }

        public string free
        {
            get => GetText(6);
            set => Set(6, value);
        }

        public string cdkey
        {
            get => GetText(7);
            set => Set(7, value);
        }
    }
}

namespace face_item
{
    /// <summary>The face_item table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, face_item_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<face_item_item> face_item => Rows;
    }

    /// <summary>One row of the face_item table.</summary>
    public sealed class face_item_item : DesignRow
    {
        public face_item_item()
            : base(DesignTableSchemas.RowFaceItem)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int face
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public string brief
        {
            get => GetText(3);
            set => Set(3, value);
        }

        public string name
        {
            get => GetText(4);
            set => Set(4, value);
        }

        public string animation
        {
            get => GetText(5);
            set => Set(5, value);
        }
    }
}

namespace level_reward
{
    /// <summary>The level_reward table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, level_reward_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<level_reward_item> level_reward => Rows;
    }

    /// <summary>One row of the level_reward table.</summary>
    public sealed class level_reward_item : DesignRow
    {
        public level_reward_item()
            : base(DesignTableSchemas.RowLevelReward)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public string type1
        {
            get => GetText(2);
            set => Set(2, value);
        }

        public int id1
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public string type2
        {
            get => GetText(4);
            set => Set(4, value);
        }

        public int id2
        {
            get => GetInt32(5);
            set => Set(5, value);
        }

        public string type3
        {
            get => GetText(6);
            set => Set(6, value);
        }

        public int id3
        {
            get => GetInt32(7);
            set => Set(7, value);
        }
    }
}

namespace loginsign
{
    /// <summary>The loginsign table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, loginsign_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<loginsign_item> loginsign => Rows;
    }

    /// <summary>One row of the loginsign table.</summary>
    public sealed class loginsign_item : DesignRow
    {
        public loginsign_item()
            : base(DesignTableSchemas.RowLoginsign)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public int type_id
        {
            get => GetInt32(2);
            set => Set(2, value);
        }

        public int data
        {
            get => GetInt32(3);
            set => Set(3, value);
        }

        public string brief
        {
            get => GetText(4);
            set => Set(4, value);
        }
    }
}

namespace map_bag_num
{
    /// <summary>The map_bag_num table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, map_bag_num_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<map_bag_num_item> map_bag_num => Rows;
    }

    /// <summary>One row of the map_bag_num table.</summary>
    public sealed class map_bag_num_item : DesignRow
    {
        public map_bag_num_item()
            : base(DesignTableSchemas.RowMapBagNum)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public string name
        {
            get => GetText(2);
            set => Set(2, value);
        }

        public uint price
        {
            get => GetUInt32(3);
            set => Set(3, value);
        }
    }
}

namespace pay
{
    /// <summary>The pay table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, pay_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<pay_item> pay => Rows;
    }

    /// <summary>One row of the pay table.</summary>
    public sealed class pay_item : DesignRow
    {
        public pay_item()
            : base(DesignTableSchemas.RowPay)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public string name
        {
            get => GetText(2);
            set => Set(2, value);
        }

        public uint price
        {
            get => GetUInt32(3);
            set => Set(3, value);
        }

        public string brief
        {
            get => GetText(4);
            set => Set(4, value);
        }

        public uint amount
        {
            get => GetUInt32(5);
            set => Set(5, value);
        }

        public float pos_x
        {
            get => GetFloat(6);
            set => Set(6, value);
        }

        public uint amount_first
        {
            get => GetUInt32(7);
            set => Set(7, value);
        }
    }
}

namespace rank
{
    /// <summary>The rank table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, rank_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<rank_item> rank => Rows;
    }

    /// <summary>One row of the rank table.</summary>
    public sealed class rank_item : DesignRow
    {
        public rank_item()
            : base(DesignTableSchemas.RowRank)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public string name
        {
            get => GetText(2);
            set => Set(2, value);
        }

        public uint beDetectedFix
        {
            get => GetUInt32(3);
            set => Set(3, value);
        }

        public string resname
        {
            get => GetText(4);
            set => Set(4, value);
        }
    }
}

namespace skins
{
    /// <summary>The skins table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, skins_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<skins_item> skins => Rows;
    }

    /// <summary>One row of the skins table.</summary>
    public sealed class skins_item : DesignRow
    {
        public skins_item()
            : base(DesignTableSchemas.RowSkins)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public string @type
        {
            get => GetText(2);
            set => Set(2, value);
        }

        public string bg
        {
            get => GetText(3);
            set => Set(3, value);
        }

        public string brief
        {
            get => GetText(4);
            set => Set(4, value);
        }

        public int arm_left
        {
            get => GetInt32(5);
            set => Set(5, value);
        }

        public int arm_right
        {
            get => GetInt32(6);
            set => Set(6, value);
        }

        public int elbow_left
        {
            get => GetInt32(7);
            set => Set(7, value);
        }

        public int elbow_right
        {
            get => GetInt32(8);
            set => Set(8, value);
        }

        public int hand_left
        {
            get => GetInt32(9);
            set => Set(9, value);
        }

        public int hand_right
        {
            get => GetInt32(10);
            set => Set(10, value);
        }

        public int head
        {
            get => GetInt32(11);
            set => Set(11, value);
        }

        public int hip
        {
            get => GetInt32(12);
            set => Set(12, value);
        }

        public int knee_left
        {
            get => GetInt32(13);
            set => Set(13, value);
        }

        public int knee_right
        {
            get => GetInt32(14);
            set => Set(14, value);
        }

        public int leg_left
        {
            get => GetInt32(15);
            set => Set(15, value);
        }

        public int leg_right
        {
            get => GetInt32(16);
            set => Set(16, value);
        }

        public int neck
        {
            get => GetInt32(17);
            set => Set(17, value);
        }

        public int torso
        {
            get => GetInt32(18);
            set => Set(18, value);
        }
    }
}

namespace skinshop
{
    /// <summary>The skinshop table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, skinshop_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<skinshop_item> skinshop => Rows;
    }

    /// <summary>One row of the skinshop table.</summary>
    public sealed class skinshop_item : DesignRow
    {
        public skinshop_item()
            : base(DesignTableSchemas.RowSkinshop)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public string name
        {
            get => GetText(2);
            set => Set(2, value);
        }

        public string brief
        {
            get => GetText(3);
            set => Set(3, value);
        }

        public int type_id
        {
            get => GetInt32(4);
            set => Set(4, value);
        }

        public string type_name
        {
            get => GetText(5);
            set => Set(5, value);
        }

        public int expire
        {
            get => GetInt32(6);
            set => Set(6, value);
        }

        public int cost_coin
        {
            get => GetInt32(7);
            set => Set(7, value);
        }

        public int cost_diamond
        {
            get => GetInt32(8);
            set => Set(8, value);
        }

        public int cost_coin_off
        {
            get => GetInt32(9);
            set => Set(9, value);
        }

        public int cost_diamond_off
        {
            get => GetInt32(10);
            set => Set(10, value);
        }

        public int sold
        {
            get => GetInt32(11);
            set => Set(11, value);
        }

        public int output_mode
        {
            get => GetInt32(12);
            set => Set(12, value);
        }
    }
}

namespace store
{
    /// <summary>The store table: its rows under field 1.</summary>
    public sealed class tb : DesignTable<tb, store_item>
    {
        /// <summary>The rows, in the order they were read or added.</summary>
        public List<store_item> store => Rows;
    }

    /// <summary>One row of the store table.</summary>
    public sealed class store_item : DesignRow
    {
        public store_item()
            : base(DesignTableSchemas.RowStore)
        {
        }

        public uint id
        {
            get => GetUInt32(1);
            set => Set(1, value);
        }

        public uint @type
        {
            get => GetUInt32(2);
            set => Set(2, value);
        }

        public uint subtype
        {
            get => GetUInt32(3);
            set => Set(3, value);
        }

        public string name
        {
            get => GetText(4);
            set => Set(4, value);
        }

        public string price
        {
            get => GetText(5);
            set => Set(5, value);
        }

        public uint relationID
        {
            get => GetUInt32(6);
            set => Set(6, value);
        }

        public string smallicon
        {
            get => GetText(7);
            set => Set(7, value);
        }

        public string bigicon
        {
            get => GetText(8);
            set => Set(8, value);
        }

        public uint state
        {
            get => GetUInt32(9);
            set => Set(9, value);
        }

        public string content
        {
            get => GetText(10);
            set => Set(10, value);
        }

        public uint Sort
        {
            get => GetUInt32(11);
            set => Set(11, value);
        }
    }
}
