/*
 * Lists which types of an assembly refer to which others by reading its metadata and IL rather
 * than executing it. Read opens the assembly and hands each type definition to one Walker, which
 * goes through the type's declarations and method bodies. The Walker turns tokens into names with
 * a Collector, which the metadata library calls back while it decodes a signature and which
 * returns the own types found as Names. Findings end in the Walker's Add(string), which pairs them
 * with the current _from and _where, so both fields must be set before anything is added.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Stagehand.Tests.Support;

/// <summary>
/// Reads which of an assembly's own types each of its types names: base types, interfaces, fields, signatures,
/// attributes, and every type, field and method token in method bodies (so a call hidden in a body counts too).
/// Nested and compiler-made types (lambdas, iterators) count as their outermost declaring type. A call to a member
/// also names the types of that member's signature, so reaching a type through another type's property counts.
/// </summary>
public static class TypeReferenceReader
{
    /// <summary>One type naming another type of the same assembly (full names), and the first place it does.</summary>
    public readonly record struct Reference(string From, string To, string Where);

    /// <summary>
    /// Built by reflection over the static OpCode fields, so the IL loop can tell how long each
    /// operand is. Two-byte opcodes have negative keys: ceq is 0xFE01, which is -511 as a short.
    /// </summary>
    private static readonly Dictionary<short, OperandType> _operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Returns plain strings in a list, so the result stays usable after the stream and the PE
    /// reader are closed.
    /// </summary>
    public static List<Reference> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        // Must stay open until the walk ends, because the metadata reader and the method bodies
        // read from its memory.
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var walker = new Walker(md, pe);
        // Nested types appear here as definitions of their own, so closures and iterators are
        // visited without any recursion from their declaring type.
        foreach (var handle in md.TypeDefinitions)
        {
            walker.Visit(handle);
        }
        return walker.References;
    }

    private sealed class Walker(MetadataReader md, PEReader pe)
    {
        /// <summary>
        /// Lives for the whole walk, not for one type, so a pair already found through an outer
        /// type is not reported again when a nested type repeats it.
        /// </summary>
        private readonly HashSet<(string, string)> _seen = [];
        private readonly Collector _collector = new(md);
        /// <summary>
        /// The context for Add(string): the outermost name of the type being visited, and a
        /// description of the place being read.
        /// </summary>
        private string _from = "";
        private string _where = "";

        public List<Reference> References { get; } = [];

        /// <summary>
        /// Reads the declarations first and the methods last. As only the first place of a pair is
        /// kept, this order decides which Where a reference reports: a base type wins over a call
        /// in a body.
        /// </summary>
        public void Visit(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            _from = _collector.OutermostName(handle);
            // Empty when the outermost type has no namespace, as with the module's own helper
            // type. Such types are not reported as a source.
            if (_from.Length == 0)
            {
                return;
            }
            string name = md.GetString(type.Name);

            _where = $"{name} base type";
            // Nil for an interface, which AddToken ignores.
            AddToken(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
            {
                _where = $"{name} interfaces";
                AddToken(md.GetInterfaceImplementation(i).Interface);
            }
            AddAttributes(type.GetCustomAttributes(), $"{name} attributes");
            AddGenericConstraints(type.GetGenericParameters(), $"{name} constraints");
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                _where = $"{name}.{md.GetString(field.Name)}";
                // No generic context is needed, since the Collector answers None for generic
                // parameters without looking at it.
                Add(field.DecodeSignature(_collector, null));
                AddAttributes(field.GetCustomAttributes(), _where);
            }
            foreach (var p in type.GetProperties())
            {
                // Only attributes are read here. The property's type is found through the
                // signatures of its accessors, which are among the type's methods.
                AddAttributes(md.GetPropertyDefinition(p).GetCustomAttributes(), $"{name}.{md.GetString(md.GetPropertyDefinition(p).Name)}");
            }
            foreach (var e in type.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                _where = $"{name}.{md.GetString(ev.Name)}";
                AddToken(ev.Type);
            }
            foreach (var i in type.GetMethodImplementations())
            {
                _where = $"{name} explicit implementations";
                // Names the method being implemented, and so its declaring type and the types in
                // its signature.
                AddToken(md.GetMethodImplementation(i).MethodDeclaration);
            }
            foreach (var m in type.GetMethods())
            {
                VisitMethod(m, name);
            }
        }

        /// <summary>
        /// Adds what the signature, attributes and constraints name, then the locals, catch types
        /// and instructions of the body.
        /// </summary>
        private void VisitMethod(MethodDefinitionHandle handle, string typeName)
        {
            var method = md.GetMethodDefinition(handle);
            _where = $"{typeName}.{md.GetString(method.Name)}";
            Add(method.DecodeSignature(_collector, null));
            AddAttributes(method.GetCustomAttributes(), _where);
            AddGenericConstraints(method.GetGenericParameters(), _where);
            foreach (var p in method.GetParameters())
            {
                AddAttributes(md.GetParameter(p).GetCustomAttributes(), _where);
            }
            // Abstract and interface methods have no body, and so no address to read one from.
            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // Nil when the body declares no locals.
            if (!body.LocalSignature.IsNil)
            {
                var locals = md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_collector, null);
                foreach (var local in locals)
                {
                    Add(local);
                }
            }
            foreach (var region in body.ExceptionRegions)
            {
                // Only typed catch clauses have a type here; for finally blocks the handle is nil
                // and AddToken skips it.
                AddToken(region.CatchType);
            }
            var il = body.GetILReader();
            // Each pass must consume one opcode and exactly its operand. A wrong length would make
            // the next pass read operand bytes as an opcode, and all later findings in the body
            // would be meaningless.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE announces a two-byte opcode. The bytes FE 01 become 0xFE01, and the
                // unchecked cast wraps that to -511, the form used as key in _operands.
                if (code == 0xFE)
                {
                    code = unchecked((short)(0xFE00 | il.ReadByte()));
                }
                // A code that is not in the table throws here, so the walk stops rather than
                // continuing out of step.
                switch (_operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                    {
                        // The operand is a count followed by that many 4-byte targets: for three
                        // targets, 4 bytes are read here and 12 are skipped.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    }
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        // The four bytes are a metadata token whose top byte tells the table, so
                        // 0x02000005 is row 5 of the type definitions. AddToken then sorts the
                        // kinds out, which ldtoken needs because its operand may be a type, field
                        // or method.
                        AddToken(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default:
                        // Branch targets, 32-bit numbers and string tokens name no type.
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>
        /// Resolves a token to own types. It calls itself for tokens that wrap another one: a
        /// generic method call leads to its method, and a member reference leads to its parent.
        /// </summary>
        private void AddToken(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    AddType((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as an array or a generic instantiation, which has to
                    // be decoded to reach the types inside it.
                    Add(md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_collector, null));
                    break;
                case HandleKind.FieldDefinition:
                {
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    // Using a field names both the type that declares it and the types in its own
                    // signature.
                    AddType(field.GetDeclaringType());
                    Add(field.DecodeSignature(_collector, null));
                    break;
                }
                case HandleKind.MethodDefinition:
                {
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    AddType(method.GetDeclaringType());
                    Add(method.DecodeSignature(_collector, null));
                    break;
                }
                case HandleKind.MemberReference:
                {
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be an instantiation of an own generic type, which counts, or
                    // a type of another assembly, which falls through to the default case.
                    AddToken(member.Parent);
                    // Fields and methods share this table but encode their signatures differently,
                    // so the kind picks the decoder.
                    if (member.GetKind() == MemberReferenceKind.Method)
                    {
                        Add(member.DecodeMethodSignature(_collector, null));
                    }
                    else
                    {
                        Add(member.DecodeFieldSignature(_collector, null));
                    }
                    break;
                }
                case HandleKind.MethodSpecification:
                {
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // The generic method itself comes first, then its type arguments, so calling
                    // M<A>() also names A.
                    AddToken(spec.Method);
                    foreach (var argument in spec.DecodeSignature(_collector, null))
                    {
                        Add(argument);
                    }
                    break;
                }
                case HandleKind.StandaloneSignature:
                    // Reached from an indirect call, whose operand is a bare method signature.
                    Add(md.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(_collector, null));
                    break;
                default:
                    // Types of other assemblies and module references are not the assembly's own.
                    break;
            }
        }

        private void AddAttributes(CustomAttributeHandleCollection attributes, string where)
        {
            foreach (var a in attributes)
            {
                _where = where;
                // The constructor stands for the attribute: its declaring type is the attribute
                // type, and its parameter types count as well.
                AddToken(md.GetCustomAttribute(a).Constructor);
            }
        }

        private void AddGenericConstraints(GenericParameterHandleCollection parameters, string where)
        {
            foreach (var p in parameters)
            {
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                {
                    _where = where;
                    AddToken(md.GetGenericParameterConstraint(c).Type);
                }
            }
        }

        private void Add(MethodSignature<Names> signature)
        {
            Add(signature.ReturnType);
            foreach (var parameter in signature.ParameterTypes)
            {
                Add(parameter);
            }
        }

        private void Add(Names names)
        {
            foreach (var to in names.Types)
            {
                Add(to);
            }
        }

        private void AddType(TypeDefinitionHandle handle) => Add(_collector.OutermostName(handle));

        private void Add(string to)
        {
            // Drops namespace-less names, references of a type to itself and repeated pairs. The
            // duplicate test comes last because it also records the pair. A lambda calling back
            // into its declaring type counts as a self-reference, since both have the same
            // outermost name.
            if (to.Length == 0 || to == _from || !_seen.Add((_from, to)))
            {
                return;
            }
            References.Add(new Reference(_from, to, _where));
        }
    }

    /// <summary>The own types a signature names.</summary>
    private sealed class Names(ImmutableArray<string> types)
    {
        /// <summary>
        /// Shared answer for whatever names no own type.
        /// </summary>
        public static readonly Names None = new([]);

        public ImmutableArray<string> Types { get; } = types;

        /// <summary>
        /// Merges the parts of a composite signature, keeping each name once.
        /// </summary>
        public static Names Of(params IEnumerable<Names> parts) => new([.. parts.SelectMany(p => p.Types).Distinct()]);
    }

    /// <summary>
    /// The decoder calls these methods from the innermost type outwards, so each one only combines
    /// results already made for its parts.
    /// </summary>
    private sealed class Collector(MetadataReader md) : ISignatureTypeProvider<Names, object?>
    {
        /// <summary>Namespace and name of the outermost declaring type; empty for the module's own helpers.</summary>
        public string OutermostName(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            // Climbs first because a nested definition carries no namespace of its own. Walker,
            // for example, is reported as Stagehand.Tests.Support.TypeReferenceReader.
            while (type.IsNested)
            {
                type = md.GetTypeDefinition(type.GetDeclaringType());
            }
            string ns = md.GetString(type.Namespace);
            return ns.Length == 0 ? "" : $"{ns}.{md.GetString(type.Name)}";
        }

        /// <summary>
        /// May hold one empty name, which Walker.Add(string) discards later.
        /// </summary>
        public Names GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => new([OutermostName(handle)]);

        /// <summary>
        /// A reference points outside this assembly. Own types used as its type arguments are still
        /// collected by GetGenericInstantiation.
        /// </summary>
        public Names GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => Names.None;

        public Names GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Arrays, pointers and by-reference types add no name of their own, so the element's names
        /// pass through unchanged.
        /// </summary>
        public Names GetSZArrayType(Names elementType) => elementType;

        public Names GetArrayType(Names elementType, ArrayShape shape) => elementType;

        public Names GetByReferenceType(Names elementType) => elementType;

        public Names GetPointerType(Names elementType) => elementType;

        public Names GetPinnedType(Names elementType) => elementType;

        /// <summary>
        /// The modifier is dropped; only the type it decorates counts.
        /// </summary>
        public Names GetModifiedType(Names modifier, Names unmodifiedType, bool isRequired) => unmodifiedType;

        /// <summary>
        /// A list of an own type A gives None for the list and A for the argument, so the result is
        /// just A.
        /// </summary>
        public Names GetGenericInstantiation(Names genericType, ImmutableArray<Names> typeArguments) => Names.Of([genericType, .. typeArguments]);

        public Names GetFunctionPointerType(MethodSignature<Names> signature) => Names.Of([signature.ReturnType, .. signature.ParameterTypes]);

        /// <summary>
        /// A bare type parameter names no particular type. Its constraints are read separately by
        /// AddGenericConstraints.
        /// </summary>
        public Names GetGenericMethodParameter(object? genericContext, int index) => Names.None;

        public Names GetGenericTypeParameter(object? genericContext, int index) => Names.None;

        public Names GetPrimitiveType(PrimitiveTypeCode typeCode) => Names.None;
    }
}
