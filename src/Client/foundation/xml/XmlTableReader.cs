using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Client.Foundation;

/// <summary>
/// Reads tabular XML files into maps of rows and converts the texts such tables hold (numbers, booleans, vectors,
/// colours, rich-text markup). A file's root holds one element per row; a row's first child is its key cell and every
/// later child a field whose tag names it. Numbers are read with the invariant culture, whatever the user's locale.
/// </summary>
public sealed class XmlTableReader
{
    private static readonly string[] TypeSuffixes = ["_i", "_s", "_f", "_l", "_k", "_m"];
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The rows keyed by their key cell read as an int; field names lose a final type suffix.</summary>
    /// <exception cref="FormatException">A key cell is not a whole number.</exception>
    public static Dictionary<int, Dictionary<string, string>> RowsByIntKey(XElement root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rows = new Dictionary<int, Dictionary<string, string>>();
        foreach (var row in root.Elements())
        {
            var cells = row.Elements().ToList();
            if (cells.Count == 0)
            {
                continue;
            }

            var keyText = TextOf(cells[0])
                ?? throw new FormatException("The key cell of a row of \"" + root.Name.LocalName + "\" is empty");
            var key = int.Parse(keyText, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (rows.ContainsKey(key))
            {
                continue;
            }

            var fields = new Dictionary<string, string>();
            rows.Add(key, fields);
            for (var i = 1; i < cells.Count; i++)
            {
                fields.TryAdd(FieldName(cells[i].Name.LocalName), ValueOf(cells[i]));
            }
        }

        return rows;
    }

    /// <summary>The rows keyed by their trimmed key cell; field names are the tags as they stand.</summary>
    /// <exception cref="FormatException">A row has no cells, or its key cell has no text.</exception>
    public static Dictionary<string, Dictionary<string, string>> RowsByTextKey(XElement root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rows = new Dictionary<string, Dictionary<string, string>>();
        foreach (var row in root.Elements())
        {
            var cells = row.Elements().ToList();
            if (cells.Count == 0)
            {
                throw new FormatException("A row of \"" + root.Name.LocalName + "\" has no key cell");
            }

            var key = (TextOf(cells[0])
                ?? throw new FormatException("The key cell of a row of \"" + root.Name.LocalName + "\" is empty")).Trim();
            if (rows.ContainsKey(key))
            {
                continue;
            }

            var fields = new Dictionary<string, string>();
            rows.Add(key, fields);
            for (var i = 1; i < cells.Count; i++)
            {
                fields.TryAdd(cells[i].Name.LocalName, ValueOf(cells[i]));
            }
        }

        return rows;
    }

    /// <summary>
    /// Loads the rows by number of the file at the path (absolute, or relative to the storage root). False and no rows
    /// when the file is missing, empty or does not hold such a table.
    /// </summary>
    public static bool LoadIntTable(string path, bool absolute, out Dictionary<int, Dictionary<string, string>>? rows)
    {
        rows = null;
        try
        {
            var root = absolute ? LoadElement(path) : LoadElementFromRoot(path);
            if (root == null)
            {
                return false;
            }

            rows = RowsByIntKey(root);
            return true;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            FoundationLog.Error("XML table \"" + path + "\" not loaded: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Loads the rows by text of the file at the path relative to the storage root. False and no rows when the file is
    /// missing, empty or does not hold such a table.
    /// </summary>
    public bool LoadTextTable(string path, out Dictionary<string, Dictionary<string, string>>? rows)
    {
        rows = null;
        try
        {
            var root = LoadElementFromRoot(path);
            if (root == null)
            {
                return false;
            }

            rows = RowsByTextKey(root);
            return true;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            FoundationLog.Error("XML table \"" + path + "\" not loaded: " + e.Message);
            return false;
        }
    }

    /// <summary>The rows by text of the file at the path relative to the storage root, and the file's bare name.</summary>
    /// <exception cref="FileNotFoundException">The file is missing, empty or not XML.</exception>
    /// <exception cref="FormatException">The file does not hold such a table.</exception>
    public Dictionary<string, Dictionary<string, string>> LoadTextTableNamed(string path, out string name)
    {
        var root = LoadElementFromRoot(path)
            ?? throw new FileNotFoundException("No XML table at \"" + path + "\"", FromRoot(path));
        var rows = RowsByTextKey(root);
        name = Path.GetFileNameWithoutExtension(FileOps.Slashes(path));
        return rows;
    }

    /// <summary>The root element of the XML file at the absolute path; null when it is missing, empty or not XML.</summary>
    public static XElement? LoadElement(string path)
    {
        var text = FileOps.LoadFile(FileOps.Slashes(path));
        return text.Length == 0 ? null : ParseXml(text);
    }

    /// <summary>The root element of the XML file relative to the storage root; null when missing, empty or not XML.</summary>
    public static XElement? LoadElementFromRoot(string path) => LoadElement(FromRoot(path));

    /// <summary>The text of the file relative to the storage root; "" when it is missing or cannot be read.</summary>
    public static string ReadTextFromRoot(string path)
    {
        try
        {
            return FileOps.LoadFile(FromRoot(path));
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return "";
        }
    }

    /// <summary>The bytes of the file relative to the storage root; null when it is missing.</summary>
    public static byte[]? ReadBytesFromRoot(string path) => FileOps.ReadBytes(FromRoot(path));

    /// <summary>Deepest nesting of elements a text may have; deeper text does not parse (the JSON readers' limit).</summary>
    public const int MaxDepth = 512;

    private static readonly XNamespace XmlnsNamespace = XNamespace.Xmlns;

    /// <summary>
    /// The root element of the XML text; null (with a logged error) when it does not parse or nests deeper than
    /// <see cref="MaxDepth"/>. Document type definitions are refused and nothing outside the text is ever fetched.
    /// </summary>
    public static XElement? ParseXml(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            return BuildTree(reader);
        }
        catch (XmlException e)
        {
            FoundationLog.Error("XML text does not parse: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Builds the element tree bottom up: an element is added to its parent only once it is complete, while the
    /// parent is not yet attached itself. Adding a node makes the tree walk up from the parent to its root (to refuse
    /// a node that would contain itself), so building top down costs the depth for every element; this way each
    /// element costs the same whatever its depth.
    /// </summary>
    private static XElement? BuildTree(XmlReader reader)
    {
        var open = new Stack<XElement>();
        XElement? root = null;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (open.Count == MaxDepth)
                    {
                        throw new XmlException("The XML text nests deeper than " + MaxDepth + " elements");
                    }

                    var element = new XElement(NameOf(reader));
                    if (reader.MoveToFirstAttribute())
                    {
                        do
                        {
                            element.Add(new XAttribute(AttributeNameOf(reader), reader.Value));
                        }
                        while (reader.MoveToNextAttribute());

                        reader.MoveToElement();
                    }

                    if (reader.IsEmptyElement)
                    {
                        Close(element, open, ref root);
                    }
                    else
                    {
                        open.Push(element);
                    }

                    break;
                case XmlNodeType.EndElement:
                    var closed = open.Pop();
                    if (closed.IsEmpty)
                    {
                        // Written out with a start and an end tag: no content, but not an empty element.
                        closed.Add(string.Empty);
                    }

                    Close(closed, open, ref root);
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    if (open.Count > 0)
                    {
                        open.Peek().Add(new XText(reader.Value));
                    }

                    break;
                case XmlNodeType.CDATA:
                    if (open.Count > 0)
                    {
                        open.Peek().Add(new XCData(reader.Value));
                    }

                    break;
            }
        }

        return root;
    }

    private static void Close(XElement element, Stack<XElement> open, ref XElement? root)
    {
        if (open.Count > 0)
        {
            open.Peek().Add(element);
        }
        else
        {
            root = element;
        }
    }

    private static XName NameOf(XmlReader reader) => XNamespace.Get(reader.NamespaceURI).GetName(reader.LocalName);

    private static XName AttributeNameOf(XmlReader reader)
    {
        var ns = reader.NamespaceURI;
        // A default namespace declaration is the plain attribute "xmlns", as the platform's own tree loader has it.
        if (ns.Length > 0 && reader.LocalName == "xmlns" && ns == XmlnsNamespace.NamespaceName)
        {
            return "xmlns";
        }

        return XNamespace.Get(ns).GetName(reader.LocalName);
    }

    /// <summary>Replaces the file with exactly the bytes, creating its folder when missing.</summary>
    public static void WriteBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var slashed = FileOps.Slashes(path);
        var cut = slashed.LastIndexOf('/');
        if (cut > 0 && !Directory.Exists(slashed[..cut]))
        {
            Directory.CreateDirectory(slashed[..cut]);
        }

        FileOps.WriteAtomically(slashed, bytes);
    }

    /// <summary>Replaces the file with exactly the text in UTF-8 (no byte-order mark, no line end added).</summary>
    public static void WriteText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteBytes(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>The whole number of the text; 0 for an empty text or one that is not a number.</summary>
    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>The 64-bit whole number of the text; 0 for an empty text.</summary>
    /// <exception cref="FormatException">The text is not a whole number.</exception>
    public static long ParseLong(string? text) =>
        string.IsNullOrEmpty(text) ? 0 : long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The number of the text; 0 for an empty text.</summary>
    /// <exception cref="FormatException">The text is not a number.</exception>
    public static float ParseFloat(string? text) =>
        string.IsNullOrEmpty(text) ? 0f : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>False for an empty text; otherwise whether the text, a whole number, is not 0.</summary>
    /// <exception cref="FormatException">The text is not a whole number.</exception>
    public static bool ParseBool(string? text) =>
        !string.IsNullOrEmpty(text) && int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) != 0;

    /// <summary>"x,y" as the vector (x, y, 0); the zero vector for an empty text.</summary>
    /// <exception cref="FormatException">A part is missing or not a number.</exception>
    public static Vector3 ParseVector2(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector3.zero;
        }

        var parts = Parts(text, 2);
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), 0f);
    }

    /// <summary>
    /// "x,y,z" as a vector; the zero vector for an empty text. Parts are read in order up to the first missing or bad
    /// one: those before it keep their values, the rest stay 0.
    /// </summary>
    public static Vector3 ParseVector3(string? text)
    {
        var result = Vector3.zero;
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }

        var parts = text.Split(',');
        for (var i = 0; i < 3 && i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                break;
            }

            result[i] = value;
        }

        return result;
    }

    /// <summary>"r,g,b,a" as a colour; white for an empty text.</summary>
    /// <exception cref="FormatException">A part is missing or not a number.</exception>
    public static Color ParseColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Color.white;
        }

        var parts = Parts(text, 4);
        return new Color(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    /// <summary>The attribute "id" as an int.</summary>
    /// <exception cref="FormatException">The attribute is missing or not a whole number.</exception>
    public static int GetId(XElement element) =>
        int.Parse(RequiredAttribute(element, "id"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The attribute "id" as a 64-bit number.</summary>
    /// <exception cref="FormatException">The attribute is missing or not a whole number.</exception>
    public static long GetLongId(XElement element) =>
        long.Parse(RequiredAttribute(element, "id"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The attribute "name"; null when the element has none.</summary>
    public static string? GetName(XElement element) => Attribute(element, "name");

    /// <summary>The attribute "dur" as a number; 0 when it is missing or empty.</summary>
    public static float GetDuration(XElement element) => ParseFloat(Attribute(element, "dur"));

    /// <summary>The attribute "skin" as an int; 0 when it is missing or empty.</summary>
    /// <exception cref="FormatException">The attribute is not a whole number.</exception>
    public static int GetSkin(XElement element)
    {
        var text = Attribute(element, "skin");
        return string.IsNullOrEmpty(text) ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The attribute "text" with its markup turned into rich text: "[n]" a line feed, "[color]" the closing colour
    /// tag, "[color=" the opening one and "']" the end of the opening tag. Null when the element has none.
    /// </summary>
    public static string? GetText(XElement element) =>
        Attribute(element, "text")?
            .Replace("[n]", "\n", StringComparison.Ordinal)
            .Replace("[color]", "</color>", StringComparison.Ordinal)
            .Replace("[color=", "<color=", StringComparison.Ordinal)
            .Replace("']", "'>", StringComparison.Ordinal);

    /// <summary>A field tag without a final type suffix, unless the tag is no longer than the suffix.</summary>
    private static string FieldName(string tag)
    {
        if (tag.Length <= 2)
        {
            return tag;
        }

        foreach (var suffix in TypeSuffixes)
        {
            if (tag.EndsWith(suffix, StringComparison.Ordinal))
            {
                return tag[..^2];
            }
        }

        return tag;
    }

    /// <summary>The element's own text (its direct text and CDATA children); null when it has none.</summary>
    private static string? TextOf(XElement element)
    {
        string? text = null;
        foreach (var node in element.Nodes())
        {
            if (node is XText part)
            {
                text = text == null ? part.Value : text + part.Value;
            }
        }

        return text;
    }

    private static string ValueOf(XElement cell) => TextOf(cell)?.Trim() ?? "";

    private static string? Attribute(XElement element, string name)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.Attribute(name)?.Value;
    }

    private static string RequiredAttribute(XElement element, string name) =>
        Attribute(element, name)
        ?? throw new FormatException("Element \"" + element.Name.LocalName + "\" has no attribute \"" + name + "\"");

    private static string[] Parts(string text, int count)
    {
        var parts = text.Split(',');
        if (parts.Length < count)
        {
            throw new FormatException("\"" + text + "\" holds fewer than " + count + " comma-separated numbers");
        }

        return parts;
    }

    private static string FromRoot(string path)
    {
        var slashed = FileOps.Slashes(path);
        var root = FoundationServices.Paths.RootPath;
        return root.Length == 0 ? slashed : FileOps.CombinePath(root, slashed);
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentException
            or NotSupportedException;
}
