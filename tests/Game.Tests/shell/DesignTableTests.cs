/*
 * Checks the reading and writing of the design tables, protobuf messages that hold their rows in
 * field 1. The theories run once per schema and reach each table by reflection: the class
 * "<table>.tb", its static ParseFrom and the property named after the table. Input bytes come from
 * RawWriter, an encoder separate from the tested one, and are compared in hex with what the table
 * writes back. The facts use battle_coin, pay and store directly to pin down defaults, encodings
 * and the treatment of odd or broken input.
 */
using System.Reflection;
using System.Text;
using Game.Shell.Tables;
using Google.Protobuf;

namespace Game.Tests.Shell;

public sealed class DesignTableTests
{
    /// <summary>
    /// Passes names rather than schemas, so each case is a plain string in the test list; a table
    /// added to DesignTableSchemas.All is covered without a change here.
    /// </summary>
    public static TheoryData<string> Tables()
    {
        var data = new TheoryData<string>();
        foreach (var schema in DesignTableSchemas.All) data.Add(schema.Table);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryFieldAndAnUnknownOneSurviveAReadAndAWrite(string table)
    {
        var schema = DesignTableSchemas.All.Single(s => s.Table == table);
        // A row with every field away from its default, then a field number the row does not define.
        var row = new RawWriter();
        // Fields go out in schema order with the unknown one last. The hex comparison at the end
        // therefore also demands that order from the codec.
        foreach (var field in schema.Fields) row.Field(field.Number, field.Kind, SampleOf(field));
        // The number must lie beyond the row's own fields: six fields give 11. Numbering with wide
        // gaps could make it collide with a real field.
        row.Varint(schema.Fields.Count + 5, 99);
        // Field 7 is unknown to the table itself, so unknown data is tested at the outer level as
        // well as inside the row.
        var tableBytes = new RawWriter().Bytes(1, row.ToArray()).Bytes(7, [1, 2, 3]).ToArray();

        var decoded = Parse(table, tableBytes);
        var rows = RowsOf(decoded, table);
        Assert.Single(rows);
        foreach (var field in schema.Fields)
        {
            Assert.Equal(SampleOf(field), rows[0].GetType().GetProperty(field.Name)!.GetValue(rows[0]));
        }
        Assert.Equal(Convert.ToHexString(tableBytes), Convert.ToHexString(Write(decoded)));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void AnEmptyInputHasNoRowsAndAnIdOnlyRowHasEveryOtherFieldAtItsDefault(string table)
    {
        Assert.Empty(RowsOf(Parse(table, []), table));

        // The bytes are 0A 02 08 2A: a row of two bytes holding field 1 with the value 42.
        var idOnly = new RawWriter().Bytes(1, new RawWriter().Varint(1, 42).ToArray()).ToArray();
        var row = RowsOf(Parse(table, idOnly), table).Single();
        // DeclaredOnly leaves out properties inherited from a base class, which are not columns of
        // the table.
        foreach (var property in row.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            // The values are boxed, so the type must match too: 42u and not 42. A missing text
            // must read as "" and not null; other types are compared with their zero value.
            object expected = property.Name == "id" ? 42u : property.PropertyType == typeof(string) ? "" : Activator.CreateInstance(property.PropertyType)!;
            Assert.Equal(expected, property.GetValue(row));
        }
    }

    [Fact]
    public void DefaultsAreLeftOutButTheIdIsAlwaysWritten()
    {
        var table = new battle_coin.tb();
        table.battle_coin.Add(new battle_coin.battle_coin_item());
        // Setting a3 to 0 by hand counts the same as not setting it: the row is only 08 05 for the
        // id and 28 07 for a4.
        table.battle_coin.Add(new battle_coin.battle_coin_item { id = 5, a3 = 0, a4 = 7 });
        table.battle_coin.Add(new battle_coin.battle_coin_item { id = 6, a1 = -1 });

        // Rows: {id 0}, {id 5, field 5 = 7}, {id 6, field 2 = -1 as a ten-byte plain varint, never zigzag}.
        Assert.Equal("0A020800" + "0A0408052807" + "0A0D0806" + "10FFFFFFFFFFFFFFFFFF01", Convert.ToHexString(table.ToByteArray()));
    }

    [Fact]
    public void TextsAreUtf8AndTheFloatIsFixed32()
    {
        var table = new pay.tb();
        // The row length 0F is 15: two bytes for the id, eight for the name (key, length and six
        // of UTF-8) and five for the float.
        table.pay.Add(new pay.pay_item { id = 1, name = "金币", pos_x = 1.5f });
        // name is field 2 (length-delimited UTF-8), pos_x field 6 (fixed 32-bit, little-endian).
        Assert.Equal("0A0F" + "0801" + "1206E98791E5B881" + "350000C03F", Convert.ToHexString(table.ToByteArray()));
        Assert.Equal(1.5f, pay.tb.ParseFrom(table.ToByteArray()).pay[0].pos_x);
    }

    [Fact]
    public void AKnownFieldInAnotherEncodingIsKeptAsUnknownAndTruncatedInputIsRejected()
    {
        // store's field 5 (price) is a text; here it comes as a varint and must survive unchanged.
        var row = new RawWriter().Varint(1, 3).Varint(5, 250).ToArray();
        var bytes = new RawWriter().Bytes(1, row).ToArray();
        var decoded = store.tb.ParseFrom(bytes);
        Assert.Equal("", decoded.store[0].price);
        Assert.Equal(Convert.ToHexString(bytes), Convert.ToHexString(decoded.ToByteArray()));

        // Without its last byte the row is one shorter than its length prefix says. ParseFrom is
        // called directly because reflection would wrap the exception in another type.
        Assert.Throws<InvalidProtocolBufferException>(() => store.tb.ParseFrom(bytes[..^1]));
    }

    /// <summary>
    /// Values are non-zero and differ between fields of one kind, so a dropped or swapped field
    /// shows. Int32 covers both signs: field 2 gives -2, field 3 gives 900. A quarter is exact in
    /// binary, so floats compare equal.
    /// </summary>
    private static object SampleOf(DesignField field) => field.Kind switch
    {
        DesignFieldKind.UInt32 => (uint)(1000 + field.Number),
        DesignFieldKind.Int32 => field.Number % 2 == 0 ? -field.Number : field.Number * 300,
        DesignFieldKind.Float => field.Number + 0.25f,
        _ => "字段 " + field.Name,
    };

    private static Type TableType(string table) => typeof(DesignRow).Assembly.GetType(table + ".tb")!;

    private static object Parse(string table, byte[] bytes)
    {
        // FlattenHierarchy is needed to find a public static method that is inherited from a base
        // class; reflection leaves those out otherwise.
        var parse = TableType(table).GetMethod("ParseFrom", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!;
        return parse.Invoke(null, [bytes])!;
    }

    /// <summary>
    /// Each table has its own row type, so the rows are cast to object and read by property name.
    /// </summary>
    private static IList<object> RowsOf(object table, string name) =>
        ((System.Collections.IEnumerable)table.GetType().GetProperty(name)!.GetValue(table)!).Cast<object>().ToList();

    private static byte[] Write(object table) => (byte[])table.GetType().GetMethod("ToByteArray")!.Invoke(table, null)!;

    /// <summary>A protobuf writer of the test's own, so a fault shared with the codec cannot hide.</summary>
    private sealed class RawWriter
    {
        private readonly List<byte> bytes = new();

        public RawWriter Varint(int number, ulong value)
        {
            Key(number, 0);
            Raw(value);
            return this;
        }

        public RawWriter Bytes(int number, byte[] value)
        {
            Key(number, 2);
            Raw((ulong)value.Length);
            bytes.AddRange(value);
            return this;
        }

        /// <summary>
        /// The value must be boxed as exactly the type of its kind, since unboxing does not
        /// convert: a boxed int under UInt32 would throw.
        /// </summary>
        public RawWriter Field(int number, DesignFieldKind kind, object value)
        {
            switch (kind)
            {
                case DesignFieldKind.UInt32: return Varint(number, (uint)value);
                // Going through long extends the sign, so -1 becomes 64 set bits and takes ten
                // bytes, as protobuf's int32 requires.
                case DesignFieldKind.Int32: return Varint(number, unchecked((ulong)(long)(int)value));
                case DesignFieldKind.Text: return Bytes(number, Encoding.UTF8.GetBytes((string)value));
                default:
                    Key(number, 5);
                    bytes.AddRange(BitConverter.GetBytes((float)value));
                    return this;
            }
        }

        public byte[] ToArray() => bytes.ToArray();

        /// <summary>
        /// Field number and wire type share one varint: field 1 with type 2 gives 0A, field 6 with
        /// type 5 gives 35.
        /// </summary>
        private void Key(int number, int wireType) => Raw((ulong)((number << 3) | wireType));

        /// <summary>
        /// Writes seven bits at a time, lowest first, with the top bit set while more follow: 250
        /// becomes FA 01. Zero skips the loop and still writes one byte.
        /// </summary>
        private void Raw(ulong value)
        {
            while (value >= 0x80)
            {
                bytes.Add((byte)(value | 0x80));
                value >>= 7;
            }
            bytes.Add((byte)value);
        }
    }
}
