namespace Client.Foundation;

/// <summary>
/// An array fresh from the parser whose elements are objects of one shape (the rows of a list), kept by column:
/// the shape once, and for each member one array of its values down the rows, whole numbers as bare 64-bit integers.
/// A list of many rows so holds a few large arrays instead of an array of slots and a box per number for each row,
/// which is what the collector would otherwise walk over and over while a large text is parsed and kept. The first
/// use of the array other than writing it back turns the table into the compact elements it stands for.
/// </summary>
internal sealed class JsonTable
{
    /// <summary>Lists with fewer rows than this stay compact elements: a table pays off only over many rows.</summary>
    public const int MinRows = 8;

    public JsonTable(JsonShape shape, JsonColumn[] columns, int rows)
    {
        Shape = shape;
        Columns = columns;
        Rows = rows;
    }

    public JsonShape Shape { get; }

    /// <summary>The values of each member, by the order of the shape's names.</summary>
    public JsonColumn[] Columns { get; }

    public int Rows { get; }

    /// <summary>The member slots of one row, as the parser makes them for an object: the shape, then the values.</summary>
    public object?[] RowSlots(int row)
    {
        var slots = new object?[Columns.Length + 1];
        slots[0] = Shape;
        for (var i = 0; i < Columns.Length; i++)
        {
            slots[i + 1] = Columns[i].Value(row);
        }

        return slots;
    }

    /// <summary>The compact elements the table stands for: the member slots of each row.</summary>
    public object?[] ToElements()
    {
        var elements = new object?[Rows];
        for (var row = 0; row < Rows; row++)
        {
            elements[row] = RowSlots(row);
        }

        return elements;
    }
}

/// <summary>
/// The values of one member down the rows of a <see cref="JsonTable"/>, in chunks of a fixed number of rows (small
/// arrays, which neither grow by copying nor land among the large objects): bare integers, or compact values.
/// </summary>
internal sealed class JsonColumn(long[][]? integers, object?[][]? values)
{
    /// <summary>The rows of a chunk, a power of two: a row's chunk and place are its index shifted and masked.</summary>
    public const int ChunkRows = 1024;

    public const int ChunkShift = 10;

    /// <summary>The values when every one is a whole number, else null.</summary>
    public long[][]? Integers { get; } = integers;

    /// <summary>The compact values when they are not all whole numbers, else null.</summary>
    public object?[][]? Values { get; } = values;

    /// <summary>The compact value of a row, a whole number boxed as the parser boxes it.</summary>
    public object? Value(int row) => Integers != null
        ? JsonParseScratch.BoxInteger(Integers[row >> ChunkShift][row & (ChunkRows - 1)])
        : Values![row >> ChunkShift][row & (ChunkRows - 1)];
}

/// <summary>
/// Gathers the rows of one array being parsed while they are objects of one shape: each member's values go into the
/// chunks of its column (bare integers while every value is one), so a row leaves no array of slots behind.
/// </summary>
internal sealed class JsonTableBuilder
{
    private readonly List<long[]>?[] _integers;
    private readonly List<object?[]>?[] _values;
    private int _rows;

    /// <summary>A table of rows of the shape, starting with the rows of the given member slots.</summary>
    public JsonTableBuilder(JsonShape shape, ReadOnlySpan<object?> firstRows)
    {
        Shape = shape;
        _integers = new List<long[]>?[shape.Names.Length];
        _values = new List<object?[]>?[shape.Names.Length];
        foreach (var row in firstRows)
        {
            var slots = (object?[])row!;
            for (var i = 0; i < _values.Length; i++)
            {
                Put(i, slots[i + 1]);
            }

            _rows++;
        }
    }

    public JsonShape Shape { get; }

    /// <summary>The shape of compact elements when each is the member slots of an object of that one shape, else null.</summary>
    public static JsonShape? CommonShape(ReadOnlySpan<object?> elements)
    {
        JsonShape? shape = null;
        foreach (var element in elements)
        {
            if (element is not object?[] slots || JsonShape.Of(slots) is not { } own || (shape != null && own != shape))
            {
                return null;
            }

            shape = own;
        }

        return shape is { Names.Length: > 0 } ? shape : null;
    }

    /// <summary>Takes the values of the members, which have the table's shape, as the next row.</summary>
    public void Add(ReadOnlySpan<KeyValuePair<string, object?>> members)
    {
        for (var i = 0; i < members.Length; i++)
        {
            Put(i, members[i].Value);
        }

        _rows++;
    }

    /// <summary>The rows taken as a table.</summary>
    public JsonTable Table()
    {
        var columns = new JsonColumn[_values.Length];
        for (var i = 0; i < columns.Length; i++)
        {
            columns[i] = new JsonColumn(_integers[i]?.ToArray(), _values[i]?.ToArray());
        }

        return new JsonTable(Shape, columns, _rows);
    }

    /// <summary>The value of column i in the row being taken; a value that is not a whole number boxes the column.</summary>
    private void Put(int i, object? value)
    {
        var at = _rows & (JsonColumn.ChunkRows - 1);
        var values = _values[i];
        if (values == null)
        {
            if (value is long l)
            {
                var integers = _integers[i] ??= [];
                if (at == 0)
                {
                    integers.Add(new long[JsonColumn.ChunkRows]);
                }

                integers[^1][at] = l;
                return;
            }

            values = _values[i] = Boxed(_integers[i]);
            _integers[i] = null;
        }

        if (at == 0)
        {
            values.Add(new object?[JsonColumn.ChunkRows]);
        }

        values[^1][at] = value;
    }

    /// <summary>The chunks of integers, each boxed as the parser boxes a whole number.</summary>
    private static List<object?[]> Boxed(List<long[]>? integers)
    {
        var boxed = new List<object?[]>();
        foreach (var chunk in integers ?? [])
        {
            var values = new object?[chunk.Length];
            for (var row = 0; row < chunk.Length; row++)
            {
                values[row] = JsonParseScratch.BoxInteger(chunk[row]);
            }

            boxed.Add(values);
        }

        return boxed;
    }
}
