/*
 * Exercises ElfSymbols.Functions, which looks up function names in a 64-bit ELF file and gives
 * their offsets, from a path or from bytes in memory. One test reads the real window library, so
 * it must lie in the build's output folder; the others pass foreign or cut-off input and expect
 * null, not an exception.
 */
namespace Tapaleta.Desktop.Tests;

public class ElfSymbolsTests
{
    // The window library shipped with the build: its full symbol table lists functions it does not export.
    private static string Raylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_window_librarys_internal_and_exported_functions_are_found_at_their_offsets()
    {
        var found = ElfSymbols.Functions(Raylib, ["glfwSetMouseButtonCallback", "InitWindow", "no_such_function"]);

        Assert.NotNull(found);
        Assert.Equal(["InitWindow", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);
        Assert.All(found.Values, offset => Assert.InRange(offset, 1UL, (ulong)new FileInfo(Raylib).Length));
    }

    /// <summary>
    /// The third case is 6 + 58 = 64 bytes, as long as a 64-bit ELF header, so it is not simply too
    /// short.
    /// </summary>
    public static TheoryData<string, byte[]> NotElf => new()
    {
        { "empty", [] },
        { "text", "not a library at all, just some words to fill sixty-four bytes or so....."u8.ToArray() },
        { "a 32-bit header", [0x7f, (byte)'E', (byte)'L', (byte)'F', 1, 1, .. new byte[58]] },
    };

    [Theory]
    [MemberData(nameof(NotElf))]
    public void Anything_but_a_64_bit_ELF_file_gives_nothing(string what, byte[] bytes)
    {
        Assert.True(ElfSymbols.Functions(bytes, ["InitWindow"]) is null, what);
    }

    [Fact]
    public void Section_offsets_outside_the_file_give_nothing()
    {
        var bytes = File.ReadAllBytes(Raylib)[..4096]; // the header points at sections past the end
        Assert.Null(ElfSymbols.Functions(bytes, ["InitWindow"]));
    }
}
