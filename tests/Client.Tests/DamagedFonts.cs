using System.Buffers.Binary;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests;

/// <summary>
/// Damaged copies of the shipped TrueType fonts through the font reader and, when it takes them, the native glyph
/// rasteriser. The damage aims at what the rasteriser trusts: glyph outlines and their locations, composite parts,
/// the character maps, the table directory and the counts in the metrics tables; the characters drawn are those of
/// the damaged glyph and a random handful more. A copy the reader takes must draw without taking the process down.
/// </summary>
public static class DamagedFonts
{
    private static readonly string[] Files =
        ["NotoSans-Regular.ttf", "NotoNaskhArabic-Regular.ttf", "NotoSansBengali-Regular.ttf", "NotoSansDevanagari-Regular.ttf"];

    private sealed class Sample(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public Dictionary<string, (int Offset, int Length)> Tables { get; } = ReadTables(bytes);

        /// <summary>The start of every glyph in the file and one past the last.</summary>
        public int[] Glyphs { get; } = ReadLocations(bytes);

        /// <summary>The characters the sound font maps to each glyph.</summary>
        public Dictionary<int, List<int>> CharactersOf { get; } = new();

        public List<int> Characters { get; } = [];
    }

    public static FormatFuzz.ClassReport Run(Random random, int count)
    {
        var report = new FormatFuzz.ClassReport("TrueType fonts (reader and native rasteriser)");
        var samples = Files.Select(name => Load(Path.Combine(Font.fontsFolder!, name))).ToArray();
        for (var i = 0; i < count; i++)
        {
            var sample = samples[random.Next(samples.Length)];
            var bytes = (byte[])sample.Bytes.Clone();
            var target = Damage(random, sample, ref bytes);
            report.Inputs++;
            TrueTypeFace face;
            try
            {
                face = TrueTypeFace.Parse(bytes);
            }
            catch (InvalidDataException)
            {
                continue;
            }
            catch (Exception e)
            {
                report.Fail(true, e.GetType().Name + " reading a damaged font: " + e.Message);
                continue;
            }

            var characters = new List<int>();
            if (sample.CharactersOf.TryGetValue(target, out var own))
            {
                characters.AddRange(own);
            }

            for (var k = 0; k < 24; k++)
            {
                characters.Add(sample.Characters[random.Next(sample.Characters.Count)]);
            }

            try
            {
                FontRasterizer.Rasterize(face, 12 + random.Next(40), characters.Distinct().ToArray());
            }
            catch (Exception e)
            {
                report.Fail(true, e.GetType().Name + " drawing a damaged font: " + e.Message);
            }
        }

        return report;
    }

    private static Sample Load(string path)
    {
        var sample = new Sample(File.ReadAllBytes(path));
        var face = TrueTypeFace.Parse(sample.Bytes);
        for (var cp = 0x20; cp < 0x10000; cp++)
        {
            var glyph = face.GlyphIndex(cp);
            if (glyph > 0)
            {
                sample.Characters.Add(cp);
                if (!sample.CharactersOf.TryGetValue(glyph, out var list))
                {
                    sample.CharactersOf[glyph] = list = [];
                }

                list.Add(cp);
            }
        }

        return sample;
    }

    /// <summary>Damages the copy in one of the ways the rasteriser would trust; gives the glyph aimed at, or 0.</summary>
    private static int Damage(Random random, Sample sample, ref byte[] bytes)
    {
        var glyphs = sample.Glyphs;
        var glyph = 1 + random.Next(glyphs.Length - 2);
        var (start, end) = (glyphs[glyph], glyphs[glyph + 1]);
        var tables = sample.Tables;
        switch (random.Next(8))
        {
            case 0:
                bytes = FormatFuzz.MutateBytes(random, bytes);
                return 0;
            case 1 when end - start >= 12:
                // The outline's header, contour ends, instruction length and first flags.
                for (var k = 1 + random.Next(3); k > 0; k--)
                {
                    bytes[start + random.Next(Math.Min(end - start, 24))] = (byte)random.Next(256);
                }

                return glyph;
            case 2 when end - start >= 12:
                // A point count or contour end pushed far out.
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(start + 10), (ushort)random.Next(0x8000, 0x10000));
                return glyph;
            case 3:
                // A glyph location moved (the long form: four bytes a glyph; the short form: two).
                var loca = tables["loca"];
                var longForm = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(tables["head"].Offset + 50)) == 1;
                var at = loca.Offset + (glyph + random.Next(2)) * (longForm ? 4 : 2);
                bytes[at + random.Next(longForm ? 4 : 2)] = (byte)random.Next(256);
                return glyph;
            case 4:
                // A composite glyph's part made the glyph itself or a number past the glyph count.
                var composite = FindComposite(bytes, glyphs, random);
                if (composite < 0)
                {
                    goto default;
                }

                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(glyphs[composite] + 12),
                    (ushort)(random.Next(2) == 0 ? composite : random.Next(glyphs.Length, 0x10000)));
                return composite;
            case 5:
                var cmap = tables["cmap"];
                var sub = cmap.Offset + (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(cmap.Offset + 8));
                bytes[sub + random.Next(Math.Min(64, cmap.Offset + cmap.Length - sub))] = (byte)random.Next(256);
                return 0;
            case 6:
                // A table's offset or length in the directory.
                var count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
                bytes[12 + 16 * random.Next(count) + 8 + random.Next(8)] = (byte)random.Next(256);
                return 0;
            default:
                // The glyph count, the metrics count, the ascent or the descent.
                var (name, field) = random.Next(4) switch
                {
                    0 => ("maxp", 4),
                    1 => ("hhea", 34),
                    2 => ("hhea", 4),
                    _ => ("hhea", 6),
                };
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(tables[name].Offset + field), (ushort)random.Next(0x10000));
                return glyph;
        }
    }

    internal static int FindComposite(byte[] bytes, int[] glyphs, Random random)
    {
        var from = random.Next(glyphs.Length - 1);
        for (var k = 0; k < glyphs.Length - 1; k++)
        {
            var g = (from + k) % (glyphs.Length - 1);
            if (glyphs[g + 1] - glyphs[g] >= 16 && BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(glyphs[g])) < 0)
            {
                return g;
            }
        }

        return -1;
    }

    internal static Dictionary<string, (int Offset, int Length)> ReadTables(byte[] bytes)
    {
        var tables = new Dictionary<string, (int, int)>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var rec = bytes.AsSpan(12 + 16 * i);
            tables[System.Text.Encoding.ASCII.GetString(rec[..4])] =
                ((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
        }

        return tables;
    }

    internal static int[] ReadLocations(byte[] bytes)
    {
        var tables = ReadTables(bytes);
        var longForm = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(tables["head"].Offset + 50)) == 1;
        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(tables["maxp"].Offset + 4));
        var (loca, glyf) = (tables["loca"].Offset, tables["glyf"].Offset);
        var starts = new int[glyphCount + 1];
        for (var g = 0; g <= glyphCount; g++)
        {
            starts[g] = glyf + (longForm
                ? (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(loca + 4 * g))
                : 2 * BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(loca + 2 * g)));
        }

        return starts;
    }
}
