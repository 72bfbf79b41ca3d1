using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Lightkeep.Tests.Game;

/// <summary>
/// Which namespace of a project's source uses which, read from the C# itself: every name the code binds (types,
/// members, constants, <c>nameof</c>, <c>typeof</c> in attributes, doc references) and every <c>using</c> line.
/// Compiled IL loses constants, <c>nameof</c> and usings, so a back-reference through them would go unseen there.
/// Each edge keeps one example ("A uses B at file:line") so a failure says where to look.
/// </summary>
internal sealed class SourceGraph
{
    /// <summary>The usings the SDK adds to every file of a project with implicit usings on.</summary>
    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    private readonly string _root;
    private readonly HashSet<string> _namespaces = [];

    public Dictionary<(string From, string To), string> Edges { get; } = [];

    /// <summary>Every namespace the source declares.</summary>
    public IReadOnlyCollection<string> Namespaces => _namespaces;

    /// <summary>The project's own top-level types each top-level type uses (nested types count as their outer type's).</summary>
    public Dictionary<string, HashSet<string>> Uses { get; } = [];

    /// <summary>The compiler's errors: the graph is only as complete as the binding.</summary>
    public List<string> Errors { get; } = [];

    private SourceGraph(string root) => _root = root;

    /// <summary>Reads every C# file under <paramref name="projectDir"/> (build output left out), bound against <paramref name="references"/>.</summary>
    public static SourceGraph Of(string projectDir, IEnumerable<string> references)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview, DocumentationMode.Diagnose);
        var trees = Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(projectDir, f)))
            .Order(StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "ImplicitUsings.cs"))
            .ToList();
        var trusted = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var compilation = CSharpCompilation.Create("SourceGraph", trees,
            trusted.Concat(references).Distinct().Select(r => MetadataReference.CreateFromFile(r)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
        compilation = WithSourceGenerators(compilation, parse);

        var graph = new SourceGraph(projectDir);
        graph.Errors.AddRange(compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => d.ToString()));
        foreach (var ns in trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>()))
        {
            graph._namespaces.Add(ns.Name.ToString());
        }
        foreach (var tree in trees)
        {
            graph.Collect(tree, compilation.GetSemanticModel(tree));
        }
        return graph;
    }

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj";

    /// <summary>
    /// Runs the SDK's own source generators (the JSON serializer context's members are generated), so that every
    /// name binds as it does in the real build.
    /// </summary>
    private static CSharpCompilation WithSourceGenerators(CSharpCompilation compilation, CSharpParseOptions parse)
    {
        // the runtime lives in DOTNET_ROOT/shared/Microsoft.NETCore.App/VERSION; the generators in the reference pack beside it
        var packs = Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", "..", "packs", "Microsoft.NETCore.App.Ref");
        var version = Directory.Exists(Path.Combine(packs, Environment.Version.ToString(3)))
            ? Environment.Version.ToString(3)
            : Directory.EnumerateDirectories(packs).Select(Path.GetFileName).Order(StringComparer.Ordinal).LastOrDefault();
        var pack = Path.Combine(packs, version ?? "", "analyzers", "dotnet", "cs");
        if (version == null || !Directory.Exists(pack))
        {
            return compilation;
        }
        var generators = Directory.EnumerateFiles(pack, "*.dll")
            .SelectMany(f => new Microsoft.CodeAnalysis.Diagnostics.AnalyzerFileReference(f, AssemblyLoader.Instance).GetGenerators(LanguageNames.CSharp))
            .ToList();
        CSharpGeneratorDriver.Create(generators, parseOptions: parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out var generated, out _);
        return (CSharpCompilation)generated;
    }

    private void Collect(SyntaxTree tree, SemanticModel model)
    {
        var root = tree.GetRoot();
        foreach (var node in root.DescendantNodes(descendIntoTrivia: true))
        {
            switch (node)
            {
                case UsingDirectiveSyntax { NamespaceOrType: var name }:
                    var target = model.GetSymbolInfo(name).Symbol;
                    var named = target as INamespaceSymbol ?? (target as ITypeSymbol)?.ContainingNamespace;
                    if (named != null)
                    {
                        Use(node, FileNamespace(root), null, named.ToDisplayString());
                    }
                    break;
                case SimpleNameSyntax name when name.Parent is not (UsingDirectiveSyntax or BaseNamespaceDeclarationSyntax or QualifiedNameSyntax { Parent: UsingDirectiveSyntax or BaseNamespaceDeclarationSyntax }):
                    var symbol = model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault();
                    var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                    if (type != null && type.Locations.Any(l => l.IsInSource))
                    {
                        var from = EnclosingType(node, model);
                        Use(node, from?.ContainingNamespace.ToDisplayString() ?? FileNamespace(root), from, type);
                    }
                    break;
            }
        }
    }

    private static string FileNamespace(SyntaxNode root) =>
        root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString() ?? "";

    private static INamedTypeSymbol? EnclosingType(SyntaxNode node, SemanticModel model)
    {
        var declaration = node.AncestorsAndSelf().OfType<BaseTypeDeclarationSyntax>().LastOrDefault();
        return declaration == null ? null : model.GetDeclaredSymbol(declaration) as INamedTypeSymbol;
    }

    private static INamedTypeSymbol Outermost(INamedTypeSymbol type)
    {
        while (type.ContainingType != null)
        {
            type = type.ContainingType;
        }
        return type.OriginalDefinition;
    }

    private void Use(SyntaxNode at, string fromNamespace, INamedTypeSymbol? from, INamedTypeSymbol used)
    {
        var outer = Outermost(used);
        if (from != null)
        {
            var key = Outermost(from).ToDisplayString();
            if (!Uses.TryGetValue(key, out var uses))
            {
                Uses[key] = uses = [];
            }
            uses.Add(outer.ToDisplayString());
        }
        Use(at, fromNamespace, from, outer.ContainingNamespace.ToDisplayString(), outer.Name);
    }

    private void Use(SyntaxNode at, string fromNamespace, INamedTypeSymbol? from, string toNamespace, string? what = null)
    {
        if (toNamespace == fromNamespace || !_namespaces.Contains(toNamespace))
        {
            return;
        }
        var line = at.GetLocation().GetLineSpan();
        var where = $"{Path.GetRelativePath(_root, line.Path)}:{line.StartLinePosition.Line + 1}";
        var who = from == null ? Path.GetFileName(line.Path) : Outermost(from).Name;
        Edges.TryAdd((fromNamespace, toNamespace), what == null ? $"{who} has 'using {toNamespace}' at {where}" : $"{who} uses {what} at {where}");
    }

    private sealed class AssemblyLoader : IAnalyzerAssemblyLoader
    {
        public static readonly AssemblyLoader Instance = new();

        public void AddDependencyLocation(string fullPath)
        {
        }

        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }
}
