/*
 * Turns a compiled assembly's metadata and IL into a distinct list of type-to-type uses, without
 * loading the assembly for execution. Read walks the type definitions and hands each to a Scanner,
 * whose UsesOf collects references from declarations and, through Body, from the instructions.
 * Handles are resolved by Entity; signatures are decoded with the Scanner itself as provider, so
 * the decoder calls back into it and gets flat arrays of Ref. Nested types are folded into their
 * outermost type on both the using and the used side. The metadata reader and the PE reader are
 * shared throughout and depend on the stream Read holds open.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Slashline.TestSupport;

/// <summary>A type of a compiled assembly naming another type, wherever it does so.</summary>
/// <param name="User">the using type's full name (a nested type counts as its outermost type)</param>
/// <param name="UserNamespace">the using type's namespace</param>
/// <param name="Used">the used type's full name</param>
/// <param name="UsedNamespace">the used type's namespace</param>
/// <param name="UsedAssembly">the simple name of the assembly the used type lives in</param>
public readonly record struct TypeUse(string User, string UserNamespace, string Used, string UsedNamespace, string UsedAssembly);

/// <summary>
/// Every type a compiled assembly's types use, read from its metadata: base types, interfaces,
/// generic constraints, field, method, property and event signatures, attributes, explicit
/// implementations, local variables, and every type, method, field and member reference in the IL.
/// What the compiler saw counts, however the source spelled it (a using, a global using, an alias,
/// a fully qualified name), which is why the layer rules read this and not the source text.
/// </summary>
public static class AssemblyUses
{
    /// <summary>
    /// Uses are collected in a set, so a type naming another in ten places gives one entry. A
    /// type's uses of itself and of its own namespace stay in the list; telling them apart is left
    /// to the caller. The order is not defined.
    /// </summary>
    public static IReadOnlyList<TypeUse> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var self = md.GetString(md.GetAssemblyDefinition().Name);
        var scan = new Scanner(md, pe, self);
        var uses = new HashSet<TypeUse>();
        foreach (var handle in md.TypeDefinitions)
        {
            var outer = Outermost(md, handle);
            var def = md.GetTypeDefinition(outer);
            var ns = md.GetString(def.Namespace);
            var name = md.GetString(def.Name);
            // The test is on the outermost type, so a lambda's closure class, nested in an
            // ordinary type, is not skipped: its uses count for the type that holds the lambda.
            if (ns.Length == 0 && name.StartsWith('<')) continue; // <Module>, <PrivateImplementationDetails>
            var user = ns.Length == 0 ? name : ns + "." + name;
            // The scan takes the nested type's own handle, not outer: a nested type has its own
            // row with its own members, and passing outer would scan the outer type again and miss
            // them.
            foreach (var r in scan.UsesOf(handle))
                if (r.Namespace.Length > 0 || !r.Name.StartsWith('<'))
                    uses.Add(new TypeUse(user, ns, r.FullName, r.Namespace, r.Assembly));
        }
        // The result holds only strings already read from the metadata, so it stays usable after
        // the stream and the PE reader are disposed here.
        return uses.ToList();
    }

    /// <summary>
    /// Climbs the declaring types until there is none: for C nested in B nested in N.A it returns
    /// A. The namespace must be read from there, because a nested type's own row has an empty one.
    /// </summary>
    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle h)
    {
        while (true)
        {
            var declaring = md.GetTypeDefinition(h).GetDeclaringType();
            if (declaring.IsNil) return h;
            h = declaring;
        }
    }

    /// <summary>
    /// One named type, already reduced to its outermost type. Assembly is the scanned assembly's
    /// own name for types defined in it.
    /// </summary>
    internal readonly record struct Ref(string Namespace, string Name, string Assembly)
    {
        /// <summary>
        /// A type in the global namespace gets its bare name, without a leading dot.
        /// </summary>
        public string FullName => Namespace.Length == 0 ? Name : Namespace + "." + Name;
    }

    /// <summary>
    /// Provider callbacks return an array because one type expression can name several types or
    /// none: Dictionary&lt;string, Foo[]&gt; gives Dictionary and Foo. The context argument is
    /// passed as null, since generic parameters are never resolved.
    /// </summary>
    private sealed class Scanner(MetadataReader md, PEReader pe, string self) : ISignatureTypeProvider<ImmutableArray<Ref>, object?>
    {
        /// <summary>
        /// Maps each opcode's value to its operand kind, which decides how many bytes Body must
        /// read after it. Built by reflection from the static fields of OpCodes.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        public IEnumerable<Ref> UsesOf(TypeDefinitionHandle handle)
        {
            var t = md.GetTypeDefinition(handle);
            var found = new List<Ref>();
            // Interfaces have no base type, so the handle can be nil.
            if (!t.BaseType.IsNil) found.AddRange(Entity(t.BaseType));
            foreach (var i in t.GetInterfaceImplementations()) found.AddRange(Entity(md.GetInterfaceImplementation(i).Interface));
            Generics(t.GetGenericParameters(), found);
            Attributes(t.GetCustomAttributes(), found);
            foreach (var f in t.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                found.AddRange(field.DecodeSignature(this, null));
                Attributes(field.GetCustomAttributes(), found);
            }
            foreach (var p in t.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                // A property's signature has the shape of a method's: the return type is the
                // property's type, and the parameters are an indexer's.
                Signature(property.DecodeSignature(this, null), found);
                Attributes(property.GetCustomAttributes(), found);
            }
            foreach (var e in t.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                found.AddRange(Entity(ev.Type));
                Attributes(ev.GetCustomAttributes(), found);
            }
            // The declaration is the interface or base method being implemented, so it leads to
            // that type; the implementing body is met among the methods below.
            foreach (var i in t.GetMethodImplementations())
                found.AddRange(Entity(md.GetMethodImplementation(i).MethodDeclaration));
            foreach (var m in t.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                Signature(method.DecodeSignature(this, null), found);
                Generics(method.GetGenericParameters(), found);
                Attributes(method.GetCustomAttributes(), found);
                foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes(), found);
                // Abstract, extern and runtime-provided methods (a delegate's Invoke, say) have
                // address zero and no body to read.
                if (method.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(method.RelativeVirtualAddress), found);
            }
            return found;
        }

        /// <summary>
        /// IL has no separators between instructions, so each operand must be consumed at its exact
        /// size. One byte too many or too few and the rest of the body would be read as wrong
        /// opcodes and tokens.
        /// </summary>
        private void Body(MethodBodyBlock body, List<Ref> found)
        {
            if (!body.LocalSignature.IsNil)
                foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null))
                    found.AddRange(local);
            // Only catch clauses carry a type; it is nil for finally, fault and filter regions. A
            // filter's type test is in the IL and is found there.
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil) found.AddRange(Entity(region.CatchType));
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // Two-byte opcodes start with 0xFE. For ceq, FE 01, this gives 0xFE01, which as a
                // short is -511, the same negative value OpCode.Value holds; without the unchecked
                // cast the lookup key would not match.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // Without a known operand size the next instruction cannot be located, so the scan
                // stops instead of returning a partial list.
                if (!Operands.TryGetValue(code, out var operand))
                    throw new InvalidDataException($"unknown IL opcode 0x{code:X} at {il.Offset - 1} in a method of {md.GetString(md.GetAssemblyDefinition().Name)}");
                switch (operand)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    // Four-byte operands that name no type. InlineString is a token too, but it
                    // points into the string heap, so it must not reach Entity.
                    case OperandType.InlineI or OperandType.InlineBrTarget or OperandType.ShortInlineR or OperandType.InlineString: il.ReadInt32(); break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                    case OperandType.InlineSwitch:
                        int targets = il.ReadInt32(); // read before moving: "Offset +=" would take the offset first
                        // With 3 targets this skips 12 bytes of jump offsets and lands on the next
                        // opcode.
                        il.Offset += 4 * targets;
                        break;
                    default: // a metadata token: a type, field, method, member or signature
                        found.AddRange(Entity(MetadataTokens.EntityHandle(il.ReadInt32())));
                        break;
                }
            }
        }

        private void Generics(GenericParameterHandleCollection parameters, List<Ref> found)
        {
            foreach (var g in parameters)
                foreach (var c in md.GetGenericParameter(g).GetConstraints())
                    found.AddRange(Entity(md.GetGenericParameterConstraint(c).Type));
        }

        private void Attributes(CustomAttributeHandleCollection attributes, List<Ref> found)
        {
            foreach (var a in attributes) found.AddRange(Entity(md.GetCustomAttribute(a).Constructor));
        }

        /// <summary>
        /// Adds the return type and the parameter types; void and other primitives come back as
        /// empty arrays and add nothing.
        /// </summary>
        private static void Signature(MethodSignature<ImmutableArray<Ref>> signature, List<Ref> found)
        {
            found.AddRange(signature.ReturnType);
            foreach (var p in signature.ParameterTypes) found.AddRange(p);
        }

        /// <summary>
        /// Resolves a metadata handle to the types it names. It recurses through a member's parent
        /// and a generic method's underlying method until it reaches type handles or a signature.
        /// </summary>
        private ImmutableArray<Ref> Entity(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: return [Definition((TypeDefinitionHandle)h)];
                case HandleKind.TypeReference: return [Reference((TypeReferenceHandle)h)];
                case HandleKind.TypeSpecification: return md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                // A member defined in this assembly gives only its declaring type. The types in
                // its signature are recorded when that declaring type is scanned.
                case HandleKind.FieldDefinition: return [Definition(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType())];
                case HandleKind.MethodDefinition: return [Definition(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType())];
                case HandleKind.MemberReference:
                    {
                        var m = md.GetMemberReference((MemberReferenceHandle)h);
                        // The parent is usually the type owning the member. For a call to
                        // List<Foo>.Add it is a type specification giving List and Foo, and the
                        // signature's parameter, being a generic parameter, adds nothing.
                        var refs = new List<Ref>(m.Parent.Kind is HandleKind.ModuleReference ? [] : Entity(m.Parent));
                        if (m.GetKind() == MemberReferenceKind.Method) Signature(m.DecodeMethodSignature(this, null), refs);
                        else refs.AddRange(m.DecodeFieldSignature(this, null));
                        return [.. refs];
                    }
                case HandleKind.MethodSpecification:
                    {
                        var s = md.GetMethodSpecification((MethodSpecificationHandle)h);
                        // A call such as GetComponent<PhysicsWorld>() names PhysicsWorld only in
                        // its type arguments, so these are added to what the underlying method
                        // gives.
                        return [.. Entity(s.Method), .. s.DecodeSignature(this, null).SelectMany(a => a)];
                    }
                // Reached from the IL by calli, whose operand is a bare method signature.
                // Signatures of locals are decoded in Body instead and must not come here.
                case HandleKind.StandaloneSignature:
                    {
                        var refs = new List<Ref>();
                        Signature(md.GetStandaloneSignature((StandaloneSignatureHandle)h).DecodeMethodSignature(this, null), refs);
                        return [.. refs];
                    }
                default: return [];
            }
        }

        private Ref Definition(TypeDefinitionHandle h)
        {
            var def = md.GetTypeDefinition(Outermost(md, h));
            return new Ref(md.GetString(def.Namespace), md.GetString(def.Name), self);
        }

        private Ref Reference(TypeReferenceHandle h)
        {
            var r = md.GetTypeReference(h);
            switch (r.ResolutionScope.Kind)
            {
                case HandleKind.TypeReference: return Reference((TypeReferenceHandle)r.ResolutionScope); // nested: its outer type
                case HandleKind.AssemblyReference:
                    var assembly = md.GetAssemblyReference((AssemblyReferenceHandle)r.ResolutionScope);
                    // This is the assembly named in the reference, as compiled against; type
                    // forwarding is not followed.
                    return new Ref(md.GetString(r.Namespace), md.GetString(r.Name), md.GetString(assembly.Name));
                // Other scopes, such as the module itself, are counted as this assembly.
                default: return new Ref(md.GetString(r.Namespace), md.GetString(r.Name), self);
            }
        }

        public ImmutableArray<Ref> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [Definition(handle)];
        public ImmutableArray<Ref> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [Reference(handle)];
        public ImmutableArray<Ref> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        /// <summary>
        /// Arrays, references, pointers and pinned locals are reduced to their element type, so
        /// Foo[] and ref Foo both count as Foo.
        /// </summary>
        public ImmutableArray<Ref> GetSZArrayType(ImmutableArray<Ref> elementType) => elementType;
        public ImmutableArray<Ref> GetArrayType(ImmutableArray<Ref> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<Ref> GetByReferenceType(ImmutableArray<Ref> elementType) => elementType;
        public ImmutableArray<Ref> GetPointerType(ImmutableArray<Ref> elementType) => elementType;
        public ImmutableArray<Ref> GetPinnedType(ImmutableArray<Ref> elementType) => elementType;
        /// <summary>
        /// Keeps the generic type and its arguments: List&lt;IFrameDriver&gt; gives both List and
        /// IFrameDriver.
        /// </summary>
        public ImmutableArray<Ref> GetGenericInstantiation(ImmutableArray<Ref> genericType, ImmutableArray<ImmutableArray<Ref>> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(a => a)];
        /// <summary>
        /// Modifier types count as uses too, for example IsExternalInit on an init accessor.
        /// </summary>
        public ImmutableArray<Ref> GetModifiedType(ImmutableArray<Ref> modifier, ImmutableArray<Ref> unmodifiedType, bool isRequired) => [.. modifier, .. unmodifiedType];
        public ImmutableArray<Ref> GetFunctionPointerType(MethodSignature<ImmutableArray<Ref>> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(p => p)];
        /// <summary>
        /// A type parameter names no concrete type. Its constraints are collected by Generics, and
        /// the actual arguments where the type or method is instantiated.
        /// </summary>
        public ImmutableArray<Ref> GetGenericMethodParameter(object? context, int index) => [];
        public ImmutableArray<Ref> GetGenericTypeParameter(object? context, int index) => [];
        /// <summary>
        /// Signatures encode string and object as primitives too, so they add nothing here.
        /// System.Object still appears as a base type, which is a type reference.
        /// </summary>
        public ImmutableArray<Ref> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
    }
}
