/*
 * Checks the reader that finds function addresses in an ELF library's symbol table. One test runs
 * it on the real Raylib library found below the test directory; the other gives it bytes that are
 * not a complete ELF file and expects InvalidDataException. TruncatedElf builds a header that is
 * valid up to the place where its section table should be.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class WindowEventHookTests
{
    [Fact]
    public void TheWindowLibrarysEventFunctionsAreFoundInTheShippedRaylibBuild()
    {
        string? library = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so*", SearchOption.AllDirectories).FirstOrDefault();
        Assert.True(library is not null, "the Linux Raylib build is missing beside the tests");

        var symbols = WindowEventHook.ElfFunctionSymbols(File.ReadAllBytes(library!), ["InitWindow", "glfwSetScrollCallback", "noSuchFunction"]);

        // A name that the library does not have is left out of the result and raises no error.
        Assert.Equal(["InitWindow", "glfwSetScrollCallback"], symbols.Keys.Order(StringComparer.Ordinal));
        Assert.All(symbols.Values, v => Assert.NotEqual(0ul, v));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not elf")]
    [InlineData("truncated")]
    public void AFileThatIsNotAWholeElfFileIsRefused(string kind)
    {
        byte[] bytes = kind switch
        {
            "empty" => [],
            "not elf" => new byte[128],
            _ => TruncatedElf(),
        };

        Assert.Throws<InvalidDataException>(() => WindowEventHook.ElfFunctionSymbols(bytes, ["InitWindow"]));
    }

    // An ELF header whose section table points past the end of the file.
    static byte[] TruncatedElf()
    {
        var bytes = new byte[64];
        bytes[0] = 0x7F;
        bytes[1] = (byte)'E';
        bytes[2] = (byte)'L';
        bytes[3] = (byte)'F';
        bytes[4] = 2;
        bytes[5] = 1;
        // In the 64-bit header, 0x28 holds the section table's offset, 0x3A the size of an entry
        // and 0x3C their number. Offset 4096 lies far past these 64 bytes.
        BitConverter.GetBytes(4096ul).CopyTo(bytes, 0x28);
        BitConverter.GetBytes((ushort)64).CopyTo(bytes, 0x3A);
        BitConverter.GetBytes((ushort)30).CopyTo(bytes, 0x3C);
        return bytes;
    }
}
