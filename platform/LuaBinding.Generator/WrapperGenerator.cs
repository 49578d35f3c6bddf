/*
 * Registers two separate incremental pipelines, one for classes marked with LuaTypeAttribute and
 * one for classes marked with LuaDelegatesAttribute. Each picks class declarations by the
 * attribute's metadata name, turns a class into a name and source text, and adds that text to the
 * compilation. Build fills a WrapperModel from the attribute and hands it to WrapperWriter, while
 * BuildAdapters collects the listed types for AdapterWriter. Either returns null for a declaration
 * it cannot use, and no source is then added.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace LuaBinding.Generator;

/// <summary>Writes the wrapper classes declared with <c>[LuaType]</c>: one template for every wrapper.</summary>
[Generator(LanguageNames.CSharp)]
public sealed class WrapperGenerator : IIncrementalGenerator
{
    private const string AttributeName = "LuaBinding.LuaTypeAttribute";
    private const string AdaptersAttributeName = "LuaBinding.LuaDelegatesAttribute";

    /// <summary>Hooks the generator to the classes that carry the attribute.</summary>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var wrappers = context.SyntaxProvider.ForAttributeWithMetadataName(
            AttributeName,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, ct) => Build(ctx, ct));
        context.RegisterSourceOutput(wrappers, static (spc, output) =>
        {
            if (output != null)
                spc.AddSource(output.Value.Name + ".g.cs", output.Value.Source);
        });
        var adapters = context.SyntaxProvider.ForAttributeWithMetadataName(
            AdaptersAttributeName,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, ct) => BuildAdapters(ctx));
        context.RegisterSourceOutput(adapters, static (spc, output) =>
        {
            // The extra suffix keeps the two outputs apart when one class carries both attributes,
            // since a generator may not add the same hint name twice.
            if (output != null)
                spc.AddSource(output.Value.Name + ".Adapters.g.cs", output.Value.Source);
        });
    }

    /// <summary>The adapters of every type the class lists, in the order of its attributes and their arguments.</summary>
    private static (string Name, string Source)? BuildAdapters(GeneratorAttributeSyntaxContext ctx)
    {
        if (ctx.TargetSymbol is not INamedTypeSymbol holder)
            return null;
        var types = new List<ITypeSymbol>();
        // Sorting by source position fixes the order of the types; an attribute without a syntax
        // reference counts as position 0.
        foreach (var attr in ctx.Attributes.OrderBy(a => a.ApplicationSyntaxReference?.Span.Start ?? 0))
        {
            foreach (var arg in attr.ConstructorArguments)
            {
                // An array argument has to be read through Values, because Value throws for an
                // array constant; entries that are not types, such as null, are dropped.
                if (arg.Kind == TypedConstantKind.Array)
                    types.AddRange(arg.Values.Select(v => v.Value).OfType<ITypeSymbol>());
                else if (arg.Value is ITypeSymbol single)
                    types.Add(single);
            }
        }
        var converters = Converters.From(ctx.SemanticModel.Compilation);
        var source = new AdapterWriter(holder, types, converters).Write();
        // A class FooWrap in namespace Game.Lua gives "Game.Lua.FooWrap", and in the global
        // namespace just "FooWrap", so equal class names in different namespaces do not collide.
        string hint = (holder.ContainingNamespace.IsGlobalNamespace ? "" : holder.ContainingNamespace.ToDisplayString() + ".") + holder.Name;
        return (hint, source);
    }

    private static (string Name, string Source)? Build(GeneratorAttributeSyntaxContext ctx, System.Threading.CancellationToken ct)
    {
        if (ctx.TargetSymbol is not INamedTypeSymbol wrapper)
            return null;
        var attr = ctx.Attributes[0];
        // Needs exactly a named type and a path string; an array type as target or a null path
        // yields no wrapper.
        if (attr.ConstructorArguments.Length != 2 || attr.ConstructorArguments[0].Value is not INamedTypeSymbol target
            || attr.ConstructorArguments[1].Value is not string path)
            return null;
        var model = new WrapperModel(wrapper, target, path);
        foreach (var named in attr.NamedArguments)
        {
            switch (named.Key)
            {
                // Naming Base at all sets BaseGiven, so an explicit null registers no base instead
                // of falling back to the target's own base type.
                case "Base": model.Base = named.Value.Value as INamedTypeSymbol; model.BaseGiven = true; break;
                case "Constructible": model.Constructible = named.Value.Value is true; break;
                // A list, not a set, because the writer emits members in this order; when left
                // out, it takes the target's own exposed members.
                case "Members": model.Members = named.Value.Values.Select(v => (string)v.Value!).ToList(); break;
                case "Exclude": model.Exclude = new HashSet<string>(named.Value.Values.Select(v => (string)v.Value!)); break;
                case "ReadOnly": model.ReadOnly = new HashSet<string>(named.Value.Values.Select(v => (string)v.Value!)); break;
            }
        }
        var converters = Converters.From(ctx.SemanticModel.Compilation);
        var source = new WrapperWriter(model, converters).Write();
        string hint = (wrapper.ContainingNamespace.IsGlobalNamespace ? "" : wrapper.ContainingNamespace.ToDisplayString() + ".") + wrapper.Name;
        return (hint, source);
    }
}
