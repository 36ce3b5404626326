/*
 * Works out which types of an assembly name which others, from metadata, IL and the portable PDB.
 * Read opens the files and runs the constructor, where PlaceTypes maps types and methods to source
 * files and ReadReferences then uses those maps to turn every named type into file-to-file
 * references. TypeNamer reduces any handle or signature to the type definitions it mentions.
 * Nested types count as part of their outermost type throughout. All metadata is read during
 * construction, since Read disposes the readers on return; later only References and Files are of
 * use.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Gantry.Tests.Conventions;

/// <summary>One place in the source that names a type of the same assembly.</summary>
public sealed record TypeReference(string FromFile, string FromType, string ToFile, string ToType);

/// <summary>
/// Who names whom inside one assembly, read from its metadata and method bodies. Each type is placed in
/// the source files its portable PDB gives it (a partial type in several); code the compiler or a
/// source generator wrote is left out, since no source folder holds it.
/// </summary>
public sealed class ReferenceGraph
{
    /// <summary>
    /// Maps each opcode to the kind of operand after it, which MethodTargets needs to step through
    /// IL. Keys are signed shorts, so two-byte opcodes are negative: ceq, 0xFE01, is stored as
    /// -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    private readonly MetadataReader _md;
    private readonly PEReader _pe;
    /// <summary>
    /// Keyed by outermost types only. A type missing here has no known source file and is passed
    /// over both as the origin and as the target of a reference.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, string[]> _typeFiles = [];
    /// <summary>
    /// Holds one file per method, so a reference in a partial type can be charged to the part that
    /// makes it.
    /// </summary>
    private readonly Dictionary<MethodDefinitionHandle, string> _methodFiles = [];
    private readonly string _sourceMarker;

    public IReadOnlyList<TypeReference> References { get; }

    private ReferenceGraph(PEReader pe, MetadataReader pdb, string sourceMarker)
    {
        _pe = pe;
        _md = pe.GetMetadataReader();
        _sourceMarker = sourceMarker;
        // Types must be placed first: with empty maps ReadReferences would skip every type and
        // find nothing.
        PlaceTypes(pdb);
        References = ReadReferences();
    }

    /// <summary>Reads an assembly and the portable PDB beside it; file paths are relative to <c>src/NAME/</c>.</summary>
    public static ReferenceGraph Read(string assemblyPath, string sourceFolderName)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream, PEStreamOptions.PrefetchEntireImage);
        using var pdbStream = File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb"));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(pdbStream, MetadataStreamOptions.PrefetchMetadata);
        // The slashes on both ends keep similar names apart: /src/Gantry/ does not match a path
        // under /src/Gantry.Engine/.
        return new ReferenceGraph(pe, pdbProvider.GetMetadataReader(), $"/src/{sourceFolderName}/");
    }

    /// <summary>The folder of a source file ("ui/widgets/text" for "ui/widgets/text/EmojiText.cs").</summary>
    public static string FolderOf(string file) => Path.GetDirectoryName(file)!.Replace('\\', '/');

    /// <summary>All files that contain some type, whether or not they name another.</summary>
    public IEnumerable<string> Files => _typeFiles.Values.SelectMany(f => f).Distinct();

    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <summary>
    /// Fills both maps from two sources: the documents of methods, then the PDB's own records for
    /// types that methods do not place.
    /// </summary>
    private void PlaceTypes(MetadataReader pdb)
    {
        var files = new Dictionary<TypeDefinitionHandle, HashSet<string>>();
        void Add(TypeDefinitionHandle type, DocumentHandle doc)
        {
            var file = SourceFile(pdb, doc);
            if (file is null) return;
            // Files of nested types, including the closure classes the compiler makes for lambdas,
            // go to the type that contains them.
            var owner = Outermost(type);
            if (!files.TryGetValue(owner, out var set)) files[owner] = set = [];
            set.Add(file);
        }
        foreach (var typeHandle in _md.TypeDefinitions)
        {
            foreach (var methodHandle in _md.GetTypeDefinition(typeHandle).GetMethods())
            {
                // Method rows in a portable PDB match those of the assembly one to one, so the
                // assembly's handle can be used here directly.
                var debug = pdb.GetMethodDebugInformation(methodHandle);
                var doc = debug.Document;
                // The document is nil when a method has no sequence points or spans several
                // documents. In the second case the first point's document stands for the method;
                // in the first it stays nil and the method is skipped.
                if (doc.IsNil)
                    foreach (var point in debug.GetSequencePoints()) { doc = point.Document; break; }
                if (doc.IsNil) continue;
                Add(typeHandle, doc);
                if (SourceFile(pdb, doc) is { } file) _methodFiles[methodHandle] = file;
            }
        }
        // Types without method bodies, such as enums and many interfaces, get their files here.
        // Only records whose parent is a type and whose kind matches the GUID above are used.
        foreach (var cdiHandle in pdb.CustomDebugInformation)
        {
            var cdi = pdb.GetCustomDebugInformation(cdiHandle);
            if (cdi.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(cdi.Kind) != TypeDefinitionDocuments) continue;
            // The value is a run of compressed integers, each a document row number: the bytes 1
            // and 3 mean documents 1 and 3.
            var blob = pdb.GetBlobReader(cdi.Value);
            while (blob.RemainingBytes > 0)
                Add((TypeDefinitionHandle)cdi.Parent, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
        }
        foreach (var (type, set) in files) _typeFiles[type] = [.. set.Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Gives the path below the source folder, or null for a document outside it or under obj/.
    /// With the marker /src/Gantry/, /home/src/Gantry/ui/A.cs becomes ui/A.cs.
    /// </summary>
    private string? SourceFile(MetadataReader pdb, DocumentHandle doc)
    {
        var path = pdb.GetString(pdb.GetDocument(doc).Name).Replace('\\', '/');
        // The last match wins, so a checkout that itself lies under a folder of the same name
        // still gives the right relative path.
        var at = path.LastIndexOf(_sourceMarker, StringComparison.Ordinal);
        if (at < 0) return null;
        var relative = path[(at + _sourceMarker.Length)..];
        return relative.StartsWith("obj/", StringComparison.Ordinal) ? null : relative;
    }

    private TypeDefinitionHandle Outermost(TypeDefinitionHandle type)
    {
        while (true)
        {
            var outer = _md.GetTypeDefinition(type).GetDeclaringType();
            if (outer.IsNil) return type;
            type = outer;
        }
    }

    /// <summary>
    /// Metadata leaves the namespace of a nested type empty, so callers pass outermost types to get
    /// a full name.
    /// </summary>
    private string TypeName(TypeDefinitionHandle handle)
    {
        var type = _md.GetTypeDefinition(handle);
        var ns = _md.GetString(type.Namespace);
        return ns.Length == 0 ? _md.GetString(type.Name) : $"{ns}.{_md.GetString(type.Name)}";
    }

    private List<TypeReference> ReadReferences()
    {
        // Records compare by value, so a type named many times from the same file gives one entry.
        var found = new HashSet<TypeReference>();
        var names = new TypeNamer(this);
        foreach (var typeHandle in _md.TypeDefinitions)
        {
            var owner = Outermost(typeHandle);
            if (!_typeFiles.TryGetValue(owner, out var ownerFiles)) continue;
            var ownerName = TypeName(owner);
            // Adds a reference for each pair of origin and target file. A target split over two
            // files and named from a third gives two references; pairs within one file are
            // dropped, as are references of a type to itself or its nested types.
            void Record(IEnumerable<string> fromFiles, IEnumerable<TypeDefinitionHandle> targets)
            {
                foreach (var target in targets.Select(Outermost).Distinct())
                {
                    if (target == owner || !_typeFiles.TryGetValue(target, out var toFiles)) continue;
                    var targetName = TypeName(target);
                    foreach (var from in fromFiles)
                        foreach (var to in toFiles)
                            if (from != to) found.Add(new TypeReference(from, ownerName, to, targetName));
                }
            }
            var type = _md.GetTypeDefinition(typeHandle);
            // Metadata does not say which part of a partial type declares a base type or field, so
            // these are charged to all of its files.
            Record(ownerFiles, TypeHeader(type, names));
            foreach (var fieldHandle in type.GetFields())
                Record(ownerFiles, _md.GetFieldDefinition(fieldHandle).DecodeSignature(names, null));
            foreach (var methodHandle in type.GetMethods())
            {
                // A method without a file of its own, such as an abstract one, falls back to all
                // files of the type.
                var fromFiles = _methodFiles.TryGetValue(methodHandle, out var file) ? [file] : ownerFiles;
                Record(fromFiles, MethodTargets(_md.GetMethodDefinition(methodHandle), names));
            }
        }
        return [.. found.OrderBy(r => r.FromFile, StringComparer.Ordinal).ThenBy(r => r.ToFile, StringComparer.Ordinal)];
    }

    private IEnumerable<TypeDefinitionHandle> TypeHeader(TypeDefinition type, TypeNamer names)
    {
        var targets = new List<TypeDefinitionHandle>();
        if (!type.BaseType.IsNil) targets.AddRange(names.Of(type.BaseType));
        foreach (var i in type.GetInterfaceImplementations())
            targets.AddRange(names.Of(_md.GetInterfaceImplementation(i).Interface));
        // Metadata stores an attribute as a handle to its constructor; Of resolves that to the
        // declaring type.
        foreach (var a in type.GetCustomAttributes())
            targets.AddRange(names.Of(_md.GetCustomAttribute(a).Constructor));
        return targets;
    }

    /// <summary>
    /// Collects types from the signature, the local variables and the instructions. Duplicates are
    /// left in, since Record removes them.
    /// </summary>
    private IEnumerable<TypeDefinitionHandle> MethodTargets(MethodDefinition method, TypeNamer names)
    {
        var signature = method.DecodeSignature(names, null);
        var targets = new List<TypeDefinitionHandle>(signature.ReturnType);
        foreach (var p in signature.ParameterTypes) targets.AddRange(p);
        // A zero address means there is no body, as for abstract and extern methods.
        if (method.RelativeVirtualAddress == 0) return targets;
        var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
            foreach (var local in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(names, null))
                targets.AddRange(local);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE opens a two-byte opcode. The cast wraps to a negative short, matching the keys
            // of OperandTypes: 0xFE followed by 0x01 gives -511.
            if (code == 0xFE) code = (short)(0xFE00 | il.ReadByte());
            // Every operand must be consumed at its exact size, or the next byte read as an opcode
            // would be part of an operand.
            switch (OperandTypes[code])
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    // These operands are four-byte metadata tokens, for a member or for a type.
                    targets.AddRange(names.Of(MetadataTokens.EntityHandle(il.ReadInt32())));
                    break;
                case OperandType.InlineSwitch:
                    var branches = il.ReadInt32();
                    // A switch holds a count and then one four-byte offset per branch: with 3
                    // branches, 12 bytes are skipped after the count.
                    il.Offset += 4 * branches;
                    break;
                case var other:
                    il.Offset += OperandSize(other);
                    break;
            }
        }
        return targets;
    }

    /// <summary>
    /// The default of 4 covers long branch targets, 32-bit integers and floats, and string and
    /// signature tokens. Switch operands vary in length and are handled by the caller.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>Turns handles and signatures into the type definitions of this assembly they name.</summary>
    private sealed class TypeNamer(ReferenceGraph graph) : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        private readonly MetadataReader _md = graph._md;
        /// <summary>
        /// An empty array, not a default one: enumerating a default ImmutableArray throws.
        /// </summary>
        private static readonly ImmutableArray<TypeDefinitionHandle> None = [];

        /// <summary>
        /// Members resolve to their declaring type, and references to other assemblies give
        /// nothing. A call on a List of Foo has a type specification as its parent, so it yields
        /// Foo although List lies outside.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> Of(EntityHandle handle) => handle.Kind switch
        {
            HandleKind.TypeDefinition => [(TypeDefinitionHandle)handle],
            HandleKind.TypeSpecification => _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null),
            HandleKind.MethodDefinition => [_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()],
            HandleKind.FieldDefinition => [_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()],
            HandleKind.MemberReference => Of(_md.GetMemberReference((MemberReferenceHandle)handle).Parent),
            HandleKind.MethodSpecification => GenericMethodInstance((MethodSpecificationHandle)handle),
            _ => None,
        };

        // A generic method with its type arguments: the method's own type and every argument's.
        private ImmutableArray<TypeDefinitionHandle> GenericMethodInstance(MethodSpecificationHandle handle)
        {
            var instance = _md.GetMethodSpecification(handle);
            return [.. Of(instance.Method), .. instance.DecodeSignature(this, null).SelectMany(t => t)];
        }

        /// <summary>
        /// The signature decoder calls these methods from the inside out, each passing on the
        /// definitions found so far. For a dictionary from string to Foo[], the array step passes
        /// on Foo and the instantiation step joins it to empty results.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) => Of(handle);
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(t => t)];
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// Only the type itself is kept; a custom modifier adds no reference.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(t => t)];
        /// <summary>
        /// A type parameter names no type by itself; the actual arguments are counted where the
        /// generic is instantiated.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
    }
}
