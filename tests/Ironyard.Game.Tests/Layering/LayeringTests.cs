/*
 * Guards the dependency order of the game's folders and the engine's independence from the game.
 * Uses read from compiled metadata and from source text are merged into a FolderGraph, which is
 * then asked for cycles or for edges that climb the Layers list. Because folders are derived from
 * namespaces, a separate test holds the two together. The remaining tests turn the check on
 * itself, with compiled fixture pairs, a hand-made graph and short source texts, so that a check
 * gone blind does not pass as a clean result.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Tests.Layering;

/// <summary>
/// The game's subsystem folders depend on each other one way only, and the engine knows nothing of
/// the game. Read from the compiled game (every type a type's signatures and bodies name) and from
/// the sources (using lines and qualified names, for the constants the compiled code writes in as
/// values). A failure prints the cycle with one example a step: break it with a seam in the lower
/// folder that the higher one fills (see docs/architecture.md, "Dependencies").
/// </summary>
public class LayeringTests
{
    private const string GameNamespace = "Ironyard.Game";
    /// <summary>
    /// Must stay above the two source paths: static initialisers run in textual order, and
    /// Path.Combine throws on a null Repo.
    /// </summary>
    private static readonly string Repo = Directory.GetParent(AssetFolder.Find())!.FullName;
    private static readonly string GameSources = Path.Combine(Repo, "src", "Ironyard.Game");
    private static readonly string EngineSources = Path.Combine(Repo, "src", "Ironyard.Engine");
    private static string GameAssembly => typeof(IronyardGame).Assembly.Location;
    private static string EngineAssembly => typeof(Ironyard.Engine.Runtime).Assembly.Location;

    /// <summary>The folders from the bottom up: each may use those below it, never one above. The
    /// composition root (IronyardGame.cs) stands above them all. docs/architecture.md explains the order.</summary>
    public static readonly string[] Layers = ["ui", "platform", "services", "effects", "core", "merge", "rewards", "level", "combat", "scenes", FolderGraph.Root];

    /// <summary>
    /// Metadata uses come first, and the graph keeps examples in order of arrival, so a failure
    /// message prefers a compiled member over a source line when both exist.
    /// </summary>
    private static FolderGraph GameGraph() => new(FolderGraph.FromTypes(MetadataReferences.Internal(GameAssembly), GameNamespace)
        .Concat(SourceUses.Of(GameSources, GameNamespace)));

    [Fact]
    public void Subsystem_folders_have_no_cycles()
    {
        var graph = GameGraph();
        // An empty graph has no cycles either, so this floor stops the test from passing when
        // nothing was read.
        Assert.True(graph.Folders.Count() >= 10, "the folders were not found: " + string.Join(", ", graph.Folders));

        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "cycles between the game's folders:\n  " + string.Join("\n  ", cycles.Select(graph.Describe)));
    }

    [Fact]
    public void References_run_down_the_layers()
    {
        var graph = GameGraph();
        // Has to come before the order check. IndexOf gives -1 for an unlisted folder, so a
        // reference from core (4) to it would look downward and slip through.
        var unknown = graph.Folders.Where(f => !Layers.Contains(f)).ToList();
        Assert.True(unknown.Count == 0, "folders missing from the layers: " + string.Join(", ", unknown));

        // A smaller index is a lower layer: core (4) using combat (8) is reported, combat using
        // core is not. The root has the highest index, so any other folder that uses it is
        // reported.
        var upward = graph.Edges().Where(e => Array.IndexOf(Layers, e.From) < Array.IndexOf(Layers, e.To)).ToList();
        var wrong = upward.Select(e => $"{e.From} → {e.To}: {graph.Examples(e.From, e.To)[0]} ({graph.Examples(e.From, e.To).Count} places)").ToList();
        Assert.True(wrong.Count == 0, "references up the layers (turn each round with a seam in the lower folder, see docs/architecture.md):\n  " + string.Join("\n  ", wrong));
    }

    [Fact]
    public void The_engine_knows_nothing_of_the_game()
    {
        var project = XDocument.Load(Path.Combine(EngineSources, "Ironyard.Engine.csproj"));
        // A reference without an Include becomes an empty text, which cannot match the game's
        // name.
        var projectReferences = project.Descendants("ProjectReference").Select(r => (string?)r.Attribute("Include") ?? "").ToList();
        Assert.DoesNotContain(projectReferences, r => r.Contains("Ironyard.Game", StringComparison.Ordinal));

        // The metadata reader works on memory held by the PEReader, so the names are copied into
        // lists before the using block ends and closes the file.
        using (var pe = new PEReader(File.OpenRead(EngineAssembly)))
        {
            var md = pe.GetMetadataReader();
            var assemblies = md.AssemblyReferences.Select(a => md.GetString(md.GetAssemblyReference(a).Name)).ToList();
            // A bare prefix test, so assemblies whose names extend the game's are refused too.
            Assert.DoesNotContain(assemblies, a => a.StartsWith(GameNamespace, StringComparison.Ordinal));
            var own = md.TypeDefinitions.Select(t => md.GetString(md.GetTypeDefinition(t).Namespace)).ToList();
            // FolderOf gives null for namespaces outside the game, including the empty one of
            // nested types, and a value for the game's root itself.
            Assert.DoesNotContain(own, ns => FolderGraph.FolderOf(ns, GameNamespace) != null);
        }

        // Compiled references miss constants, whose values are written in, so the sources are
        // searched for the game's names as well.
        var named = MetadataReferences.External(EngineAssembly).Where(u => FolderGraph.FolderOf(u.ToNamespace, GameNamespace) != null)
            .Select(u => u.ToString())
            .Concat(SourceUses.Of(EngineSources, GameNamespace).Select(u => u.Example))
            .ToList();
        // The count covers every finding; just the message is cut to ten.
        Assert.True(named.Count == 0, "the engine names the game: " + string.Join("; ", named.Take(10)));
    }

    [Fact]
    public void Namespaces_follow_folders()
    {
        // The folder of a compiled type is read from its namespace, so the two must agree.
        var wrong = new List<string>();
        foreach (var path in Directory.EnumerateFiles(GameSources, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let the prefix tests below work with one spelling.
            var relative = Path.GetRelativePath(GameSources, path).Replace('\\', '/');
            // Build output can hold generated sources whose namespaces follow no folder.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            // GetDirectoryName may bring backslashes back on Windows, hence the second
            // replacement. A file directly in the source root gives an empty text and so expects
            // the bare game namespace.
            var folders = Path.GetDirectoryName(relative)!.Replace('\\', '/');
            var expected = folders.Length == 0 ? GameNamespace : GameNamespace + "." + folders.Replace('/', '.');
            foreach (var line in File.ReadLines(path).Where(l => l.StartsWith("namespace ", StringComparison.Ordinal)))
            {
                // Handles both forms: "namespace A.B;" and "namespace A.B {" each leave "A.B".
                var ns = line["namespace ".Length..].TrimEnd(';', ' ', '{', '\r');
                // Case is ignored because FolderOf lower-cases folder names too.
                if (!string.Equals(ns, expected, StringComparison.OrdinalIgnoreCase)) wrong.Add($"{relative}: {ns}");
            }
        }
        Assert.True(wrong.Count == 0, "namespace not the folder's: " + string.Join(", ", wrong));
    }

    /// <summary>Each case of <c>CycleFixture.cs</c> closes a cycle between its two folders through one
    /// kind of reference; the check must find each, with the use that closes it as the example.</summary>
    [Theory]
    [InlineData("CallInBody", "Part.Go uses Hub.Register")]
    [InlineData("FieldRead", "Part.Frozen uses Hub.isGameOver")]
    [InlineData("FieldType", "Part.hub uses Hub")]
    [InlineData("BaseType", "Part uses Hub")]
    [InlineData("Interface", "Part uses IHub")]
    [InlineData("GenericLocal", "Part.Count uses Hub")]
    [InlineData("Lambda", "b__")]
    [InlineData("Iterator", "MoveNext uses Hub.Register")]
    [InlineData("TypeOf", "Part.Which uses Hub")]
    [InlineData("Attribute", "Part uses MarksAttribute")]
    [InlineData("Catch", "Part.Try uses HubFailed")]
    [InlineData("EventType", "Part.onChange uses Changed")]
    [InlineData("Constraint", "Part.Take uses Hub")]
    [InlineData("NestedType", "Part.Inner.Go uses Hub.Outer.Register")]
    [InlineData("Generic", "Part.Size uses Box`1.Size")]
    public void The_check_finds_a_cycle_closed_by_any_kind_of_reference(string fixture, string example)
    {
        var graph = FixtureGraph(fixture);
        var cycle = Assert.Single(graph.Cycles());
        var text = graph.Describe(cycle);
        // The ring starts at high because starts are tried in ordinal order and low's ring, being
        // equally long, does not replace it.
        Assert.StartsWith("high → low → high", text);
        Assert.Contains("low → high: ", text);
        // Searches all the examples, as Describe prints just the first and a fixture may yield
        // several uses.
        Assert.Contains(example, string.Join("\n", graph.Examples("low", "high")));
    }

    [Fact]
    public void The_check_finds_no_cycle_where_references_run_one_way()
    {
        var graph = FixtureGraph("OneWay");
        // Shows that the fixture was read at all; without it an empty graph would satisfy the
        // other two asserts.
        Assert.True(graph.Uses("high", "low"));
        Assert.False(graph.Uses("low", "high"));
        Assert.Empty(graph.Cycles());
    }

    [Fact]
    public void The_check_prints_the_shortest_ring_of_a_longer_cycle()
    {
        // Folders a to e all reach each other and form one group; f leads in but nothing leads
        // back to it. Several rings have three steps, and a → b → c → a wins because a is tried
        // first and b is visited before e.
        var graph = new FolderGraph([
            new("a", "b", "A uses B"), new("b", "c", "B uses C"), new("c", "a", "C uses A"),
            new("c", "d", "C uses D"), new("d", "e", "D uses E"), new("e", "c", "E uses C"), new("a", "e", "A uses E"),
            new("f", "a", "F uses A"),
        ]);
        var cycle = Assert.Single(graph.Cycles());
        Assert.Equal(["a", "b", "c", "a"], cycle);
        Assert.Equal("a → b → c → a\n    a → b: A uses B\n    b → c: B uses C\n    c → a: C uses A", graph.Describe(cycle));
    }

    [Fact]
    public void The_sources_add_usings_and_qualified_names_but_not_comments_or_texts()
    {
        const string low = "using Ironyard.Game.High;\nnamespace Ironyard.Game.Low;\n";
        const string high = "namespace Ironyard.Game.High;\n// Ironyard.Game.Other.Thing in a comment\n"
            + "class Hub { string s = \"Ironyard.Game.Other\"; /* Ironyard.Game.Other */ int n = Ironyard.Game.Low.Part.Count; }\n";
        var uses = SourceUses.OfFile("low/Part.cs", low, GameNamespace).Concat(SourceUses.OfFile("high/Hub.cs", high, GameNamespace)).ToList();
        Assert.Equal(["low/Part.cs:1 names Ironyard.Game.High", "high/Hub.cs:3 names Ironyard.Game.Low.Part.Count"], uses.Select(u => u.Example));
        var graph = new FolderGraph(uses);
        Assert.Single(graph.Cycles());
    }

    private static FolderGraph FixtureGraph(string fixture)
    {
        // With the case as root, Low and High become the folders and other cases fall outside.
        // FolderOf demands a dot after the root, so "Generic" does not pick up "GenericLocal".
        var root = "Ironyard.Game.Tests.Layering.Fixture." + fixture;
        // Reads metadata alone, so a fixture cycle cannot be found through the source scan
        // instead.
        var uses = MetadataReferences.Internal(typeof(LayeringTests).Assembly.Location);
        return new FolderGraph(FolderGraph.FromTypes(uses, root));
    }
}
