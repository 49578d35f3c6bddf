/*
 * Checks two defences of font handling: a huge text size is clamped to Font.MaxSize with one
 * warning, and a damaged TrueType file is refused with a message that says why. The size test runs
 * in a child process, while the damage test loads a good font, breaks one field in the byte array
 * and hands it to TrueTypeFace.Parse. DamagedFonts supplies the table positions and glyph offsets
 * that tell the damage test where to write. A third test parses each shipped font, so the checks
 * cannot grow strict enough to reject good files.
 */
using System.Buffers.Binary;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>Huge text sizes and damaged font files, which used to crash or stall the native glyph rasteriser.</summary>
[Collection("Engine")]
public class FontHardeningTests
{
    [Theory]
    [InlineData("request")]
    [InlineData("font-size")]
    [InlineData("rich-text")]
    [InlineData("label-size")]
    public void AHugeSizeIsDrawnAtTheLargestSizeWithOneWarning(string way)
    {
        // A native crash or an endless loop would take the test runner down with it; in a child
        // process it shows up as an exit code or a timeout.
        var result = ChildProcess.Run("font-size", way);
        Assert.False(result.TimedOut, result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("made at " + Font.MaxSize + ", warnings 1", result.Output);
    }

    [Fact]
    public void EveryShippedFontPassesTheCheck()
    {
        foreach (var file in Directory.GetFiles(Font.fontsFolder!, "*.ttf"))
        {
            Assert.True(TrueTypeFace.Parse(File.ReadAllBytes(file)).UnitsPerEm > 0, file);
        }
    }

    [Theory]
    [InlineData("self-composite", "holds itself")]
    [InlineData("part-past-count", "past the glyph count")]
    [InlineData("location-past-table", "outside the glyph table")]
    [InlineData("instructions-past-glyph", "outside its bytes")]
    [InlineData("search-fields", "search fields")]
    [InlineData("huge-box", "far larger than its em square")]
    [InlineData("tall-line", "line height out of range")]
    public void ADamagedFontIsRefusedBeforeTheRasteriserReadsIt(string damage, string reason)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Font.fontsFolder!, "NotoSans-Regular.ttf"));
        var tables = DamagedFonts.ReadTables(bytes);
        var glyphs = DamagedFonts.ReadLocations(bytes);
        // The fixed seed makes the search pick the same composite glyph on each run.
        var composite = DamagedFonts.FindComposite(bytes, glyphs, new Random(1));
        // A positive contour count marks a simple glyph. The range ends at Length - 2 because
        // glyph g ends where entry g + 1 starts.
        var simple = Enumerable.Range(1, glyphs.Length - 2)
            .First(g => glyphs[g + 1] - glyphs[g] > 20 && BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(glyphs[g])) > 0);
        void Put(int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at), (ushort)value);
        switch (damage)
        {
            case "self-composite":
                // A composite glyph has a 10-byte header, then 2 bytes of flags, so the index of
                // its first part sits at offset 12.
                Put(glyphs[composite] + 12, composite);
                break;
            case "part-past-count":
                Put(glyphs[composite] + 12, 0xFFFF);
                break;
            case "location-past-table":
                var loca = tables["loca"].Offset;
                // The head table's field at offset 50 is 1 for 4-byte locations and 0 for 2-byte
                // ones, which decides both the stride and the width of the write.
                var longForm = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(tables["head"].Offset + 50)) == 1;
                var last = glyphs.Length - 1;
                if (longForm)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(loca + 4 * last), 0x7FFFFFF0);
                }
                else
                {
                    Put(loca + 2 * last, 0xFFFF);
                }

                break;
            case "instructions-past-glyph":
                var contours = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(glyphs[simple]));
                // The instruction length follows the 10-byte header and one 2-byte end point per
                // contour: with 2 contours it is at offset 14.
                Put(glyphs[simple] + 10 + 2 * contours, 0xFFFF);
                break;
            case "search-fields":
                var cmap = tables["cmap"].Offset;
                var count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(cmap + 2));
                // Encoding records are 8 bytes each from offset 4, with the subtable offset in
                // their last 4 bytes, hence 8 + 8 * i. The damage needs a format 4 subtable, whose
                // search range is at offset 8.
                var map = Enumerable.Range(0, count)
                    .Select(i => cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(cmap + 8 + 8 * i)))
                    .First(at => BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at)) == 4);
                Put(map + 8, 0x7FF0);
                break;
            case "huge-box":
                // Sets the box's left edge to -32768 and its right edge to 32767, the widest a
                // signed 16-bit pair can hold.
                Put(glyphs[simple] + 2, 0x8000);
                Put(glyphs[simple] + 6, 0x7FFF);
                break;
            default:
                Put(tables["hhea"].Offset + 4, 0x7FFF);
                break;
        }

        var refused = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(bytes));
        Assert.Contains(reason, refused.Message);
    }
}
