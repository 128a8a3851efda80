using Google.Protobuf;

namespace Game.Shell.Tables;

/// <summary>
/// One row of a design-data table, read and written by its schema: field 1 (the id) is always
/// written, every other field only when it differs from its default (0, 0.0 or empty text), and
/// fields the schema does not know are kept and written back unchanged.
/// </summary>
public abstract class DesignRow
{
    // Numbers (and float bits) and texts by field number - 1; only one of the two is used per field.
    private readonly ulong[] numbers;
    private readonly string[] texts;
    private UnknownFieldSet? unknown;

    protected DesignRow(DesignTableSchema schema)
    {
        Schema = schema;
        numbers = new ulong[schema.Fields.Count];
        texts = new string[schema.Fields.Count];
        Array.Fill(texts, "");
    }

    public DesignTableSchema Schema { get; }

    /// <summary>Whether fields the schema does not define were read and are kept.</summary>
    public bool HasUnknownFields => unknown != null && unknown.CalculateSize() > 0;

    protected uint GetUInt32(int number) => (uint)numbers[number - 1];

    protected int GetInt32(int number) => (int)numbers[number - 1];

    protected float GetFloat(int number) => BitConverter.UInt32BitsToSingle((uint)numbers[number - 1]);

    protected string GetText(int number) => texts[number - 1];

    protected void Set(int number, uint value) => numbers[number - 1] = value;

    protected void Set(int number, int value) => numbers[number - 1] = (uint)value;

    protected void Set(int number, float value) => numbers[number - 1] = BitConverter.SingleToUInt32Bits(value);

    protected void Set(int number, string value) => texts[number - 1] = value ?? "";

    /// <summary>Reads the row's fields from a whole row message; later fields overwrite earlier ones.</summary>
    public void MergeFrom(CodedInputStream input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var number = WireFormat.GetTagFieldNumber(tag);
            var field = Schema.Find(number);
            if (field is { } known && WireFormat.GetTagWireType(tag) == WireTypeOf(known.Kind))
            {
                ReadField(known, input);
            }
            else
            {
                // Unknown numbers, and known numbers in an unexpected encoding, are kept as they came.
                unknown = UnknownFieldSet.MergeFieldFrom(unknown, input);
            }
        }
    }

    public void WriteTo(CodedOutputStream output)
    {
        foreach (var field in Schema.Fields)
        {
            var i = field.Number - 1;
            if (field.Number != 1 && IsDefault(field, i)) continue;
            output.WriteTag(field.Number, WireTypeOf(field.Kind));
            switch (field.Kind)
            {
                case DesignFieldKind.UInt32: output.WriteUInt32((uint)numbers[i]); break;
                case DesignFieldKind.Int32: output.WriteInt32((int)numbers[i]); break;
                case DesignFieldKind.Float: output.WriteFloat(BitConverter.UInt32BitsToSingle((uint)numbers[i])); break;
                case DesignFieldKind.Text: output.WriteString(texts[i]); break;
            }
        }
        unknown?.WriteTo(output);
    }

    public int CalculateSize()
    {
        var size = 0;
        foreach (var field in Schema.Fields)
        {
            var i = field.Number - 1;
            if (field.Number != 1 && IsDefault(field, i)) continue;
            size += CodedOutputStream.ComputeTagSize(field.Number) + field.Kind switch
            {
                DesignFieldKind.UInt32 => CodedOutputStream.ComputeUInt32Size((uint)numbers[i]),
                DesignFieldKind.Int32 => CodedOutputStream.ComputeInt32Size((int)numbers[i]),
                DesignFieldKind.Float => CodedOutputStream.ComputeFloatSize(0f),
                _ => CodedOutputStream.ComputeStringSize(texts[i]),
            };
        }
        return size + (unknown?.CalculateSize() ?? 0);
    }

    private void ReadField(DesignField field, CodedInputStream input)
    {
        var i = field.Number - 1;
        switch (field.Kind)
        {
            case DesignFieldKind.UInt32: numbers[i] = input.ReadUInt32(); break;
            case DesignFieldKind.Int32: numbers[i] = (uint)input.ReadInt32(); break;
            case DesignFieldKind.Float: numbers[i] = BitConverter.SingleToUInt32Bits(input.ReadFloat()); break;
            case DesignFieldKind.Text: texts[i] = input.ReadString(); break;
        }
    }

    // A float is at its default only at +0.0: -0.0 has other bits and is written.
    private bool IsDefault(DesignField field, int i) =>
        field.Kind == DesignFieldKind.Text ? texts[i].Length == 0 : numbers[i] == 0;

    private static WireFormat.WireType WireTypeOf(DesignFieldKind kind) => kind switch
    {
        DesignFieldKind.Text => WireFormat.WireType.LengthDelimited,
        DesignFieldKind.Float => WireFormat.WireType.Fixed32,
        _ => WireFormat.WireType.Varint,
    };
}
