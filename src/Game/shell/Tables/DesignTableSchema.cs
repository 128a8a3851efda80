namespace Game.Shell.Tables;

/// <summary>The row layout of one design-data table: field numbers run 1, 2, 3 ... with field 1 the id.</summary>
public sealed class DesignTableSchema
{
    private readonly DesignField[] fields;

    public DesignTableSchema(string table, DesignField[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            if (fields[i].Number != i + 1) throw new ArgumentException($"Field {fields[i].Name} of {table} is out of order.");
        }
        if (fields.Length == 0 || fields[0].Kind != DesignFieldKind.UInt32) throw new ArgumentException($"{table} rows start with an unsigned id.");
        Table = table;
        this.fields = fields;
    }

    /// <summary>The table's name, also its namespace and the name of its list of rows.</summary>
    public string Table { get; }

    public IReadOnlyList<DesignField> Fields => fields;

    /// <summary>The field with this number, or none when the row does not define it.</summary>
    public DesignField? Find(int number) => number >= 1 && number <= fields.Length ? fields[number - 1] : null;
}
