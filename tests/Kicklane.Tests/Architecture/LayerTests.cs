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

    /// <summary>The core: the folder Engine/, namespace Kicklane.Platform. Every module may use it.</summary>
    private const string Core = "Engine";

    /// <summary>
    /// Who may use whom inside Platform, besides every module using the core. An edge lets a module use the other
    /// module's public types; its internal types are the other module's insides.
    /// </summary>
    private static readonly ModuleEdge[] Edges =
    [
        ModuleEdge.Allowed("Ads", "UI", "the simulated advert screens are built from the interface's widgets"),
        ModuleEdge.Allowed("Analytics", "Storage", "the outbox and the event stream keep their rows in the local database; exports are written as own files"),
        ModuleEdge.Allowed("Physics", "Rendering", "mesh colliders and ragdolls take their shape from a mesh and its renderer"),
        ModuleEdge.Allowed("UI", "Rendering", "a model view shows a mesh on a panel"),

        // Known exceptions: the core reaching into modules, each only from the core types named. Runtime still
        // builds every module and the default SDKs itself; these go when the modules install themselves into a run.
        ModuleEdge.KnownException(Core, "Ads", ["Runtime", "RuntimeOptions"], "Runtime builds the simulated ad network or takes the host's SDK"),
        ModuleEdge.KnownException(Core, "Analytics", ["Runtime", "RuntimeOptions"], "Runtime holds the analytics SDKs and their silent defaults"),
        ModuleEdge.KnownException(Core, "Animation", ["Runtime", "DelayedCallScheduler"], "Runtime runs the animation system; delayed calls find their operation in the animation module's internal table", internals: true),
        ModuleEdge.KnownException(Core, "Audio", ["Runtime"], "Runtime builds the audio system"),
        ModuleEdge.KnownException(Core, "Haptics", ["Runtime"], "Runtime holds the vibration SDK and its silent default"),
        ModuleEdge.KnownException(Core, "Network", ["Runtime", "RuntimeOptions"], "Runtime holds the reachability SDK and its offline default"),
        ModuleEdge.KnownException(Core, "Particles", ["Runtime"], "Runtime builds the particle system"),
        ModuleEdge.KnownException(Core, "Physics", ["Runtime", "Behaviour", "SceneObject", "Transform"], "Runtime builds the physics world; behaviours receive collision messages; moved transforms are pushed to the world"),
        ModuleEdge.KnownException(Core, "Rendering", ["Runtime"], "Runtime builds the render world"),
        ModuleEdge.KnownException(Core, "Social", ["Runtime", "RuntimeOptions"], "Runtime builds the desktop social SDK or takes the host's"),
        ModuleEdge.KnownException(Core, "Storage", ["Runtime", "LogFile"], "Runtime opens the data folder's lock, database and settings, and reads the storage module's internal device identity; the log is written as an own file", internals: true),
        ModuleEdge.KnownException(Core, "UI", ["Runtime"], "Runtime builds the UI system"),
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
        var used = new HashSet<(ModuleEdge Edge, string Via)>();
        foreach (var use in PlatformUses().Where(u => u.To.Assembly == Platform && !IsGenerated(u.From) && !IsGenerated(u.To)))
        {
            string from = ModuleOf(use.From), to = ModuleOf(use.To);
            if (from == to || (to == Core && from != Core))
                continue;

            var outer = OuterName(use.From);
            var edge = Edges.FirstOrDefault(e => e.From == from && e.To == to);
            if (edge is null)
                faults.Add($"{from} -> {to} is not an edge of the table: {use}");
            else if (edge.Via is { } via && !via.Contains(outer))
                faults.Add($"{from} -> {to} is allowed only from {string.Join(", ", via)} ({edge.Why}): {use}");
            else if (!edge.Internals && !IsPublic(use.To))
                faults.Add($"{from} -> {to} reaches an internal type of {to}: {use}");
            else
                used.Add((edge, edge.Via is null ? "" : outer));
        }

        foreach (var edge in Edges)
            foreach (var via in edge.Via ?? [""])
                if (!used.Contains((edge, via)))
                    faults.Add($"{edge.From} -> {edge.To}{(via.Length > 0 ? $" from {via}" : "")} is in the table but no longer used: take it out");

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    private static readonly Lazy<IReadOnlyList<TypeUse>> Uses = new(() => TypeReferences.Read(PathOf(Platform)));
    private static readonly Lazy<IReadOnlyDictionary<TypeName, bool>> Types = new(() => TypeReferences.Declared(PathOf(Platform)));

    private static IReadOnlyList<TypeUse> PlatformUses() => Uses.Value;

    private static IEnumerable<TypeName> PlatformTypes() => Types.Value.Keys.Where(t => !IsGenerated(t));

    private static bool IsPublic(TypeName type) => Types.Value[type];

    /// <summary>The compiler's own types (the module type, private implementation details) belong to no folder.</summary>
    private static bool IsGenerated(TypeName type) => type.Namespace.Length == 0 && type.Name.StartsWith('<');

    private static string OuterName(TypeName type) => type.Name.Split('+')[0];

    private static string ModuleOf(TypeName type) =>
        type.Namespace == Platform ? Core
        : type.Namespace.StartsWith(Platform + ".", StringComparison.Ordinal) ? type.Namespace[(Platform.Length + 1)..].Split('.')[0]
        : type.Namespace;

    private sealed record ModuleEdge(string From, string To, string[]? Via, bool Internals, string Why)
    {
        public static ModuleEdge Allowed(string from, string to, string why) => new(from, to, null, false, why);

        public static ModuleEdge KnownException(string from, string to, string[] via, string why, bool internals = false) =>
            new(from, to, via, internals, why);
    }
}
