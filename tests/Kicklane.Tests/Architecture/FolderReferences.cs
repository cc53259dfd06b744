using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kicklane.Tests.Architecture;

/// <summary>
/// Which source folders of an assembly use which, read from its compiled form: every type (a nested one counts
/// as its outermost) belongs to the top folder of its source files, found in the portable PDB, and uses the types
/// that <see cref="TypeReferences"/> reads in its signatures, base types, attributes and IL. Constants the compiler
/// copies in leave no reference.
/// </summary>
internal sealed class FolderReferences
{
    // Roslyn's record of the source files of a type that has no method with a line in them.
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private FolderReferences(SortedDictionary<string, SortedSet<string>> typesByFolder,
        SortedDictionary<(string From, string To), SortedSet<string>> uses)
    {
        TypesByFolder = typesByFolder;
        Uses = uses;
    }

    /// <summary>Each folder's types ("" for files at the top).</summary>
    public SortedDictionary<string, SortedSet<string>> TypesByFolder { get; }

    /// <summary>Each folder-to-folder edge with the type-to-type references behind it ("Player -> UIController").</summary>
    public SortedDictionary<(string From, string To), SortedSet<string>> Uses { get; }

    /// <param name="sourceRoot">the project's folder as the path of a source file names it, like "src/Kicklane/"</param>
    public static FolderReferences Read(string assemblyPath, string sourceRoot)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var reader = pe.GetMetadataReader();
        if (!pe.TryOpenAssociatedPortablePdb(assemblyPath, path => File.OpenRead(path), out var pdbProvider, out _) || pdbProvider is null)
            throw new InvalidOperationException($"No portable PDB beside {assemblyPath}.");
        using (pdbProvider)
        {
            var pdb = pdbProvider.GetMetadataReader();
            var folderOf = new Dictionary<TypeDefinitionHandle, string>();
            var typesByFolder = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
            foreach (var type in reader.TypeDefinitions)
            {
                var definition = reader.GetTypeDefinition(type);
                if (definition.IsNested)
                    continue;
                var folders = Documents(reader, pdb, type).Select(document => FolderOf(document, sourceRoot)).OfType<string>().Distinct().ToList();
                if (folders.Count > 1)
                    throw new InvalidOperationException($"{reader.GetString(definition.Name)} has sources in {string.Join(", ", folders)}.");
                if (folders.Count == 0)
                    continue; // <Module>, <PrivateImplementationDetails> and types generated outside the project's folders
                folderOf[type] = folders[0];
                typesByFolder.TryAdd(folders[0], new SortedSet<string>(StringComparer.Ordinal));
                typesByFolder[folders[0]].Add(Shown(NameOf(reader, type)));
            }

            var assembly = reader.GetString(reader.GetAssemblyDefinition().Name);
            var folderByName = folderOf.ToDictionary(pair => NameOf(reader, pair.Key), pair => pair.Value);
            var uses = new SortedDictionary<(string, string), SortedSet<string>>();
            foreach (var use in TypeReferences.Read(assemblyPath))
            {
                if (use.To.Assembly != assembly || !folderByName.TryGetValue(Outermost(use.From), out var from) ||
                    !folderByName.TryGetValue(Outermost(use.To), out var to) || from == to)
                    continue;
                if (!uses.TryGetValue((from, to), out var pairs))
                    uses[(from, to)] = pairs = new SortedSet<string>(StringComparer.Ordinal);
                pairs.Add($"{Shown(Outermost(use.From))} -> {Shown(Outermost(use.To))}");
            }
            return new FolderReferences(typesByFolder, uses);
        }
    }

    /// <summary>The folders of each cycle of edges (a strongly connected set of more than one folder).</summary>
    public static List<List<string>> Cycles(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (from, to) in edges)
        {
            if (!next.TryGetValue(from, out var list))
                next[from] = list = [];
            list.Add(to);
            next.TryAdd(to, []);
        }

        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var cycles = new List<List<string>>();
        void Visit(string node)
        {
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var to in next[node])
            {
                if (!index.ContainsKey(to))
                {
                    Visit(to);
                    low[node] = Math.Min(low[node], low[to]);
                }
                else if (onStack.Contains(to))
                    low[node] = Math.Min(low[node], index[to]);
            }
            if (low[node] != index[node])
                return;
            var component = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                component.Add(member);
            } while (member != node);
            if (component.Count > 1)
                cycles.Add(component.Order(StringComparer.Ordinal).ToList());
        }
        foreach (var node in next.Keys.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(node))
                Visit(node);
        return cycles;
    }

    /// <summary>The matrix as text: a row per folder, the number of type-to-type references to each folder.</summary>
    public string Matrix()
    {
        var folders = TypesByFolder.Keys.ToList();
        static string Label(string folder) => folder.Length == 0 ? "(top)" : folder;
        var width = folders.Max(folder => Label(folder).Length) + 2;
        var lines = new List<string> { "from \\ to".PadRight(width) + string.Concat(folders.Select(folder => Label(folder).PadLeft(width))) };
        foreach (var from in folders)
            lines.Add(Label(from).PadRight(width) + string.Concat(folders.Select(to =>
                (Uses.TryGetValue((from, to), out var pairs) ? pairs.Count.ToString() : from == to ? "" : ".").PadLeft(width))));
        return string.Join('\n', lines);
    }

    private static string? FolderOf(string document, string sourceRoot)
    {
        var path = document.Replace('\\', '/');
        var at = path.IndexOf("/" + sourceRoot, StringComparison.Ordinal);
        if (at < 0)
            return null;
        var inside = path[(at + sourceRoot.Length + 1)..];
        if (inside.StartsWith("obj/", StringComparison.Ordinal))
            return null;
        var slash = inside.IndexOf('/');
        return slash < 0 ? "" : inside[..slash];
    }

    private static IEnumerable<string> Documents(MetadataReader reader, MetadataReader pdb, TypeDefinitionHandle type)
    {
        var definition = reader.GetTypeDefinition(type);
        foreach (var method in definition.GetMethods())
        {
            var debug = pdb.GetMethodDebugInformation(method);
            if (!debug.Document.IsNil)
                yield return pdb.GetString(pdb.GetDocument(debug.Document).Name);
            else if (!debug.SequencePointsBlob.IsNil)
                foreach (var point in debug.GetSequencePoints())
                    yield return pdb.GetString(pdb.GetDocument(point.Document).Name);
        }
        foreach (var handle in pdb.GetCustomDebugInformation(type))
        {
            var information = pdb.GetCustomDebugInformation(handle);
            if (pdb.GetGuid(information.Kind) != TypeDefinitionDocuments)
                continue;
            var blob = pdb.GetBlobReader(information.Value);
            while (blob.RemainingBytes > 0)
                yield return pdb.GetString(pdb.GetDocument(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())).Name);
        }
        foreach (var nested in definition.GetNestedTypes())
            foreach (var document in Documents(reader, pdb, nested))
                yield return document;
    }

    // The outermost type's full name as the metadata spells it, "Panel" for "Panel+Effect".
    private static string Outermost(TypeName type)
    {
        var plus = type.Name.IndexOf('+');
        var name = plus < 0 ? type.Name : type.Name[..plus];
        return type.Namespace.Length == 0 ? name : type.Namespace + "." + name;
    }

    private static string Shown(string name)
    {
        var tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }

    private static string NameOf(MetadataReader reader, TypeDefinitionHandle type)
    {
        var definition = reader.GetTypeDefinition(type);
        var name = reader.GetString(definition.Name);
        var space = reader.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }
}
