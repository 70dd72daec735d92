namespace Marbleton.Desktop.Tests;

/// <summary>The symbol lookup that lets the window hear clicks shorter than a frame.</summary>
public class ElfSymbolsTests
{
    static readonly string ShippedRaylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_names_the_glfw_functions_the_click_hook_needs()
    {
        // A raylib update that strips its symbol table would silently lose short clicks again.
        var found = ElfSymbols.Find(ShippedRaylib, "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "IsMouseButtonDown", "noSuchFunction");
        Assert.Equal(new[] { "IsMouseButtonDown", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("not an ELF file at all")]
    [InlineData("\u007fELF")] // a header cut short
    [InlineData("")]
    public void A_file_that_is_no_whole_elf_gives_no_symbols(string content)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("mh-elf-").FullName, "lib.so");
        File.WriteAllText(path, content);
        Assert.Empty(ElfSymbols.Find(path, "glfwSetMouseButtonCallback"));
        Assert.Empty(ElfSymbols.Find(path + ".missing", "glfwSetMouseButtonCallback"));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void A_damaged_symbol_table_gives_no_symbols()
    {
        var bytes = File.ReadAllBytes(ShippedRaylib);
        // Point the section headers past the end of the file.
        BitConverter.GetBytes((ulong)bytes.Length + 100).CopyTo(bytes, 0x28);
        var path = Path.Combine(Directory.CreateTempSubdirectory("mh-elf-").FullName, "lib.so");
        File.WriteAllBytes(path, bytes);
        Assert.Empty(ElfSymbols.Find(path, "glfwSetMouseButtonCallback"));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
