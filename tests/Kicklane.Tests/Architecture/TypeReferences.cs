using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kicklane.Tests.Architecture;

/// <summary>A type as the metadata names it: its assembly, the namespace of its outermost type, and its name.</summary>
public readonly record struct TypeName(string Assembly, string Namespace, string Name)
{
    public override string ToString() => Namespace.Length == 0 ? Name : $"{Namespace}.{Name}";
}

/// <summary>One type of an assembly using another type, and where: a field, a signature, a method's body.</summary>
public readonly record struct TypeUse(TypeName From, TypeName To, string Site)
{
    public override string ToString() => $"{From} uses {To} ({Site})";
}

/// <summary>
/// Reads which types each type of a compiled assembly uses: base types, interfaces, attributes, fields,
/// method signatures, locals and every type, field and method token in the methods' IL. This is what the
/// compiled code really depends on, whatever its using lines say.
/// </summary>
public static class TypeReferences
{
    public static IReadOnlyList<string> ReferencedAssemblies(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();
    }

    /// <summary>The assembly's own types, each with whether code outside the assembly may see it.</summary>
    public static IReadOnlyDictionary<TypeName, bool> Declared(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var reader = new Reader(pe, md);
        return md.TypeDefinitions.ToDictionary(reader.Name, h => IsVisible(md, h));
    }

    /// <summary>
    /// The source files each type's methods were compiled from, read from the assembly's portable PDB beside it.
    /// Types without method bodies (enums, plain interfaces) have none.
    /// </summary>
    public static IReadOnlyDictionary<TypeName, IReadOnlySet<string>> SourceFiles(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var reader = new Reader(pe, md);
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(path, ".pdb")));
        var pdb = pdbProvider.GetMetadataReader();
        var files = new Dictionary<TypeName, HashSet<string>>();
        foreach (var handle in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(handle);
            var documents = info.GetSequencePoints().Select(p => p.Document).Append(info.Document).Where(d => !d.IsNil);
            var type = reader.Name(md.GetMethodDefinition(handle.ToDefinitionHandle()).GetDeclaringType());
            foreach (var document in documents)
            {
                if (!files.TryGetValue(type, out var set))
                    files[type] = set = new HashSet<string>();
                set.Add(pdb.GetString(pdb.GetDocument(document).Name));
            }
        }
        return files.ToDictionary(f => f.Key, f => (IReadOnlySet<string>)f.Value);
    }

    private static bool IsVisible(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        return (type.Attributes & TypeAttributes.VisibilityMask) switch
        {
            TypeAttributes.Public => true,
            TypeAttributes.NestedPublic => IsVisible(md, type.GetDeclaringType()),
            _ => false,
        };
    }

    public static IReadOnlyList<TypeUse> Read(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var reader = new Reader(pe, md);
        var uses = new List<TypeUse>();
        foreach (var handle in md.TypeDefinitions)
            reader.Collect(handle, uses);
        return uses;
    }

    private sealed class Reader(PEReader pe, MetadataReader md) : ISignatureTypeProvider<ImmutableArray<TypeName>, object?>
    {
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        private readonly string _assembly = md.GetString(md.GetAssemblyDefinition().Name);

        public void Collect(TypeDefinitionHandle handle, List<TypeUse> uses)
        {
            var from = Name(handle);
            var type = md.GetTypeDefinition(handle);
            void Add(IEnumerable<TypeName> found, string site)
            {
                foreach (var to in found)
                    if (to != from)
                        uses.Add(new TypeUse(from, to, site));
            }

            if (!type.BaseType.IsNil) Add(Resolve(type.BaseType), "base type");
            foreach (var i in type.GetInterfaceImplementations())
                Add(Resolve(md.GetInterfaceImplementation(i).Interface), "interface");
            Add(Attributes(type.GetCustomAttributes()), "attribute");
            foreach (var p in type.GetGenericParameters())
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                    Add(Resolve(md.GetGenericParameterConstraint(c).Type), "constraint");
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                var site = $"field {md.GetString(field.Name)}";
                Add(field.DecodeSignature(this, null), site);
                Add(Attributes(field.GetCustomAttributes()), site);
            }
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                var name = md.GetString(method.Name);
                Add(Flatten(method.DecodeSignature(this, null)), $"signature of {name}");
                Add(Attributes(method.GetCustomAttributes()), $"attribute of {name}");
                if (method.RelativeVirtualAddress != 0)
                    Add(Body(pe.GetMethodBody(method.RelativeVirtualAddress)), $"body of {name}");
            }
        }

        private IEnumerable<TypeName> Attributes(CustomAttributeHandleCollection attributes) =>
            attributes.SelectMany(a => Resolve(md.GetCustomAttribute(a).Constructor));

        private IEnumerable<TypeName> Body(MethodBodyBlock body)
        {
            var found = new List<TypeName>();
            if (!body.LocalSignature.IsNil)
                foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null))
                    found.AddRange(local);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok
                        or OperandType.InlineType or OperandType.InlineSig:
                        found.AddRange(Resolve(MetadataTokens.EntityHandle(il.ReadInt32())));
                        break;
                    default:
                        il.Offset += 4;
                        break;
                }
            }
            return found;
        }

        private IEnumerable<TypeName> Resolve(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    return [Name((TypeDefinitionHandle)handle)];
                case HandleKind.TypeReference:
                    return [Name((TypeReferenceHandle)handle)];
                case HandleKind.TypeSpecification:
                    return md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                case HandleKind.FieldDefinition:
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    return [Name(field.GetDeclaringType()), .. field.DecodeSignature(this, null)];
                case HandleKind.MethodDefinition:
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    return [Name(method.GetDeclaringType()), .. Flatten(method.DecodeSignature(this, null))];
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    var owner = Resolve(member.Parent);
                    return member.GetKind() == MemberReferenceKind.Field
                        ? [.. owner, .. member.DecodeFieldSignature(this, null)]
                        : [.. owner, .. Flatten(member.DecodeMethodSignature(this, null))];
                case HandleKind.MethodSpecification:
                    var instance = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    return [.. Resolve(instance.Method), .. instance.DecodeSignature(this, null).SelectMany(t => t)];
                case HandleKind.StandaloneSignature:
                    return Flatten(md.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(this, null));
                default:
                    return [];
            }
        }

        private static IEnumerable<TypeName> Flatten(MethodSignature<ImmutableArray<TypeName>> signature) =>
            signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(p => p));

        public TypeName Name(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var name = md.GetString(type.Name);
            while (type.IsNested)
            {
                type = md.GetTypeDefinition(type.GetDeclaringType());
                name = $"{md.GetString(type.Name)}+{name}";
            }
            return new TypeName(_assembly, md.GetString(type.Namespace), name);
        }

        private TypeName Name(TypeReferenceHandle handle)
        {
            var type = md.GetTypeReference(handle);
            var name = md.GetString(type.Name);
            while (type.ResolutionScope.Kind == HandleKind.TypeReference)
            {
                type = md.GetTypeReference((TypeReferenceHandle)type.ResolutionScope);
                name = $"{md.GetString(type.Name)}+{name}";
            }
            var assembly = type.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name)
                : _assembly;
            return new TypeName(assembly, md.GetString(type.Namespace), name);
        }

        public ImmutableArray<TypeName> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [Name(handle)];
        public ImmutableArray<TypeName> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [Name(handle)];
        public ImmutableArray<TypeName> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            md.GetTypeSpecification(handle).DecodeSignature(this, context);
        public ImmutableArray<TypeName> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        public ImmutableArray<TypeName> GetGenericTypeParameter(object? context, int index) => [];
        public ImmutableArray<TypeName> GetGenericMethodParameter(object? context, int index) => [];
        public ImmutableArray<TypeName> GetSZArrayType(ImmutableArray<TypeName> elementType) => elementType;
        public ImmutableArray<TypeName> GetArrayType(ImmutableArray<TypeName> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeName> GetByReferenceType(ImmutableArray<TypeName> elementType) => elementType;
        public ImmutableArray<TypeName> GetPointerType(ImmutableArray<TypeName> elementType) => elementType;
        public ImmutableArray<TypeName> GetPinnedType(ImmutableArray<TypeName> elementType) => elementType;
        public ImmutableArray<TypeName> GetModifiedType(ImmutableArray<TypeName> modifier, ImmutableArray<TypeName> unmodifiedType, bool isRequired) =>
            unmodifiedType.AddRange(modifier);
        public ImmutableArray<TypeName> GetGenericInstantiation(ImmutableArray<TypeName> genericType, ImmutableArray<ImmutableArray<TypeName>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(t => t));
        public ImmutableArray<TypeName> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeName>> signature) => [.. Flatten(signature)];
    }
}
