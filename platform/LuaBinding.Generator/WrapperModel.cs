/*
 * Carries the settings of one wrapper declaration from WrapperGenerator.Build, which fills them
 * in, to WrapperWriter, which reads them.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace LuaBinding.Generator;

/// <summary>What one <c>[LuaType]</c> declaration asks for.</summary>
internal sealed class WrapperModel
{
    public WrapperModel(INamedTypeSymbol wrapper, INamedTypeSymbol target, string path)
    {
        Wrapper = wrapper;
        Target = target;
        Path = path;
    }

    public INamedTypeSymbol Wrapper { get; }
    public INamedTypeSymbol Target { get; }
    public string Path { get; }
    public INamedTypeSymbol? Base { get; set; }
    /// <summary>
    /// Tells an explicit null Base from an omitted one, which Base alone cannot show.
    /// </summary>
    public bool BaseGiven { get; set; }
    public bool Constructible { get; set; } = true;
    /// <summary>
    /// Null means no selection was made.
    /// </summary>
    public List<string>? Members { get; set; }
    public HashSet<string>? Exclude { get; set; }
    public HashSet<string>? ReadOnly { get; set; }
}
