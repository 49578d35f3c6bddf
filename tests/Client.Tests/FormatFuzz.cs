/*
 * Drives each reader of outside data with damaged input and sorts every outcome into accepted,
 * crash or wrong result. Run makes one Random and hands it to the class methods in turn; each
 * builds an input, counts it, calls its reader and reports to its own ClassReport. An exception
 * that a check expects as a refusal is swallowed, another one becomes a crash, and an answer that
 * fails a comparison becomes a wrong result. The shared Random ties the parts together: a draw
 * added, removed or moved changes the inputs that follow it. DamagedFonts takes part through the
 * same ClassReport and MutateBytes.
 */
using System.IO.Compression;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Client.Foundation;
using OrvJson;

namespace Client.Tests;

/// <summary>
/// A seeded fuzz pass over the readers of outside data: both JSON readers, the XML reader, the byte buffers, the zip
/// reader and gzip. Inputs are mutations of small sound samples (flipped, dropped, repeated and inserted bytes, cut
/// ends) and generated nestings. Per class it counts the inputs tried, the crashes (an exception the reader should
/// never let out) and the wrong results (an answer that breaks a property the reader promises). It runs in a child
/// process, so a hang or a stack overflow shows as a child that timed out or died, not as a stuck test run.
/// </summary>
public static class FormatFuzz
{
    /// <summary>
    /// The tally of one reader. One input can fail several checks (a JSON text may both not read
    /// back and not settle), so the failures can outnumber the inputs.
    /// </summary>
    public sealed class ClassReport(string name)
    {
        public string Name { get; } = name;

        /// <summary>
        /// Raised before the reader is called, so an input that throws is counted too.
        /// </summary>
        public int Inputs { get; set; }

        public int Crashes { get; set; }

        public int WrongResults { get; set; }

        public List<string> Examples { get; } = [];

        /// <summary>
        /// Counts every failure but keeps the text of the first three only, crashes and wrong
        /// results together, so a reader that fails on each input still gives a short report.
        /// </summary>
        public void Fail(bool crash, string what)
        {
            if (crash)
            {
                Crashes++;
            }
            else
            {
                WrongResults++;
            }

            if (Examples.Count < 3)
            {
                Examples.Add(what);
            }
        }

        public override string ToString() =>
            Name + ": " + Inputs + " inputs, " + Crashes + " crashes, " + WrongResults + " wrong results"
            + (Examples.Count == 0 ? "" : " (" + string.Join("; ", Examples) + ")");
    }

    public sealed class Report(List<ClassReport> classes)
    {
        public List<ClassReport> Classes { get; } = classes;

        /// <summary>
        /// Summed anew on each read from the class reports, so the total follows failures added
        /// later.
        /// </summary>
        public int Crashes => Classes.Sum(c => c.Crashes);

        public int WrongResults => Classes.Sum(c => c.WrongResults);

        public override string ToString() => string.Join("\n", Classes);
    }

    /// <summary>
    /// With scale 10 this tries 100 JSON, 60 XML and 80 buffer inputs and 30 each of zip, gzip,
    /// fonts and prefabs, 360 in all. The same seed repeats the same inputs only while the order of
    /// the classes stays and the readers accept the same ones: DamagedFonts, for one, draws its
    /// characters only for a font that parsed.
    /// </summary>
    public static Report Run(int seed, int scale)
    {
        var random = new Random(seed);
        var classes = new List<ClassReport>();
        classes.Add(Json(random, scale * 10));
        classes.Add(Xml(random, scale * 6));
        classes.Add(Buffers(random, scale * 8));
        classes.Add(Zip(random, scale * 3));
        classes.Add(Gzip(random, scale * 3));
        classes.Add(DamagedFonts.Run(random, scale * 3));
        classes.Add(Prefabs(random, scale * 3));
        return new Report(classes);
    }

    private static readonly string[] JsonSamples =
    [
        "{\n  \"channel\": \"0\",\n  \"deviceId\": \"\",\n  \"licence\": \"\",\n  \"sdkTag\": \"desktop\",\n  \"appTag\": \"ryl\"\n}",
        "{\"a\":[1,2.5,-3,true,false,null,\"x\\u00e9\\n\"],\"b\":{\"c\":{}},\"d\":[]}",
        "[{\"os\":\"linux\",\"channelId\":7,\"developTag\":\"\"},[[[]]],\"\\\\\",1.5e3,1e5]",
        "{\"log\":2,\"isdevelop\":false,\"needUpdate\":true,\"update_url\":\"http://127.0.0.1:1/x\"}",
    ];

    /// <summary>
    /// Holds JSON's punctuation, digits, exponent signs and the letters of true, false and null, so
    /// that an edit often stays close to valid text and gets past the first character. Xml relies
    /// on the braces being here, since it turns them into angle brackets.
    /// </summary>
    private const string Alphabet = "{}[],:\" \\/-.0123456789eEtrufalsn\tu";

    /// <summary>
    /// Makes one to four edits, each on the result of the one before. The text may come out empty,
    /// or unchanged when a replacement draws the character already there.
    /// </summary>
    private static string MutateText(Random random, string text)
    {
        var chars = new StringBuilder(text);
        var edits = 1 + random.Next(4);
        for (var i = 0; i < edits; i++)
        {
            // Always inside the text, so an insertion lands before an existing character. On empty
            // text it is 0, and the guarded cases below then fall to the cut, which does nothing.
            var at = chars.Length == 0 ? 0 : random.Next(chars.Length);
            switch (random.Next(5))
            {
                case 0 when chars.Length > 0:
                    chars[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 1 when chars.Length > 0:
                    chars.Remove(at, Math.Min(chars.Length - at, 1 + random.Next(4)));
                    break;
                case 2:
                    chars.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 3 when chars.Length > 0:
                    // Repeats up to 12 characters directly before themselves: "abc" at 1 with
                    // length 2 becomes "abcbc".
                    var length = Math.Min(chars.Length - at, 1 + random.Next(12));
                    chars.Insert(at, chars.ToString(at, length));
                    break;
                default:
                    chars.Length = at;
                    break;
            }
        }

        return chars.ToString();
    }

    /// <summary>
    /// Gives well-formed text, half the time 400 to 699 levels deep and otherwise 0 to 19, to try
    /// the readers' handling of depth.
    /// </summary>
    private static string NestedJson(Random random)
    {
        var depth = random.Next(2) == 0 ? 400 + random.Next(300) : random.Next(20);
        var open = new StringBuilder();
        var close = new StringBuilder();
        for (var i = 0; i < depth; i++)
        {
            var asObject = random.Next(2) == 0;
            open.Append(asObject ? "{\"k\":" : "[");
            // Closers go in at the front so that they mirror the openers: an object and then an
            // array give {"k":[1]}. Appending them would close the levels in the wrong order.
            close.Insert(0, asObject ? "}" : "]");
        }

        return open + "1" + close;
    }

    /// <summary>
    /// Every tenth input is a nesting, the others are mutated samples. No exception is excused
    /// here: the JSON readers have to answer bad text with null, which CheckJson accepts when both
    /// give it.
    /// </summary>
    private static ClassReport Json(Random random, int count)
    {
        var report = new ClassReport("JSON readers (launcher and game; tree and plain)");
        for (var i = 0; i < count; i++)
        {
            var text = i % 10 == 9 ? NestedJson(random) : MutateText(random, JsonSamples[random.Next(JsonSamples.Length)]);
            report.Inputs++;
            try
            {
                CheckJson(text, report);
            }
            catch (Exception e)
            {
                report.Fail(true, e.GetType().Name + " on " + Quote(text));
            }
        }

        return report;
    }

    /// <summary>
    /// Runs the launcher's and the game's JSON code side by side and compares what they write, so a
    /// difference in either the reading or the writing shows. The first difference ends the check,
    /// because the later steps look at the game's results alone.
    /// </summary>
    private static void CheckJson(string text, ClassReport report)
    {
        var launcherTree = LauncherJson.ToObject(text);
        var gameTree = OrvJson.Json.ToObject(text);
        var launcherPlain = LauncherJson.Deserialize(text);
        var gamePlain = OrvJson.Json.Deserialize(text);
        // Null is kept apart from written text, so text that one twin refuses and the other takes
        // counts as a difference, while a refusal by both agrees.
        var launcherText = launcherTree == null ? null : LauncherJson.ToJson(launcherTree);
        var gameText = gameTree == null ? null : OrvJson.Json.ToJson(gameTree);
        if (launcherText != gameText)
        {
            report.Fail(false, "the twins' trees differ on " + Quote(text));
            return;
        }

        var plain = gamePlain == null ? null : OrvJson.Json.Serialize(gamePlain);
        if ((launcherPlain == null ? null : LauncherJson.Serialize(launcherPlain)) != plain)
        {
            report.Fail(false, "the twins' plain values differ on " + Quote(text));
            return;
        }

        // What the writers write reads back, and settles after one more round.
        if (gameText != null && OrvJson.Json.ToObject(gameText) == null)
        {
            report.Fail(false, "a written tree does not read back: " + Quote(gameText));
        }

        if (plain != null && gamePlain != null)
        {
            // The first round trip may still change the text, so plain is not compared with
            // second; only from the second writing on must the text stay the same.
            var second = OrvJson.Json.Serialize(OrvJson.Json.Deserialize(plain));
            var third = OrvJson.Json.Serialize(OrvJson.Json.Deserialize(second));
            if (second != third)
            {
                report.Fail(false, "written plain values do not settle: " + Quote(second) + " then " + Quote(third));
            }
        }
    }

    private static readonly string[] XmlSamples =
    [
        "<t>\n  <r><k>1</k><hp_i>5</hp_i><desc>a &amp; b</desc></r>\n  <r><k>2</k><hp_i/></r>\n</t>",
        "<?xml version=\"1.0\"?><t xmlns:p=\"urn:p\"><p:r id=\"3\" text=\"[color='red']A[color][n]B\"><k><![CDATA[x]]></k></p:r></t>",
        "<rows><row><key> a </key><f>1,2,3</f></row><!-- c --><row/></rows>",
    ];

    /// <summary>
    /// Gives the reference answer for Xml: the platform's own tree, or null where the platform
    /// refuses the text. A DTD is among the refusals, and comments and processing instructions are
    /// dropped, so the reader under test must do likewise to match.
    /// </summary>
    private static XElement? PlatformTree(string text)
    {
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
            return XDocument.Load(reader).Root;
        }
        catch (XmlException)
        {
            return null;
        }
    }

    private static ClassReport Xml(Random random, int count)
    {
        var report = new ClassReport("XML reader");
        for (var i = 0; i < count; i++)
        {
            string text;
            if (i % 10 == 9)
            {
                // 500 to 529 nested elements, around which the depth rule below comes into play.
                var depth = 500 + random.Next(30);
                text = string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
            }
            else
            {
                // The samples hold no braces, so each brace here came from an edit; as an angle
                // bracket it damages the markup itself and not just the text.
                text = MutateText(random, XmlSamples[random.Next(XmlSamples.Length)]).Replace('{', '<').Replace('}', '>');
            }

            report.Inputs++;
            try
            {
                var tree = XmlTableReader.ParseXml(text);
                var expected = PlatformTree(text);
                // Depth is the number of ancestors, so the root is at 0 and 500 nested elements
                // reach 499. At MaxDepth or beyond the comparison is skipped, as the reader may
                // differ from the platform there. When the platform refused the text the
                // comparison with null is false, so the reader must refuse it as well.
                var deep = expected?.DescendantsAndSelf().Max(e => e.Ancestors().Count()) >= XmlTableReader.MaxDepth;
                if (!deep && (tree?.ToString(SaveOptions.DisableFormatting) != expected?.ToString(SaveOptions.DisableFormatting)))
                {
                    report.Fail(false, "the tree differs from the platform loader's on " + Quote(text));
                }

                if (tree != null)
                {
                    // An exception that TryRows does not expect passes on to the catch below and
                    // counts as a crash.
                    TryRows(tree);
                }
            }
            catch (Exception e)
            {
                report.Fail(true, e.GetType().Name + " on " + Quote(text));
            }
        }

        return report;
    }

    /// <summary>The row builders may refuse a tree only with the errors they document.</summary>
    private static void TryRows(XElement tree)
    {
        try
        {
            XmlTableReader.RowsByIntKey(tree);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
        }

        // A separate try, so that a refusal by integer key does not skip the rows by text key. An
        // OverflowException is not excused here, since a text key needs no number parsed.
        try
        {
            XmlTableReader.RowsByTextKey(tree);
        }
        catch (FormatException)
        {
        }
    }

    private static ClassReport Buffers(Random random, int count)
    {
        var report = new ClassReport("Byte buffers");
        for (var i = 0; i < count; i++)
        {
            var bytes = new byte[random.Next(40)];
            random.NextBytes(bytes);
            if (bytes.Length >= 4 && random.Next(2) == 0)
            {
                // A plausible text count, so strings are read too.
                bytes[0] = (byte)random.Next(12);
                // With the three higher bytes zero, the first four bytes read as a little-endian
                // number from 0 to 11. Random bytes would nearly always give a count far beyond
                // the 39 bytes there can be.
                bytes[1] = bytes[2] = bytes[3] = 0;
            }

            // ToArray makes the draws here. A lazy query would draw during the loop in
            // CheckBuffers and stop when that loop breaks, which would change the inputs that
            // follow.
            var reads = Enumerable.Range(0, 1 + random.Next(8)).Select(_ => random.Next(8)).ToArray();
            report.Inputs++;
            try
            {
                CheckBuffers(bytes, reads, random, report);
            }
            catch (Exception e)
            {
                report.Fail(true, e.GetType().Name + " on " + Convert.ToHexString(bytes));
            }
        }

        return report;
    }

    /// <summary>
    /// The shared base type lets one switch serve both buffers, so a kind means the same read on
    /// each. The values come back boxed, and Equals on them compares the type as well as the value.
    /// </summary>
    private static object ReadAny<T>(ByteBufferCore<T> buffer, int kind) where T : ByteBufferCore<T>, new() => kind switch
    {
        0 => buffer.ReadByte(),
        1 => buffer.ReadBool(),
        2 => buffer.ReadInt16(),
        3 => buffer.ReadInt32(),
        4 => buffer.ReadInt64(),
        5 => buffer.ReadFloat(),
        6 => buffer.ReadString(),
        _ => buffer.ReadVector3(),
    };

    private static void CheckBuffers(byte[] bytes, int[] reads, Random random, ClassReport report)
    {
        // Reading: while the data lasts both buffers read the same values; a short read is the documented error.
        var lenient = new ByteBuffer(bytes);
        var strict = new DataBuffer(bytes);
        foreach (var kind in reads)
        {
            object? fromStrict;
            try
            {
                // The strict buffer reads first: its EndOfStreamException marks the end of the
                // data and ends the loop before the lenient buffer is asked for a value that has
                // no counterpart.
                fromStrict = ReadAny(strict, kind);
            }
            catch (EndOfStreamException)
            {
                break;
            }

            var fromLenient = ReadAny(lenient, kind);
            if (!Equals(fromStrict, fromLenient) && !(fromStrict is float f && float.IsNaN(f)))
            {
                report.Fail(false, "the buffers read " + fromStrict + " and " + fromLenient + " from " + Convert.ToHexString(bytes));
                return;
            }
        }

        // Writing at a random cursor, then reading back from there, gives the value written.
        var buffer = new ByteBuffer(bytes);
        // Ranges from 0 to two past the end, so writing over data, at the end and beyond it are
        // all tried.
        var at = random.Next(bytes.Length + 3);
        buffer.SetPosition(at);
        var value = random.NextInt64();
        var text = MutateText(random, "é文x");
        buffer.WriteInt64(value);
        buffer.WriteString(text);
        // A cursor set past the end is expected to have written at the end: with 5 bytes and a
        // cursor of 7, the value must be found at 5.
        buffer.SetPosition(Math.Min(at, bytes.Length));
        // Reads in the order of writing, number before text, since the text starts where the
        // number ends. The expected text goes through UTF-8 itself, so the check asks for no more
        // than the encoding can carry.
        if (buffer.ReadInt64() != value || buffer.ReadString() != new UTF8Encoding(false).GetString(new UTF8Encoding(false).GetBytes(text)))
        {
            report.Fail(false, "a value written at " + at + " does not read back from " + Convert.ToHexString(bytes));
        }
    }

    /// <summary>
    /// Damages one sound archive again and again and extracts each copy to a folder of its own. A
    /// copy may be refused or unpacked in part, but what lands on disk must match the sound
    /// contents.
    /// </summary>
    private static ClassReport Zip(Random random, int count)
    {
        var report = new ClassReport("Zip reader (extraction)");
        // The random name keeps runs at the same time apart; the finally block removes the whole
        // folder, whatever happened.
        var root = Path.Combine(Path.GetTempPath(), "ryl-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var contents = new Dictionary<string, byte[]>
            {
                ["a.txt"] = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("alpha beta gamma ", 300))),
                ["d/b.bin"] = Enumerable.Range(0, 3000).Select(i => (byte)(i * 31 % 251)).ToArray(),
                ["d/e/c.txt"] = "c"u8.ToArray(),
            };
            var sound = Path.Combine(root, "sound.zip");
            // The block closes the archive before the file is read back; the zip directory is
            // written only on closing. Each entry's stream is likewise closed before the next
            // entry is created, as create mode allows one open entry at a time.
            using (var zip = ZipFile.Open(sound, ZipArchiveMode.Create))
            {
                foreach (var (name, data) in contents)
                {
                    using var stream = zip.CreateEntry(name).Open();
                    stream.Write(data);
                }
            }

            var original = File.ReadAllBytes(sound);
            for (var i = 0; i < count; i++)
            {
                var bytes = MutateBytes(random, original);
                var archive = Path.Combine(root, "m.zip");
                File.WriteAllBytes(archive, bytes);
                var target = Path.Combine(root, "out" + i);
                report.Inputs++;
                try
                {
                    var written = new ZipUtil().UnzipToFolder(archive, target, 1 << 20);
                    foreach (var path in written)
                    {
                        // Names are not covered by the CRC, but a name damaged in one of its two copies is refused, so
                        // only the sound names land, each with its own data.
                        var unpacked = File.ReadAllBytes(path);
                        // The path relative to the target, such as "d/b.bin". A file written
                        // outside the target gives an empty name, which is not among the contents
                        // and so is reported.
                        var name = path.StartsWith(target + "/", StringComparison.Ordinal) ? path[(target.Length + 1)..] : "";
                        if (!contents.TryGetValue(name, out var data) || !data.AsSpan().SequenceEqual(unpacked))
                        {
                            report.Fail(false, "a damaged archive unpacked " + path + " with other content");
                        }
                    }
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    // A refusal must be all or nothing: an absent or empty target is accepted, a
                    // single leftover entry is not.
                    if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any())
                    {
                        report.Fail(false, "a refused archive left files in the target: " + e.Message);
                    }
                }
                catch (Exception e)
                {
                    report.Fail(true, e.GetType().Name + ": " + e.Message);
                }

                if (Directory.Exists(target))
                {
                    Directory.Delete(target, true);
                }
            }

            // Looked for once, after the loop has deleted the targets, so it finds working folders
            // left elsewhere under the root.
            if (Directory.EnumerateDirectories(root, ".unzip-*", SearchOption.AllDirectories).Any())
            {
                report.Fail(false, "temporary folders were left behind");
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }

        return report;
    }

    private static ClassReport Gzip(Random random, int count)
    {
        var report = new ClassReport("Gzip");
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 400).Select(i => "line " + i + "\n")));
        var packed = ZipUtil.GzipBytes(data);
        for (var i = 0; i < count; i++)
        {
            var bytes = MutateBytes(random, packed);
            report.Inputs++;
            try
            {
                // Damage to a header field that does not touch the content, such as the time
                // stamp, may still unpack, but then to exactly the same bytes. The only other
                // accepted outcome is InvalidDataException.
                if (!ZipUtil.GunzipBytes(bytes, 1 << 20).AsSpan().SequenceEqual(data))
                {
                    report.Fail(false, "damaged gzip data unpacked to other data");
                }
            }
            catch (InvalidDataException)
            {
            }
            catch (Exception e)
            {
                report.Fail(true, e.GetType().Name + ": " + e.Message);
            }
        }

        return report;
    }

    private const string PrefabSample =
        "{\"root\":{\"name\":\"panel\",\"layer\":5,\"active\":true,\"children\":[{\"name\":\"caption \\u00e9\",\"id\":2}," +
        "{\"name\":\"list\",\"components\":[{\"type\":\"Engine.UI.Text\",\"fields\":{\"m_Text\":\"hi\"}}]}]}}";

    /// <summary>The prefab reader refuses damaged text only with its own error (escaped lone surrogates among the damage).</summary>
    private static ClassReport Prefabs(Random random, int count)
    {
        // What the reader returns is not looked at, so this class can report crashes but no wrong
        // results.
        var report = new ClassReport("Prefab reader");
        for (var i = 0; i < count; i++)
        {
            var text = MutateText(random, PrefabSample);
            if (i % 3 == 0)
            {
                // Every third text gets half of a surrogate pair as an escape after the first
                // quote from a random place on. That quote may open or close a string, so the
                // escape lands inside or outside one; without a quote the text stays as it is.
                var quote = text.IndexOf('"', random.Next(text.Length));
                text = quote < 0 ? text : text.Insert(quote + 1, random.Next(2) == 0 ? "\\ud800" : "\\udfff");
            }

            report.Inputs++;
            try
            {
                Engine.PrefabJson.Read(text);
            }
            catch (Engine.PrefabFormatException)
            {
            }
            catch (Exception e)
            {
                report.Fail(true, e.GetType().Name + " on " + Quote(text));
            }
        }

        return report;
    }

    /// <summary>
    /// Makes one to three edits on a copy, so the caller's sound bytes can serve again. The result
    /// may be empty, since a cut at 0 removes everything and ends the loop, or equal to the
    /// original, since a random byte may match the one it replaces.
    /// </summary>
    internal static byte[] MutateBytes(Random random, byte[] original)
    {
        var bytes = new List<byte>(original);
        var edits = 1 + random.Next(3);
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// Cuts to 60 characters before escaping the line feeds, so a failure stays short and on one
    /// line of the report.
    /// </summary>
    private static string Quote(string text) => "\"" + (text.Length > 60 ? text[..60] + "..." : text).Replace("\n", "\\n") + "\"";
}
