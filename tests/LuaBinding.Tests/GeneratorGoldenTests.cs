using System.Runtime.CompilerServices;
using LuaBinding.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace LuaBinding.Tests;

/// <summary>The generator's output for representative declarations, checked against expected source.</summary>
public sealed class GeneratorGoldenTests
{
    private static string GoldenDir([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Golden");

    private static (Dictionary<string, string> Sources, IReadOnlyList<Diagnostic> Diagnostics) Generate()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Golden", "Declarations.txt"));
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location));
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var compilation = CSharpCompilation.Create("Golden", [CSharpSyntaxTree.ParseText(text, parse)], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create([new WrapperGenerator().AsSourceGenerator()], parseOptions: parse);
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        var sources = driver.GetRunResult().Results.Single().GeneratedSources
            .ToDictionary(s => s.HintName, s => s.SourceText.ToString());
        var errors = output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning).ToList();
        return (sources, errors);
    }

    [Theory]
    [InlineData("Demo.Bindings.Lua_Demo_Facade.g.cs")]
    [InlineData("Demo.Bindings.Lua_Demo_UI_Widget.g.cs")]
    [InlineData("Demo.Bindings.Lua_Record.g.cs")]
    [InlineData("Demo.Bindings.Lua_Demo_Toggled.g.cs")]
    [InlineData("Demo.Bindings.Adapters.Adapters.g.cs")]
    public void GeneratedWrapperMatchesTheExpectedSource(string name)
    {
        var (sources, _) = Generate();
        string expectedPath = Path.Combine(GoldenDir(), name);
        if (Environment.GetEnvironmentVariable("UPDATE_GOLDEN") == "1")
            File.WriteAllText(expectedPath, sources[name]);
        Assert.Equal(File.ReadAllText(expectedPath).ReplaceLineEndings(), sources[name].ReplaceLineEndings());
    }

    [Fact]
    public void GeneratedWrappersCompileWithoutWarnings()
    {
        var (_, diagnostics) = Generate();
        Assert.Empty(diagnostics);
    }
}
