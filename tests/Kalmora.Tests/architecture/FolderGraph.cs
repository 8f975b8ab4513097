/*
 * Turns a compiled assembly into a graph of which source folder uses which. Read first maps every
 * outermost type to a source path through the PDB, then gives it and its nested types the folder
 * that unitOf returns. A second pass lets TypeCollector gather the types each type mentions, and
 * every mention that crosses a folder border becomes an edge. The mapping has to be complete
 * before the second pass, as both ends of an edge are looked up in it.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kalmora.Tests.Architecture;

/// <summary>
/// The references between the folders of one built assembly, read from its metadata and the IL of
/// its method bodies. Each type belongs to the folder of its source file, which the portable PDB
/// beside the assembly names; nested and compiler-made types belong with the type they sit in.
/// </summary>
internal sealed class FolderGraph
{
    /// <summary>
    /// The value is an example reference for messages, such as "A.Menu -&gt; B.Store"; the key
    /// alone defines the edge.
    /// </summary>
    private readonly Dictionary<(string From, string To), string> edges = [];

    private FolderGraph(string assemblyName, IReadOnlySet<string> referencedAssemblies)
    {
        AssemblyName = assemblyName;
        ReferencedAssemblies = referencedAssemblies;
    }

    public string AssemblyName { get; }

    public IReadOnlySet<string> ReferencedAssemblies { get; }

    /// <summary>Every folder-to-folder reference, with one type-to-type reference that makes it.</summary>
    public IReadOnlyDictionary<(string From, string To), string> Edges => edges;

    /// <summary>
    /// Folders come from the types, so one without any edge is listed too.
    /// </summary>
    public IEnumerable<string> Folders => typeFolders.Values.Distinct();

    /// <summary>
    /// Holds nested types under their own handles as well. A type whose source is unknown has no
    /// entry and takes no part in the graph.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, string> typeFolders = [];

    /// <summary>Reads the assembly at <paramref name="path"/> and its PDB; <paramref name="unitOf"/> names the folder of a source path relative to the project.</summary>
    public static FolderGraph Read(string path, Func<string, string> unitOf)
    {
        using var stream = File.OpenRead(path);
        // The metadata and IL are read from memory this reader owns, so all decoding must finish
        // before Read returns. The graph keeps strings and plain handle values.
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var references = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToHashSet();
        var name = md.GetString(md.GetAssemblyDefinition().Name);
        var graph = new FolderGraph(name, references);

        using var pdbStream = File.OpenRead(Path.ChangeExtension(path, ".pdb"));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(pdbStream);
        var pdb = pdbProvider.GetMetadataReader();
        var sources = SourcesOfTypes(md, pdb, name);
        foreach (var type in md.TypeDefinitions)
        {
            // A nested type takes the source of its outermost type, so closures and state machines
            // count for the file that holds the code they came from.
            var outer = Outermost(md, type);
            if (sources.TryGetValue(outer, out var source))
                graph.typeFolders[type] = unitOf(source);
        }

        var collector = new TypeCollector(md);
        foreach (var type in md.TypeDefinitions)
        {
            if (!graph.typeFolders.TryGetValue(type, out var from))
                continue;
            // The set is shared across the loop; without this, references of earlier types would
            // be charged to this one.
            collector.Found.Clear();
            collector.Collect(type, pe);
            foreach (var target in collector.Found)
            {
                var targetOuter = Outermost(md, target);
                // Drops targets without a known source and references that stay inside one folder.
                if (!graph.typeFolders.TryGetValue(targetOuter, out var to) || to == from)
                    continue;
                // The first reference found for a pair of folders stays as its example; later ones
                // add nothing.
                graph.edges.TryAdd((from, to), $"{Name(md, Outermost(md, type))} -> {Name(md, targetOuter)}");
            }
        }
        return graph;
    }

    /// <summary>
    /// Maps outermost types to source paths in two steps: from the documents of their methods, then
    /// from type records for those still missing. TryAdd lets the first document win, so a partial
    /// type spread over several files is placed by the first method that has one.
    /// </summary>
    private static Dictionary<TypeDefinitionHandle, string> SourcesOfTypes(MetadataReader md, MetadataReader pdb, string project)
    {
        var sources = new Dictionary<TypeDefinitionHandle, string>();
        foreach (var handle in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(handle);
            var document = info.Document;
            // A method whose code spans several documents has no single one here, so its first
            // sequence point supplies it. A method without sequence points yields a nil document
            // again and is skipped.
            if (document.IsNil)
            {
                var first = info.GetSequencePoints().FirstOrDefault();
                document = first.Document;
            }
            if (document.IsNil)
                continue;
            // Rows of the PDB's method table match those of the assembly's, so the handle converts
            // directly.
            var method = md.GetMethodDefinition(handle.ToDefinitionHandle());
            var type = Outermost(md, method.GetDeclaringType());
            sources.TryAdd(type, Relative(pdb.GetString(pdb.GetDocument(document).Name), project));
        }

        // Types without a method body (enums, interfaces, plain records of constants) are named in a
        // custom debug record of their own.
        var typeDocuments = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
        foreach (var handle in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != typeDocuments)
                continue;
            // The value holds compressed document row numbers; the first is enough to place the
            // type.
            var blob = pdb.GetBlobReader(info.Value);
            var row = blob.ReadCompressedInteger();
            var document = MetadataTokens.DocumentHandle(row);
            sources.TryAdd((TypeDefinitionHandle)info.Parent, Relative(pdb.GetString(pdb.GetDocument(document).Name), project));
        }
        return sources;
    }

    /// <summary>
    /// Cuts the path after the last folder named like the project, which must therefore share the
    /// assembly's name. With project "App", "/src/App/App/Ui/Menu.cs" becomes "Ui/Menu.cs". A path
    /// without that folder comes back whole, with forward slashes.
    /// </summary>
    private static string Relative(string documentPath, string project)
    {
        var normalised = documentPath.Replace('\\', '/');
        var marker = "/" + project + "/";
        var at = normalised.LastIndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? normalised : normalised[(at + marker.Length)..];
    }

    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle type)
    {
        while (true)
        {
            var outer = md.GetTypeDefinition(type).GetDeclaringType();
            if (outer.IsNil)
                return type;
            type = outer;
        }
    }

    private static string Name(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        var ns = md.GetString(type.Namespace);
        var name = md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Gathers the types of this assembly that one type's signatures, attributes and method bodies name.</summary>
    private sealed class TypeCollector(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// Operand kinds by opcode value, taken from the runtime's own list. They tell Body how
        /// many bytes follow each instruction.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields()
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        public HashSet<TypeDefinitionHandle> Found { get; } = [];

        /// <summary>
        /// Adds to Found without clearing it, so the caller resets the set between types. Nested
        /// types are not followed here; Read passes them in separately.
        /// </summary>
        public void Collect(TypeDefinitionHandle handle, PEReader pe)
        {
            var type = md.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var implementation in type.GetInterfaceImplementations())
                Entity(md.GetInterfaceImplementation(implementation).Interface);
            Attributes(type.GetCustomAttributes());
            foreach (var field in type.GetFields())
            {
                var definition = md.GetFieldDefinition(field);
                definition.DecodeSignature(this, null);
                Attributes(definition.GetCustomAttributes());
            }
            foreach (var property in type.GetProperties())
                md.GetPropertyDefinition(property).DecodeSignature(this, null);
            foreach (var method in type.GetMethods())
            {
                var definition = md.GetMethodDefinition(method);
                definition.DecodeSignature(this, null);
                Attributes(definition.GetCustomAttributes());
                // Abstract and extern methods have no body, which shows as address 0.
                if (definition.RelativeVirtualAddress != 0)
                    Body(pe.GetMethodBody(definition.RelativeVirtualAddress));
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
                Entity(md.GetCustomAttribute(attribute).Constructor);
        }

        /// <summary>
        /// Walks the IL one instruction at a time. Each case must consume exactly the operand's
        /// length, or the next read would take operand bytes for an opcode.
        /// </summary>
        private void Body(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // Finally and fault blocks have a nil catch type, which Entity ignores.
            foreach (var region in body.ExceptionRegions)
                Entity(region.CatchType);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode. The cast matches the signed key in the table:
                // 0xFE 0x01 becomes 0xFE01, which is -511 as a short.
                if (code == 0xFE)
                    code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.ReadByte();
                        break;
                    case OperandType.InlineVar:
                        il.ReadInt16();
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.ReadInt64();
                        break;
                    case OperandType.InlineSwitch:
                        var count = il.ReadInt32();
                        // A jump table of count four-byte targets follows; a count of 3 skips 12
                        // bytes.
                        il.Offset += count * 4;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        // These operands are metadata tokens that can lead to a type, so they are
                        // resolved rather than skipped.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    // The remaining kinds take four bytes, among them long branches, int and float
                    // constants and string tokens.
                    default:
                        il.ReadInt32();
                        break;
                }
            }
        }

        /// <summary>
        /// Resolves a token to the types behind it. Kinds not listed, such as a reference to a type
        /// in another assembly, are ignored, since the graph covers this assembly alone. Nil is
        /// accepted because interfaces have no base type.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as a generic instance or array has no definition of
                    // its own, so its signature is decoded to reach the types inside.
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    Found.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Found.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be a generic instance, in which case its type arguments are
                    // collected as well.
                    Entity(member.Parent);
                    // Method and field signatures have different layouts, and the wrong decoder
                    // would reject the blob.
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(this, null);
                    else
                        member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(instantiation.Method);
                    // Decodes the type arguments of a generic method call, which the method token
                    // itself does not include.
                    instantiation.DecodeSignature(this, null);
                    break;
            }
        }

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add(handle);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            // Decoded for its callbacks into this provider; the returned value is dropped.
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return 0;
        }

        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        /// <summary>
        /// For composite types the decoder has already reported the element types and type
        /// arguments, so there is nothing left to record.
        /// </summary>
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetTypeFromSerializedName(string name) => 0;
        public PrimitiveTypeCode GetUnderlyingEnumType(int type) => PrimitiveTypeCode.Int32;
        public bool IsSystemType(int type) => false;
    }
}
