/*
 * Gathers the raw material for the folder table check: Arrows calls Of for a type and keeps only
 * the results that lie in another game folder. Of puts everything into one set through its local
 * Add, which reduces each type to plain definitions first. For method bodies it relies on
 * MembersNamedIn, which steps through the IL one instruction at a time and resolves the metadata
 * tokens it meets.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Quarry.Game.Tests.Architecture;

/// <summary>
/// The types one type uses, read from its metadata and its methods' IL: base type, interfaces, fields,
/// signatures, attributes, and every type, field and method its code names (calls, field reads and writes,
/// casts, new objects, tokens). Compiler-made types (lambdas, iterators) count as their outer type's.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type that declares them.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        // Arrays, by-ref and pointer types count as their element, and a constructed generic as
        // its definition plus its arguments: Dictionary<string, Foo[]> adds Dictionary<,>, string
        // and Foo. A bare type parameter names no type and is dropped.
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (Type a in t.GetGenericArguments()) Add(a);
                return;
            }
            if (t.IsGenericParameter) return;
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (Type i in type.GetInterfaces()) Add(i);
        foreach (CustomAttributeData a in type.CustomAttributes) Add(a.AttributeType);
        foreach (FieldInfo f in type.GetFields(Everything)) Add(f.FieldType);
        foreach (PropertyInfo p in type.GetProperties(Everything)) Add(p.PropertyType);
        foreach (EventInfo e in type.GetEvents(Everything)) Add(e.EventHandlerType);
        // GetMethods does not return constructors, so they are joined on; the Static flag brings
        // in the static constructor too.
        foreach (MethodBase m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (ParameterInfo p in m.GetParameters()) Add(p.ParameterType);
            MethodBody? body = m.GetMethodBody();
            // Abstract and extern methods have a signature but no IL.
            if (body == null) continue;
            foreach (LocalVariableInfo l in body.LocalVariables) Add(l.LocalType);
            foreach (MemberInfo member in MembersNamedIn(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                    // A call adds the type that declares the method and its generic arguments, but
                    // not the callee's parameter or return types.
                    case MethodBase callee:
                        Add(callee.DeclaringType);
                        if (callee is MethodInfo { IsGenericMethod: true } g)
                            foreach (Type a in g.GetGenericArguments()) Add(a);
                        break;
                }
            }
        }
        // Code in lambdas and iterators sits in these nested types, and Arrows skips them, so
        // their uses would be lost without this recursion. Nested types written by hand are left
        // out because Arrows visits them on their own.
        foreach (Type nested in type.GetNestedTypes(Everything))
            if (nested.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                found.UnionWith(Of(nested));
        return found;
    }

    private static IEnumerable<MemberInfo> MembersNamedIn(MethodBase method, byte[] il)
    {
        Module module = method.Module;
        // Tokens inside generic code can refer to T, which resolves only when the type's and the
        // method's own arguments are passed along.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // Two-byte opcodes start with 0xFE and their OpCode.Value is a negative short: ceq,
            // 0xFE01, is −511. The key must be built the same way or the lookup fails.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, at);
                    MemberInfo? member = null;
                    // A token that cannot be resolved is skipped, yet the position still moves
                    // past its four bytes, which keeps the walk in step.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member != null) yield return member;
                    at += 4;
                    break;
                case OperandType.InlineNone: break;
                // Each operand size must be exact: one byte off and the next operand would be read
                // as an opcode.
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: at += 8; break;
                // A switch holds a count and then that many four-byte targets: three targets take
                // 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                // The remaining kinds, such as long branches, int constants, strings and short
                // floats, take four bytes.
                default: at += 4; break;
            }
        }
    }
}
