namespace Client.Foundation;

/// <summary>A parse failure at a line and column of the input.</summary>
public class ParsePositionException : Exception
{
    public ParsePositionException(string message, int line, int column)
        : base(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}. At ({1},{2})", message, line, column))
    {
        Line = line;
        Column = column;
    }

    /// <summary>The line of the failure.</summary>
    public int Line { get; }

    /// <summary>The column of the failure.</summary>
    public int Column { get; }
}
