using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kicklane.Tests.Architecture;

/// <summary>
/// Which source folders of an assembly use which, read from its compiled form: every type (a nested one counts
/// as its outermost) belongs to the top folder of its source files, found in the portable PDB, and uses the types
/// its signatures, base types, attributes and IL name. Constants the compiler copies in leave no reference.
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
                typesByFolder[folders[0]].Add(NameOf(reader, type));
            }

            var uses = new SortedDictionary<(string, string), SortedSet<string>>();
            foreach (var (type, from) in folderOf)
            {
                foreach (var used in UsedTypes(reader, pe, type))
                {
                    var outer = Outermost(reader, used);
                    if (outer == type || !folderOf.TryGetValue(outer, out var to) || to == from)
                        continue;
                    if (!uses.TryGetValue((from, to), out var pairs))
                        uses[(from, to)] = pairs = new SortedSet<string>(StringComparer.Ordinal);
                    pairs.Add($"{NameOf(reader, type)} -> {NameOf(reader, outer)}");
                }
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

    private static HashSet<TypeDefinitionHandle> UsedTypes(MetadataReader reader, PEReader pe, TypeDefinitionHandle type)
    {
        var found = new TypeCollector();
        var definition = reader.GetTypeDefinition(type);
        found.Entity(reader, definition.BaseType);
        foreach (var implemented in definition.GetInterfaceImplementations())
            found.Entity(reader, reader.GetInterfaceImplementation(implemented).Interface);
        foreach (var parameter in definition.GetGenericParameters())
            foreach (var constraint in reader.GetGenericParameter(parameter).GetConstraints())
                found.Entity(reader, reader.GetGenericParameterConstraint(constraint).Type);
        found.Attributes(reader, definition.GetCustomAttributes());
        foreach (var field in definition.GetFields())
        {
            var fieldDefinition = reader.GetFieldDefinition(field);
            fieldDefinition.DecodeSignature(found, null);
            found.Attributes(reader, fieldDefinition.GetCustomAttributes());
        }
        foreach (var property in definition.GetProperties())
            reader.GetPropertyDefinition(property).DecodeSignature(found, null);
        foreach (var @event in definition.GetEvents())
            found.Entity(reader, reader.GetEventDefinition(@event).Type);
        foreach (var method in definition.GetMethods())
        {
            var methodDefinition = reader.GetMethodDefinition(method);
            methodDefinition.DecodeSignature(found, null);
            found.Attributes(reader, methodDefinition.GetCustomAttributes());
            if (methodDefinition.RelativeVirtualAddress == 0)
                continue;
            var body = pe.GetMethodBody(methodDefinition.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(found, null);
            foreach (var region in body.ExceptionRegions)
                found.Entity(reader, region.CatchType);
            foreach (var token in Tokens(body.GetILBytes() ?? []))
                found.Entity(reader, MetadataTokens.EntityHandle(token));
        }
        foreach (var nested in definition.GetNestedTypes())
            found.Types.UnionWith(UsedTypes(reader, pe, nested));
        return found.Types;
    }

    // The operand size of each one- and two-byte opcode, and whether its operand is a metadata token.
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value, code => code.OperandType);

    private static IEnumerable<int> Tokens(byte[] il)
    {
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE)
                value = (short)(0xFE00 | il[at++]);
            var operand = Operands[value];
            switch (operand)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok
                    or OperandType.InlineType or OperandType.InlineSig:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                default: // InlineBrTarget, InlineI, InlineString, ShortInlineR
                    at += 4;
                    break;
            }
        }
    }

    private static TypeDefinitionHandle Outermost(MetadataReader reader, TypeDefinitionHandle type)
    {
        while (reader.GetTypeDefinition(type).GetDeclaringType() is { IsNil: false } outer)
            type = outer;
        return type;
    }

    private static string NameOf(MetadataReader reader, TypeDefinitionHandle type)
    {
        var definition = reader.GetTypeDefinition(type);
        var name = reader.GetString(definition.Name);
        var tick = name.IndexOf('`');
        name = tick < 0 ? name : name[..tick];
        var space = reader.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }

    /// <summary>Gathers the assembly's own types that signatures and tokens name.</summary>
    private sealed class TypeCollector : ISignatureTypeProvider<bool, object?>
    {
        public HashSet<TypeDefinitionHandle> Types { get; } = [];

        public void Entity(MetadataReader reader, EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Types.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    Types.Add(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Types.Add(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(reader, member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(this, null);
                    else
                        member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var specification = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(reader, specification.Method);
                    specification.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (signature.GetKind() == StandaloneSignatureKind.Method)
                        signature.DecodeMethodSignature(this, null);
                    break;
            }
        }

        public void Attributes(MetadataReader reader, CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
                Entity(reader, reader.GetCustomAttribute(attribute).Constructor);
        }

        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Types.Add(handle);
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => false;
        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return false;
        }
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
        public bool GetSZArrayType(bool elementType) => false;
        public bool GetArrayType(bool elementType, ArrayShape shape) => false;
        public bool GetByReferenceType(bool elementType) => false;
        public bool GetPointerType(bool elementType) => false;
        public bool GetPinnedType(bool elementType) => false;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;
        public bool GetGenericTypeParameter(object? genericContext, int index) => false;
        public bool GetGenericMethodParameter(object? genericContext, int index) => false;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;
    }
}
