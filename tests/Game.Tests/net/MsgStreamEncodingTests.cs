/*
 * Fixes the wire format of MsgStream byte by byte, so that a change which would break
 * communication with other peers fails here. Two tables compare single fields and factory headers
 * with literal hex, and the later tests send a message through Received and read it back. Values
 * carry no tags, so a reader has to ask for them in the order in which they were written. The test
 * kit supplies Hex, Body and Received, and the nested Greeting stands for objects that encode
 * themselves.
 */
using static Game.Tests.Net.MsgStreamTestKit;

namespace Game.Tests.Net;

public sealed class MsgStreamEncodingTests
{
    /// <summary>
    /// Numbers are little-endian. A short float is the value times 100, cut towards zero and stored
    /// in 16 bits: 1.239 gives 123 = 7B 00, and 400 gives 40000, which wraps to 40 9C. The product
    /// needs more than float precision, since 2.3f * 100 rounds to 230 in float but has to give
    /// 229. Vectors send y and z without x. Text is an int32 byte count that includes the closing
    /// zero, then UTF-8 bytes and that zero, so null and empty text look the same.
    /// </summary>
    public static TheoryData<string, Func<MsgStream, MsgStream>, string> Fields => new()
    {
        { "byte", m => m.WriteByte(255), "FF" },
        { "byte overload", m => m.Write((byte)7), "07" },
        { "bool true", m => m.WriteBool(true), "01" },
        { "bool false", m => m.Write(false), "00" },
        { "int16 -2", m => m.WriteInt16(-2), "FE FF" },
        { "int16 overload", m => m.Write((short)0x1234), "34 12" },
        { "int32 1", m => m.WriteInt32(1), "01 00 00 00" },
        { "int32 overload", m => m.Write(-2), "FE FF FF FF" },
        { "int64", m => m.WriteInt64(0x0102030405060708), "08 07 06 05 04 03 02 01" },
        { "int64 overload", m => m.Write(-1L), "FF FF FF FF FF FF FF FF" },
        { "float 1", m => m.WriteFloat(1f), "00 00 80 3F" },
        { "float overload", m => m.Write(-2f), "00 00 00 C0" },
        { "double 1", m => m.WriteDouble(1.0), "00 00 00 00 00 00 F0 3F" },
        { "double overload", m => m.Write(-2.0), "00 00 00 00 00 00 00 C0" },
        { "short float truncates", m => m.WriteShortFloat(1.239f), "7B 00" },
        { "short float negative", m => m.WriteShortFloat(-0.5f), "CE FF" },
        { "short float truncates negative towards zero", m => m.WriteShortFloat(-1.239f), "85 FF" },
        { "short float wraps", m => m.WriteShortFloat(400f), "40 9C" },
        { "short float of 2.3 lies below 230", m => m.WriteShortFloat(2.3f), "E5 00" },
        { "short float of 0.29 lies below 29", m => m.WriteShortFloat(0.29f), "1C 00" },
        { "vector keeps y and z", m => m.Write(new Vector3(1f, 2f, 3f)), "00 00 00 40 00 00 40 40" },
        { "vector from components", m => m.WriteVector3(1f, 2f, 3f), "00 00 00 40 00 00 40 40" },
        { "short vector keeps y and z", m => m.WriteShortVector3(new Vector3(9f, 1.5f, -2f)), "96 00 38 FF" },
        { "quaternion", m => m.Write(new Quaternion(1f, 0f, -2f, 0.5f)), "00 00 80 3F 00 00 00 00 00 00 00 C0 00 00 00 3F" },
        { "quaternion from components", m => m.WriteQuaternion(0f, 1f, 0f, 0f), "00 00 00 00 00 00 80 3F 00 00 00 00 00 00 00 00" },
        { "short quaternion", m => m.WriteShortQuaternion(new Quaternion(0.5f, -0.5f, 1f, 0f)), "32 00 CE FF 64 00 00 00" },
        { "text", m => m.Write("ab"), "03 00 00 00 61 62 00" },
        { "empty text", m => m.Write(""), "01 00 00 00 00" },
        { "missing text", m => m.Write((string?)null), "01 00 00 00 00" },
        { "text counts UTF-8 bytes", m => m.Write("é"), "03 00 00 00 C3 A9 00" },
        { "writes chain", m => m.WriteByte(1).WriteInt16(2).WriteBool(true), "01 02 00 01" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Each_field_has_its_exact_wire_bytes(string field, Func<MsgStream, MsgStream> write, string expected)
    {
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status);

        var returned = write(msg);

        // Each write returns the message itself, which is what makes chained calls possible.
        Assert.Same(msg, returned);
        // The rows list field bytes alone; the marker 01, type 07 and sub-type 1D (29) are put in
        // front here. The row name is passed as the failure message, because the delegate would
        // not identify the row.
        Assert.True(Hex("01 07 1D " + expected).AsSpan().SequenceEqual(msg.Body()), field);
    }

    /// <summary>
    /// A header is the marker 01 and the type, followed by a sub-type for CUSTOM_CMD alone:
    /// UPDATE_TRANSFORM drops the one it is given. A game logic code uses sub-type 02 and adds
    /// itself as an int16, so 4 becomes 04 00. For a self-encoding object the factory writes the
    /// marker, and the object supplies the rest.
    /// </summary>
    public static TheoryData<string, Func<MsgStream>, string> Headers => new()
    {
        { "custom command", () => MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status), "01 07 1D" },
        { "other type carries no sub-type", () => MsgStream.Create(MsgType.UPDATE_TRANSFORM, CustomMsgType.player_status), "01 09" },
        { "default sub-type", () => MsgStream.Create(MsgType.LUA_MSG), "01 F0" },
        { "game logic code", () => MsgStream.Create(MsgTypeGameLogic.spawn_weapon), "01 07 02 04 00" },
        { "self-encoding object", () => MsgStream.Create(new Greeting { Text = "hi", Count = 5 }), "01 07 0E 03 00 00 00 68 69 00 05 00" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Each_factory_writes_its_header(string factory, Func<MsgStream> create, string expected)
    {
        using var msg = create();

        Assert.True(Hex(expected).AsSpan().SequenceEqual(msg.Body()), factory);
    }

    [Fact]
    public void A_message_being_built_reports_only_its_type()
    {
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.vehicle_opt);

        Assert.Equal(MsgType.CUSTOM_CMD, msg.Type);
        // The sub-type is already in the buffer, but this property is filled in on receipt, so it
        // still reads none and IsCustomCmd is false.
        Assert.Equal(CustomMsgType.none, msg.CustomType);
        Assert.False(msg.IsCustomCmd);
        Assert.Same(msg, msg.MsgDataObject);
    }

    [Fact]
    public void Every_encoding_reads_back_what_was_written()
    {
        using var sent = MsgStream.Create(MsgTypeGameLogic.throw_weapon)
            .WriteByte(200)
            .WriteBool(true)
            .WriteInt16(-31000)
            .WriteInt32(int.MinValue)
            .WriteInt64(long.MaxValue)
            .WriteFloat(-1.5e-7f)
            .WriteDouble(Math.PI)
            .WriteShortFloat(-3.14159f)
            .Write("héllo wörld")
            .Write("")
            .Write(new Vector3(7f, -8.25f, 9.5f))
            .WriteShortVector3(new Vector3(1f, 2.5f, -3.75f))
            .Write(new Quaternion(0.1f, -0.2f, 0.3f, -0.4f))
            .WriteQuaternion(1f, 2f, 3f, 4f);

        using var got = sent.Received();

        Assert.Equal(MsgType.CUSTOM_CMD, got.Type);
        Assert.Equal(CustomMsgType._game_logic_root_, got.CustomType);
        Assert.True(got.IsCustomCmd);
        // The game logic code is not consumed with the header; it is the first value a reader has
        // to take.
        Assert.Equal((short)MsgTypeGameLogic.throw_weapon, got.Short());
        Assert.Equal(200, got.Byte());
        Assert.True(got.Bool());
        Assert.Equal(-31000, got.Short());
        Assert.Equal(int.MinValue, got.Int());
        Assert.Equal(long.MaxValue, got.Long());
        Assert.Equal(-1.5e-7f, got.Float());
        Assert.Equal(Math.PI, got.Double());
        // -3.14159 is sent as -314, so two decimals survive.
        Assert.Equal(-3.14f, got.ShortFloat());
        Assert.Equal("héllo wörld", got.String());
        Assert.Equal("", got.String());
        // The x component was not sent and comes back as 0, whatever the sender had.
        Assert.Equal(new Vector3(0f, -8.25f, 9.5f), got.Vector3());
        Assert.Equal(new Vector3(0f, 2.5f, -3.75f), got.ShortVector3());
        Assert.Equal(new Quaternion(0.1f, -0.2f, 0.3f, -0.4f), got.Quaternion());
        // Rotation reads the same four floats as Quaternion, here written from separate
        // components.
        Assert.Equal(new Quaternion(1f, 2f, 3f, 4f), got.Rotation());
        // No byte is left over, so the reads together took exactly as much as the writes produced.
        Assert.False(got.stream.Readable(1));
    }

    [Fact]
    public void Position_is_the_vector_encoding()
    {
        using var got = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).Write(new Vector3(1f, 2f, 3f)).Received();

        // Position takes the same two floats as Vector3, so x is 0 here as well.
        Assert.Equal(new Vector3(0f, 2f, 3f), got.Position());
    }

    [Fact]
    public void A_self_encoding_object_decodes_from_the_read_position()
    {
        using var got = MsgStream.Create(new Greeting { Text = "salut", Count = -7 }).Received();

        Assert.Equal(MsgType.CUSTOM_CMD, got.Type);
        Assert.Equal(CustomMsgType.lua_msg, got.CustomType);
        // Type and sub-type have been consumed by now, so decoding starts at the text; the Count
        // check shows that the second decoding step runs too.
        var greeting = got.Decode<Greeting>();
        Assert.Equal("salut", greeting.Text);
        Assert.Equal(-7, greeting.Count);
    }

    [Fact]
    public void Values_of_other_kinds_cannot_be_written()
    {
        using var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping);

        // An argument of static type object selects the general overload, which rejects the value
        // at run time.
        var error = Assert.Throws<NotSupportedException>(() => msg.Write(new object()));

        Assert.Equal("you can not write data whic was none-suprot", error.Message);
        // Still the three header bytes: the refusal comes before anything is written.
        Assert.Equal(3, msg.stream.Length);
    }

    [Fact]
    public void The_code_tables_are_complete_and_unambiguous()
    {
        // GetValues returns one item per name, and Distinct merges names that share a number, so a
        // reused code lowers the count. Adding a code to one of these enums means raising its
        // number here.
        Assert.Equal(52, Enum.GetValues<MsgType>().Distinct().Count());
        Assert.Equal(49, Enum.GetValues<CustomMsgType>().Distinct().Count());
        Assert.Equal(10, Enum.GetValues<MsgTypeGameLogic>().Distinct().Count());
    }

    /// <summary>Writes its own sub-type (the factory writes only the marker) and two fields in two steps.</summary>
    private sealed class Greeting : CustomMsgObject
    {
        public string Text = "";
        public short Count;

        /// <summary>
        /// Writes type and sub-type itself, since the factory has put down the marker alone.
        /// Without these two bytes the receiver would take the text length for a header.
        /// </summary>
        public void Encode(MsgStream stream) =>
            stream.WriteByte((byte)MsgType.CUSTOM_CMD).WriteByte((byte)CustomMsgType.lua_msg).Write(Text);

        /// <summary>
        /// Second step, placed after the text; for Count = 5 it appends 05 00.
        /// </summary>
        public void CustomEncode(MsgStream stream) => stream.WriteInt16(Count);

        /// <summary>
        /// Reads the text without the two bytes that Encode wrote before it, because the receiver
        /// has already taken them as the header.
        /// </summary>
        public void Decode(MsgStream stream) => Text = stream.String();

        /// <summary>
        /// Has to run after Decode, mirroring the order of the writes.
        /// </summary>
        public void CustomDecode(MsgStream stream) => Count = stream.Short();
    }
}
