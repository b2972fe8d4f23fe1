using System.Reflection;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tilefall.Tests.House;

/// <summary>
/// The walls between the projects and between the game's folders. The compiler keeps a project from using
/// what it does not reference, so the first test checks the references themselves, both as the project
/// files ask for them and as the built assemblies carry them. Inside the game the compiler sees one
/// assembly, so the second test compiles the game's sources and checks every name they use against the
/// folder table in src/Tilefall.Game/layers.txt.
/// </summary>
public sealed class LayeringTests
{
    private const string Raylib = "Raylib-cs";
    private const string RaylibAssembly = "Raylib-cs";

    // What each project may reference (projects and packages by name); anything else it references fails.
    // The engine knows no game and no window; the desktop backend is the only Raylib user of the shipped
    // code; the game is written against the engine alone; only the program and the bench pick a host.
    private static readonly (string Project, string Assembly, string[] Allowed)[] Projects =
    [
        ("src/Engine/Engine.csproj", "Engine", ["Microsoft.Data.Sqlite", "System.IO.Hashing"]),
        ("src/Engine.Desktop/Engine.Desktop.csproj", "Engine.Desktop", ["Engine", Raylib]),
        ("src/Tilefall.Game/Tilefall.Game.csproj", "Tilefall.Game", ["Engine"]),
        ("src/Tilefall/Tilefall.csproj", "tilefall", ["Engine", "Engine.Desktop", "Tilefall.Game", "System.CommandLine"]),
    ];

    // Assemblies of the solution and the packages the rules are about; a built assembly's reference to one
    // of these must be allowed above. References to the runtime's own assemblies are not the rules' business.
    private static readonly string[] Watched =
        ["Engine", "Engine.Desktop", "Tilefall.Game", "tilefall", "Tilefall.Bench", "BareWindow", RaylibAssembly, "System.CommandLine", "Microsoft.Data.Sqlite", "System.IO.Hashing"];

    [Fact]
    public void EachProjectReferencesOnlyWhatItsRoomAllows()
    {
        var root = RepositoryRoot();
        var faults = new List<string>();
        foreach (var (project, assembly, allowed) in Projects)
        {
            var xml = XDocument.Load(Path.Combine(root, project));
            foreach (var item in xml.Descendants().Where(e => e.Name.LocalName is "ProjectReference" or "PackageReference"))
            {
                var include = item.Attribute("Include")?.Value ?? "";
                var name = item.Name.LocalName == "ProjectReference" ? Path.GetFileNameWithoutExtension(include.Replace('\\', '/')) : include;
                if (!allowed.Contains(name, StringComparer.OrdinalIgnoreCase))
                {
                    faults.Add($"{project}: {item.Name.LocalName} {name} is not allowed (allowed: {string.Join(", ", allowed)})");
                }
            }

            var built = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"));
            foreach (var reference in built.GetReferencedAssemblies())
            {
                var name = reference.Name ?? "";
                var allowedAssembly = allowed.Select(a => a == Raylib ? RaylibAssembly : a);
                if (Watched.Contains(name, StringComparer.OrdinalIgnoreCase) && !allowedAssembly.Contains(name, StringComparer.OrdinalIgnoreCase))
                {
                    faults.Add($"{assembly}.dll references {name}, which {project} may not use");
                }
            }
        }

        // Only the program and the bench open a window: no other project may reference the desktop backend.
        var hosts = new[] { "src/Tilefall/Tilefall.csproj", "bench/Tilefall.Bench/Tilefall.Bench.csproj" };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "bench"), "*.csproj", SearchOption.AllDirectories)))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var usesDesktop = XDocument.Load(file).Descendants().Any(e => e.Name.LocalName == "ProjectReference"
                && Path.GetFileNameWithoutExtension(e.Attribute("Include")?.Value.Replace('\\', '/') ?? "") == "Engine.Desktop");
            if (usesDesktop && !hosts.Contains(relative))
            {
                faults.Add($"{relative} references Engine.Desktop; only {string.Join(" and ", hosts)} may");
            }
        }

        Assert.True(faults.Count == 0, "project references break the layering:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void EachGameFolderUsesOnlyTheFoldersBelowIt()
    {
        var root = RepositoryRoot();
        var gameDir = Path.Combine(root, "src", "Tilefall.Game");
        var layers = GameLayers.Read(Path.Combine(gameDir, GameLayers.FileName));
        var (compilation, sources) = CompileGame(gameDir);
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).ToList();
        Assert.True(errors.Count == 0, "the game's sources do not compile here, so their uses cannot be checked:\n" + string.Join("\n", errors));

        var faults = new List<string>();
        var uses = new List<(string Where, string Symbol, string Why)>();
        foreach (var tree in sources)
        {
            var file = Path.GetRelativePath(gameDir, tree.FilePath).Replace('\\', '/');
            var model = compilation.GetSemanticModel(tree);
            var treeRoot = tree.GetRoot();
            var declared = treeRoot.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString() ?? "";
            var from = GameLayers.FolderOf(declared);
            var directory = file.Contains('/') ? file[..file.IndexOf('/')] : GameLayers.Root;
            if (from != directory)
            {
                faults.Add($"{file}: namespace {declared} is not the namespace of its folder {directory}/");
                continue;
            }

            if (!layers.Knows(from))
            {
                faults.Add($"{file}: folder {from}/ is missing from {GameLayers.FileName}");
                continue;
            }

            foreach (var name in treeRoot.DescendantNodes().OfType<SimpleNameSyntax>())
            {
                // A name in a using directive or in a namespace's own name is not a use of what it names.
                if (name.Ancestors().Any(a => a is UsingDirectiveSyntax || (a is BaseNamespaceDeclarationSyntax ns && ns.Name.Span.Contains(name.Span))))
                {
                    continue;
                }

                var symbol = model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault();
                var type = symbol switch
                {
                    null or INamespaceSymbol or ITypeParameterSymbol => null,
                    ITypeSymbol t => t.OriginalDefinition,
                    _ => symbol.ContainingType?.OriginalDefinition,
                };
                var ns = (type as INamedTypeSymbol)?.ContainingNamespace?.ToDisplayString() ?? "";
                if (type is null || !SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, compilation.Assembly))
                {
                    continue;
                }

                var to = GameLayers.FolderOf(ns);
                if (!layers.MayUse(from, to))
                {
                    var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    uses.Add(($"{file}:{line}: {from}/ uses {to}/", symbol!.ToDisplayString(), layers.Explain(from, to)));
                }
            }
        }

        // One line for each place, naming every symbol it uses from where it may not (a type and its member, say).
        faults.AddRange(uses.GroupBy(u => (u.Where, u.Why)).Select(g => $"{g.Key.Where} ({string.Join(", ", g.Select(u => u.Symbol).Distinct())}); {g.Key.Why}"));
        Assert.True(faults.Count == 0, $"the game's folders break the layers of {GameLayers.FileName}:\n" + string.Join("\n", faults));
    }

    private static (Compilation Compilation, IReadOnlyList<SyntaxTree> Sources) CompileGame(string gameDir)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f))
            .ToList();
        var sources = trees.ToList();

        // The implicit usings of the SDK, which the build adds to every file.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; "
            + "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", parse));

        // The runtime's own assemblies (the test host trusts the test's dependencies too, Raylib among them, which
        // the game must not see), and what the built game references beyond them: the engine and its packages.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetDirectoryName(p) == runtime)
            .Distinct()
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), p => p, StringComparer.OrdinalIgnoreCase);
        var game = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "Tilefall.Game.dll"));
        foreach (var reference in game.GetReferencedAssemblies())
        {
            var beside = Path.Combine(AppContext.BaseDirectory, reference.Name + ".dll");
            if (File.Exists(beside))
            {
                references[reference.Name!] = beside;
            }
        }

        var compilation = CSharpCompilation.Create(
            "Tilefall.Game",
            trees,
            references.Values.Where(p => p.Length > 0).Select(p => MetadataReference.CreateFromFile(p)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // The runtime's source generators (JSON contexts, regular expressions) fill in parts the game's code calls;
        // they sit in the SDK's reference pack of the same version as the runtime.
        var version = Path.GetFileName(runtime);
        var dotnetRoot = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var generatorDir = Path.Combine(dotnetRoot, "packs", "Microsoft.NETCore.App.Ref", version, "analyzers", "dotnet", "cs");
        Assert.True(Directory.Exists(generatorDir), "the runtime's source generators are not at " + generatorDir);
        var loader = new GeneratorLoader();
        var generators = new[] { "System.Text.Json.SourceGeneration.dll", "System.Text.RegularExpressions.Generator.dll" }
            .SelectMany(f => new Microsoft.CodeAnalysis.Diagnostics.AnalyzerFileReference(Path.Combine(generatorDir, f), loader).GetGenerators(LanguageNames.CSharp))
            .ToArray();
        CSharpGeneratorDriver.Create(generators, parseOptions: parse).RunGeneratorsAndUpdateCompilation(compilation, out var generated, out _);
        return (generated, sources);
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Tilefall.slnx above " + AppContext.BaseDirectory);
    }

    private sealed class GeneratorLoader : Microsoft.CodeAnalysis.IAnalyzerAssemblyLoader
    {
        public void AddDependencyLocation(string fullPath)
        {
        }

        public Assembly LoadFromPath(string fullPath) => Assembly.LoadFrom(fullPath);
    }
}
