/*
 * Turns a whole design table into bytes and back, leaving the content of each row to DesignRow.
 * ParseFrom sorts fields into rows and a set of unknown fields; ToByteArray asks CalculateSize for
 * the exact length, then lets WriteTo fill it. Those two must therefore change together.
 */
using Google.Protobuf;

namespace Game.Shell.Tables;

/// <summary>
/// A design-data table record: its rows as length-delimited messages under field 1; other fields
/// are kept and written back unchanged.
/// </summary>
public abstract class DesignTable<TTable, TRow>
    where TTable : DesignTable<TTable, TRow>, new()
    where TRow : DesignRow, new()
{
    /// <summary>
    /// Stays null until a field other than a row is read.
    /// </summary>
    private UnknownFieldSet? unknown;

    protected List<TRow> Rows { get; } = new();

    /// <summary>Decodes one table from its bytes; malformed input throws <see cref="InvalidProtocolBufferException"/>.</summary>
    public static TTable ParseFrom(byte[] bytes)
    {
        var table = new TTable();
        var input = new CodedInputStream(bytes);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (tag == WireFormat.MakeTag(1, WireFormat.WireType.LengthDelimited))
            {
                var row = new TRow();
                // A stream over just this row's bytes makes MergeFrom's loop stop at the row's
                // end.
                row.MergeFrom(new CodedInputStream(input.ReadBytes().ToByteArray()));
                table.Rows.Add(row);
            }
            else
            {
                table.unknown = UnknownFieldSet.MergeFieldFrom(table.unknown, input);
            }
        }
        return table;
    }

    public byte[] ToByteArray()
    {
        var bytes = new byte[CalculateSize()];
        var output = new CodedOutputStream(bytes);
        WriteTo(output);
        output.CheckNoSpaceLeft();
        return bytes;
    }

    public void WriteTo(CodedOutputStream output)
    {
        foreach (var row in Rows)
        {
            output.WriteTag(1, WireFormat.WireType.LengthDelimited);
            output.WriteLength(row.CalculateSize());
            row.WriteTo(output);
        }
        // Unknown fields go after the rows, even if they were read between them.
        unknown?.WriteTo(output);
    }

    public int CalculateSize()
    {
        var size = 0;
        foreach (var row in Rows)
        {
            var rowSize = row.CalculateSize();
            // The 1 is the one-byte tag of field 1; a 200-byte row adds 1 + 2 + 200 = 203.
            size += 1 + CodedOutputStream.ComputeLengthSize(rowSize) + rowSize;
        }
        return size + (unknown?.CalculateSize() ?? 0);
    }
}
