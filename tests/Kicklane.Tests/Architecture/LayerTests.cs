namespace Kicklane.Tests.Architecture;

/// <summary>
/// The layers, checked on the compiled assemblies: Desktop → Tools → game → Platform, Raylib only in Desktop, and inside
/// Platform each module (a folder, a namespace) using the core and only the modules listed in <see cref="Edges"/>.
/// </summary>
public class LayerTests
{
    private const string Platform = "Kicklane.Platform";
    private const string Game = "Kicklane";
    private const string Tools = "Kicklane.Tools";
    private const string Desktop = "Kicklane.Desktop";
    private const string Raylib = "Raylib-cs";

    /// <summary>The core: the folder Engine/, namespace Kicklane.Platform. Every module may use it; it uses none of them.</summary>
    private const string Core = "Engine";

    /// <summary>
    /// Who may use whom inside Platform, besides every module using the core. An edge lets a module use the other
    /// module's public types; its internal types are the other module's insides.
    /// </summary>
    private static readonly ModuleEdge[] Edges =
    [
        ModuleEdge.Allowed("Ads", "UI", "the simulated advert screens are built from the interface's widgets"),
        ModuleEdge.Allowed("Analytics", "Storage", "the outbox and the event stream keep their rows in the local database"),
        ModuleEdge.Allowed("Physics", "Rendering", "mesh colliders and ragdolls take their shape from a mesh and its renderer"),
        ModuleEdge.Allowed("UI", "Rendering", "a model view shows a mesh on a panel"),
        ModuleEdge.Allowed("Replays", "Network", "a replay records the reachability answers and plays them back"),
    ];

    /// <summary>Third-party libraries and the only modules of Platform that may use them; the game, Tools and Desktop use none of them.</summary>
    private static readonly (string Library, string[] Modules)[] Libraries =
    [
        ("Jitter2", ["Physics"]),
        // Analytics runs its own queries on the local database's connection.
        ("Microsoft.Data.Sqlite", ["Storage", "Analytics"]),
        ("SQLitePCLRaw.core", ["Storage"]),
    ];

    private static string PathOf(string assembly) => Path.Combine(AppContext.BaseDirectory, assembly + ".dll");

    [Fact]
    public void Platform_knows_neither_the_game_nor_the_desktop_nor_Raylib()
    {
        var references = TypeReferences.ReferencedAssemblies(PathOf(Platform));
        Assert.Empty(references.Intersect([Game, Tools, Desktop, Raylib]));
    }

    [Fact]
    public void Only_the_desktop_references_Raylib()
    {
        var assemblies = Directory.GetFiles(AppContext.BaseDirectory, "Kicklane*.dll")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), TypeReferences.ReferencedAssemblies);
        foreach (var shipped in new[] { Platform, Game, Tools, Desktop })
            Assert.Contains(shipped, assemblies.Keys);
        Assert.Contains(Raylib, assemblies[Desktop]);

        var offenders = assemblies.Where(a => a.Key != Desktop && a.Value.Contains(Raylib)).Select(a => a.Key).ToList();
        Assert.True(offenders.Count == 0, $"{Raylib} is referenced by {string.Join(", ", offenders)}; only {Desktop} may reference it");
    }

    [Fact]
    public void Third_party_libraries_stay_in_their_modules()
    {
        var faults = new List<string>();
        foreach (var assembly in new[] { Game, Tools, Desktop })
            foreach (var (library, _) in Libraries)
                if (TypeReferences.ReferencedAssemblies(PathOf(assembly)).Contains(library))
                    faults.Add($"{assembly} references {library}");

        foreach (var use in PlatformUses().Where(u => !IsGenerated(u.From)))
            if (Libraries.FirstOrDefault(l => l.Library == use.To.Assembly) is { Modules: { } modules } &&
                !modules.Contains(ModuleOf(use.From)))
                faults.Add($"{ModuleOf(use.From)} uses {use.To.Assembly}: {use}");

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    [Fact]
    public void Every_platform_type_is_in_its_folders_namespace()
    {
        var stray = PlatformTypes().Where(t => t.Namespace != Platform && !t.Namespace.StartsWith(Platform + ".", StringComparison.Ordinal));
        Assert.Empty(stray);

        var faults = new List<string>();
        var marker = $"/{Platform}/";
        var sources = TypeReferences.SourceFiles(PathOf(Platform))
            .SelectMany(t => t.Value.Select(f => (Type: t.Key, File: f.Replace('\\', '/'))))
            .Where(s => s.File.Contains(marker, StringComparison.Ordinal) && !s.File.Contains("/obj/", StringComparison.Ordinal))
            .ToList();
        Assert.Contains(sources, s => s.Type.Name == nameof(Runtime) && s.File.EndsWith("/Engine/Runtime.cs", StringComparison.Ordinal));
        foreach (var (type, file) in sources)
        {
            var folder = file[(file.LastIndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Split('/')[0];
            if (folder != ModuleOf(type))
                faults.Add($"{type} is written in {folder}/ but its namespace is {type.Namespace}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void Platform_modules_use_the_core_and_only_the_listed_modules()
    {
        var faults = new List<string>();
        var used = new HashSet<ModuleEdge>();
        foreach (var use in PlatformUses().Where(u => u.To.Assembly == Platform && !IsGenerated(u.From) && !IsGenerated(u.To)))
        {
            string from = ModuleOf(use.From), to = ModuleOf(use.To);
            if (from == to || (to == Core && from != Core))
                continue;

            var edge = Edges.FirstOrDefault(e => e.From == from && e.To == to);
            if (from == Core)
                faults.Add($"The core uses the module {to}; a module installs itself into the run instead: {use}");
            else if (edge is null)
                faults.Add($"{from} -> {to} is not an edge of the table: {use}");
            else if (!IsPublic(use.To))
                faults.Add($"{from} -> {to} reaches an internal type of {to}: {use}");
            else
                used.Add(edge);
        }

        foreach (var edge in Edges.Where(e => !used.Contains(e)))
            faults.Add($"{edge.From} -> {edge.To} is in the table but no longer used: take it out");

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    private static readonly Lazy<IReadOnlyList<TypeUse>> Uses = new(() => TypeReferences.Read(PathOf(Platform)));
    private static readonly Lazy<IReadOnlyDictionary<TypeName, bool>> Types = new(() => TypeReferences.Declared(PathOf(Platform)));

    private static IReadOnlyList<TypeUse> PlatformUses() => Uses.Value;

    private static IEnumerable<TypeName> PlatformTypes() => Types.Value.Keys.Where(t => !IsGenerated(t));

    private static bool IsPublic(TypeName type) => Types.Value[type];

    /// <summary>The compiler's own types (the module type, private implementation details) belong to no folder.</summary>
    private static bool IsGenerated(TypeName type) => type.Namespace.Length == 0 && type.Name.StartsWith('<');

    private static string ModuleOf(TypeName type) =>
        type.Namespace == Platform ? Core
        : type.Namespace.StartsWith(Platform + ".", StringComparison.Ordinal) ? type.Namespace[(Platform.Length + 1)..].Split('.')[0]
        : type.Namespace;

    private sealed record ModuleEdge(string From, string To, string Why)
    {
        public static ModuleEdge Allowed(string from, string to, string why) => new(from, to, why);
    }
}
