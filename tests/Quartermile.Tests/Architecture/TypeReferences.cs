/*
 * Reads an assembly's file as metadata and IL to list which types its code names, and separately
 * its string literals. Of makes one Collector for each type definition; Scan walks the
 * declarations and method bodies, and Entity reduces each handle it meets to type names. The
 * signature decoder calls back into the same Collector, so names from signatures and from
 * instructions reach one callback, which filters them into a set. Nested types count as their
 * outermost type on both sides of a use.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Quartermile.Tests.Architecture;

/// <summary>
/// Every type a compiled assembly's own types name: base types, interfaces, fields, signatures, attributes and the
/// types and members their method bodies use. Read from the metadata, so nothing is loaded or run.
/// </summary>
internal static class TypeReferences
{
    /// <summary>One use: the type that uses (outermost declaring type) and the type it names, both by full name.</summary>
    public readonly record struct Use(string From, string FromNamespace, string To, string ToNamespace);

    /// <summary>The distinct uses of other types by the types of <paramref name="assembly"/>.</summary>
    public static IReadOnlyCollection<Use> Of(Assembly assembly)
    {
        // The assembly must have a file on disk. Stream and reader have to stay open while the
        // metadata is read; the results hold only strings and outlive them.
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var uses = new HashSet<Use>();
        foreach (var handle in md.TypeDefinitions)
        {
            // Closures, iterators and async state machines compile to nested types, so their uses
            // are credited to the class whose source contains them.
            var (fromNs, from) = Outermost(md, handle);
            if (fromNs.Length == 0) continue; // <Module>, <PrivateImplementationDetails>
            var collector = new Collector(md, (ns, name) =>
            {
                // Drops names without a namespace and a type's uses of itself, including those
                // between its own nested types. The set removes repeats.
                if (ns.Length > 0 && (ns, name) != (fromNs, from)) uses.Add(new Use(fromNs + "." + from, fromNs, ns + "." + name, ns));
            });
            collector.Scan(handle, pe);
        }
        return uses;
    }

    /// <summary>The string literals of <paramref name="assembly"/>'s code.</summary>
    public static IReadOnlyList<string> Literals(Assembly assembly)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var literals = new List<string>();
        // Offset 0 of the user-string heap holds an empty entry, so the walk starts at 1 and ends
        // at the nil handle. The heap holds strings that instructions load; attribute arguments
        // are stored elsewhere.
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h)) literals.Add(md.GetUserString(h));
        return literals;
    }

    /// <summary>
    /// A nested definition has no namespace of its own, so the climb to the outermost type is
    /// needed to get a usable full name.
    /// </summary>
    private static (string Namespace, string Name) Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
        return (md.GetString(type.Namespace), md.GetString(type.Name));
    }

    /// <summary>
    /// For a reference, nesting shows in the resolution scope: a nested type's scope is another
    /// type reference, while a top-level one usually points to an assembly.
    /// </summary>
    private static (string Namespace, string Name) Outermost(MetadataReader md, TypeReferenceHandle handle)
    {
        var type = md.GetTypeReference(handle);
        while (type.ResolutionScope.Kind == HandleKind.TypeReference) type = md.GetTypeReference((TypeReferenceHandle)type.ResolutionScope);
        return (md.GetString(type.Namespace), md.GetString(type.Name));
    }

    /// <summary>
    /// Maps each opcode value to its operand kind, which gives the number of bytes to step over.
    /// Two-byte opcodes have negative keys because their value is a signed short: ceq, 0xFE01, is
    /// -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// The int type parameter carries no information. Decoding is run for its calls to found, so
    /// the provider methods return 0 and the decoded results are discarded.
    /// </summary>
    private sealed class Collector(MetadataReader md, Action<string, string> found) : ISignatureTypeProvider<int, object?>
    {
        public void Scan(TypeDefinitionHandle handle, PEReader pe)
        {
            var type = md.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
            Attributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The returned value is ignored; decoding reports the field's type, and any type
                // arguments, through the callbacks below.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties()) md.GetPropertyDefinition(p).DecodeSignature(this, null);
            foreach (var e in type.GetEvents()) Entity(md.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(this, null);
                Attributes(method.GetCustomAttributes());
                // An address of zero means there is no IL to read, as for abstract and interface
                // methods without a body.
                if (method.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // An attribute is stored as a reference to its constructor, from which Entity finds
            // the attribute type.
            foreach (var a in attributes) Entity(md.GetCustomAttribute(a).Constructor);
        }

        private void Body(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // Only typed catch clauses name a type; finally and fault regions have a nil handle.
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil) Entity(region.CatchType);
            var il = body.GetILReader();
            // IL has no markers between instructions, so each operand must be skipped by its exact
            // width. One wrong step would make operand bytes read as opcodes.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode. The cast gives the same signed value as the
                // keys of Operands, so FE 01 finds ceq.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                if (!Operands.TryGetValue(code, out var operand)) throw new InvalidDataException($"opcode {code:X} at {il.Offset} of {il.Length}");
                switch (operand)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                        // The operand is a count followed by that many four-byte branch offsets:
                        // three targets take 4 + 12 = 16 bytes.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        // The token's high byte selects the metadata table and the rest is the
                        // row, so 0x0A000005 is row 5 of the member references.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    // The remaining kinds are four bytes wide: long branches, 32-bit integers,
                    // single floats, and string and signature tokens.
                    default: il.Offset += 4; break;
                }
            }
        }

        /// <summary>
        /// Recurses from a member to the type that owns it until a type handle is reached. Handle
        /// kinds not listed are ignored.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            // Interfaces have no base type, so Scan can pass a nil handle here.
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: GetTypeFromDefinition(md, (TypeDefinitionHandle)handle, 0); break;
                case HandleKind.TypeReference: GetTypeFromReference(md, (TypeReferenceHandle)handle, 0); break;
                case HandleKind.TypeSpecification: GetTypeFromSpecification(md, null, (TypeSpecificationHandle)handle, 0); break;
                case HandleKind.FieldDefinition: Entity(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MethodDefinition: Entity(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be a constructed type: a call on List<Foo> reports both
                    // List`1 and Foo.
                    Entity(member.Parent);
                    // Field and method references share one table but have different signature
                    // formats, so the kind must be checked before decoding.
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call has two parts: the method leads to its owner, and the
                    // instantiation signature yields the type arguments, as with RectTransform in
                    // AddComponent<RectTransform>().
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
            }
        }

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            var (ns, name) = Outermost(reader, handle);
            found(ns, name);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var (ns, name) = Outermost(reader, handle);
            found(ns, name);
            return 0;
        }

        /// <summary>
        /// A specification is itself a signature, so decoding it leads back to the two methods
        /// above for each type inside it.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);

        /// <summary>
        /// The decoder visits the inner types before it calls these methods. For Foo[] it reports
        /// Foo first and then asks for the array, so nothing is left to report here.
        /// </summary>
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        /// <summary>
        /// Primitives, including string and object, arrive here as codes and are not reported as
        /// uses.
        /// </summary>
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
