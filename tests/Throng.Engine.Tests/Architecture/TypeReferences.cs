/*
 * Collects the types a compiled type refers to, and on request the methods its bodies call, for
 * the architecture tests that check module edges and use of the current runtime. Both public
 * methods run the same walk over the type's declared members. For each method body the walk takes
 * the metadata tokens out of the raw IL, resolves them through the type's module and files the
 * result under the member's name. Decoding relies on two opcode tables that the static constructor
 * fills once from the reflection library's own list.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Throng.Engine.Tests.Architecture;

/// <summary>
/// The types a compiled type names: its base and interfaces, member signatures, attributes, locals and
/// every type, method and field token in its method bodies. Reading the IL rather than the sources
/// catches partly qualified names (<c>Core.Runtime</c>) and names that arrive through a global using.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the walk of the type that declares them, so a use
    /// is reported where it is written.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                          | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Indexed by the opcode byte; the second table by the byte that follows the 0xFE prefix.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static TypeReferences()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code) continue;
            // Value is a signed short, so two-byte codes are negative: ceq is -511, which becomes
            // 0xFE01 and goes to TwoByte[0x01].
            ushort value = unchecked((ushort)code.Value);
            if (value < 0x100) OneByte[value] = code;
            else if ((value & 0xFF00) == 0xFE00) TwoByte[value & 0xFF] = code;
        }
    }

    /// <summary>Each type <paramref name="type"/> names, with the member where it is named first.</summary>
    public static Dictionary<Type, string> Of(Type type) => Walk(type, null);

    /// <summary>Each method or constructor that the bodies of <paramref name="type"/>'s own members call or load, with the member calling it first.</summary>
    public static Dictionary<MethodBase, string> CallsOf(Type type)
    {
        var calls = new Dictionary<MethodBase, string>();
        Walk(type, calls);
        return calls;
    }

    /// <summary>
    /// With calls null only types are gathered. Both results keep the first place a thing was seen,
    /// so the order of the steps below decides which member is named.
    /// </summary>
    private static Dictionary<Type, string> Walk(Type type, Dictionary<MethodBase, string>? calls)
    {
        var found = new Dictionary<Type, string>();
        // Reduces a type to the plain definitions in it: arrays, pointers and by-ref types are
        // unwrapped, and a constructed generic is split up. Dictionary<string, Foo[]> gives
        // string, Foo and Dictionary<,>.
        void Add(Type? t, string where)
        {
            while (t is { HasElementType: true }) t = t.GetElementType();
            // A generic parameter such as T belongs to no module of its own.
            if (t is null || t.IsGenericParameter) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var arg in t.GetGenericArguments()) Add(arg, where);
                t = t.GetGenericTypeDefinition();
            }
            found.TryAdd(t, where);
        }

        Add(type.BaseType, "base type");
        foreach (var i in type.GetInterfaces()) Add(i, "interface");
        foreach (var a in type.CustomAttributes) Add(a.AttributeType, "attribute");
        foreach (var f in type.GetFields(Declared))
        {
            Add(f.FieldType, f.Name);
            foreach (var a in f.CustomAttributes) Add(a.AttributeType, f.Name);
        }
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType, p.Name);
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType, e.Name);
        foreach (var m in type.GetMethods(Declared)) AddMethod(m, m.GetGenericArguments());
        // Constructors have no generic arguments, and asking one for them throws, so an empty list
        // is passed.
        foreach (var c in type.GetConstructors(Declared)) AddMethod(c, Type.EmptyTypes);
        return found;

        void AddMethod(MethodBase method, Type[] methodArgs)
        {
            string where = method.Name;
            if (method is MethodInfo mi) Add(mi.ReturnType, where);
            foreach (var p in method.GetParameters()) Add(p.ParameterType, where);
            foreach (var a in method.CustomAttributes) Add(a.AttributeType, where);
            var body = method.GetMethodBody();
            // Abstract, interface and extern methods have no IL; their signatures are already
            // added.
            if (body is null) return;
            foreach (var local in body.LocalVariables) Add(local.LocalType, where);
            // CatchType may be read on typed catch clauses only; on a finally or filter clause it
            // throws.
            foreach (var clause in body.ExceptionHandlingClauses)
                if (clause.Flags == ExceptionHandlingClauseOptions.Clause) Add(clause.CatchType, where);
            // Tokens inside generic code can mention T, and resolving those needs the generic
            // arguments of the type and of the method.
            var typeArgs = type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
            foreach (int token in Tokens(body.GetILAsByteArray() ?? []))
            {
                MemberInfo? member;
                try { member = type.Module.ResolveMember(token, typeArgs, methodArgs); }
                catch (ArgumentException) { continue; }
                switch (member)
                {
                    case Type t: Add(t, where); break;
                    case MethodBase m:
                        // Also catches methods that are only loaded, as for a delegate, since
                        // those instructions carry a method token too.
                        calls?.TryAdd(m, where);
                        Add(m.DeclaringType, where);
                        if (m is MethodInfo { IsGenericMethod: true } g)
                            foreach (var arg in g.GetGenericArguments()) Add(arg, where);
                        break;
                    // A field brings in two types: the one that declares it and the one it holds.
                    case FieldInfo f: Add(f.DeclaringType, where); Add(f.FieldType, where); break;
                }
            }
        }
    }

    /// <summary>The metadata tokens (types, methods, fields) that a method body's instructions carry.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // Each operand must be skipped by its exact size. One wrong step would make operand bytes
        // read as opcodes and spoil the rest of the body.
        int pos = 0;
        while (pos < il.Length)
        {
            var code = il[pos] == 0xFE ? TwoByte[il[++pos]] : OneByte[il[pos]];
            pos++;
            switch (code.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: pos += 8; break;
                // A switch holds a 4-byte count and then that many 4-byte targets: 3 targets take
                // 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: pos += 4 + 4 * BitConverter.ToInt32(il, pos); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, pos);
                    pos += 4;
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, floats and
                // string tokens, are 4 bytes wide.
                default: pos += 4; break;
            }
        }
    }
}
