/*
 * Reads an assembly's metadata and IL through reflection and records an arrow wherever a type in
 * one namespace under the root refers to a type in another. Of walks the types, AddType and
 * AddMethod collect the references each one makes, and MembersIn decodes method bodies into the
 * members they name. Every reference ends in Use, which reduces it to plain types and writes the
 * arrow to _uses and the type pair behind it to _because. The query methods only read those two
 * tables, so they are meaningful once Of has returned.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace DigRace.Tests.Architecture;

/// <summary>
/// Which namespaces of one assembly use which others: every type a type names in its base, interfaces,
/// attributes, fields, signatures, locals and method bodies, nested and compiler-made types counted with
/// the namespace that declares them.
/// </summary>
internal sealed class NamespaceGraph
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the visit of the base type, so they are not charged
    /// to the namespace of the derived one.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, which is negative for two-byte opcodes: ceq, bytes
    /// FE 01, has the key -511. MembersIn has to build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly string _root;
    private readonly Dictionary<string, SortedSet<string>> _uses = [];
    private readonly Dictionary<(string From, string To), SortedSet<string>> _because = [];
    /// <summary>The type whose references are being read, for <see cref="Because"/>.</summary>
    private Type _reading = typeof(object);

    private NamespaceGraph(string root) => _root = root;

    /// <summary>The arrows from each namespace under <paramref name="root"/> to the others it uses.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Uses => _uses;

    public static NamespaceGraph Of(Assembly assembly, string root)
    {
        var graph = new NamespaceGraph(root);
        foreach (var type in assembly.GetTypes())
        {
            // Types outside the root, or with no namespace, have no node and so start no arrows.
            if (graph.NodeOf(type) is { } from)
                graph.AddType(from, type);
        }
        return graph;
    }

    /// <summary>The pairs of namespaces that each use the other, as "a ⇄ b" with a before b.</summary>
    public IEnumerable<string> MutualPairs() =>
        from a in _uses
        from b in a.Value
        where string.CompareOrdinal(a.Key, b) < 0 && _uses.TryGetValue(b, out var back) && back.Contains(a.Key)
        select $"{a.Key} ⇄ {b}";

    /// <summary>The arrows that point from a lower layer of <paramref name="order"/> (lowest first) to a higher one.</summary>
    public IEnumerable<string> BackArrows(IList<string> order) =>
        from a in _uses
        from b in a.Value
        where order.IndexOf(a.Key) < order.IndexOf(b)
        select $"{a.Key} → {b}";

    /// <summary>Which types make the arrow "a → b": "user → used", outermost declaring types.</summary>
    public IEnumerable<string> Because(string arrow)
    {
        // The text must have the form BackArrows yields, because both halves of the split are
        // read. A pair without a recorded arrow gives an empty sequence.
        var ends = arrow.Split(" → ");
        return _because.TryGetValue((ends[0], ends[1]), out var reasons) ? reasons : [];
    }

    public override string ToString() =>
        string.Join('\n', _uses.OrderBy(u => u.Key, StringComparer.Ordinal)
            .Select(u => $"{u.Key} → {(u.Value.Count == 0 ? "(none)" : string.Join(", ", u.Value))}"));

    private static Type Outermost(Type type)
    {
        // Climbs out of nested types, so a lambda's closure class is reported under the class it
        // was written in.
        while (type.DeclaringType is { } outer)
            type = outer;
        return type;
    }

    private string? NodeOf(Type type)
    {
        var ns = type.Namespace;
        // The dot keeps out namespaces that merely begin with the same letters: with root
        // DigRace.Game, DigRace.GameTools is no node, while DigRace.Game.Content.Art becomes
        // "Content.Art".
        if (ns is null || !(ns == _root || ns.StartsWith(_root + ".", StringComparison.Ordinal)))
            return null;
        return ns == _root ? "(root)" : ns[(_root.Length + 1)..];
    }

    private void AddType(string from, Type type)
    {
        // Gives a namespace its entry even if it uses no other, so Uses lists it. Use also indexes
        // this entry without checking, so this must come first.
        _uses.TryAdd(from, []);
        _reading = type;
        Use(from, type.BaseType);
        // GetInterfaces also returns interfaces inherited from a base type, so those count for
        // this type as well.
        foreach (var i in type.GetInterfaces())
            Use(from, i);
        UseAttributes(from, type.CustomAttributes);
        foreach (var field in type.GetFields(Declared))
        {
            Use(from, field.FieldType);
            UseAttributes(from, field.CustomAttributes);
        }
        foreach (var property in type.GetProperties(Declared))
            Use(from, property.PropertyType);
        foreach (var e in type.GetEvents(Declared))
            Use(from, e.EventHandlerType);
        // Constructors join the methods as MethodBase. The static one is among them, so code in
        // static field initializers is read too.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            AddMethod(from, method);
    }

    private void AddMethod(string from, MethodBase method)
    {
        UseAttributes(from, method.CustomAttributes);
        if (method is MethodInfo info)
            Use(from, info.ReturnType);
        foreach (var parameter in method.GetParameters())
            Use(from, parameter.ParameterType);
        if (method.IsGenericMethodDefinition)
        {
            foreach (var constraint in method.GetGenericArguments().SelectMany(a => a.GetGenericParameterConstraints()))
                Use(from, constraint);
        }
        // Abstract and extern methods have no IL body; only their signature counts.
        var body = method.GetMethodBody();
        if (body is null)
            return;
        foreach (var local in body.LocalVariables)
            Use(from, local.LocalType);
        foreach (var member in MembersIn(method, body.GetILAsByteArray() ?? []))
            UseMember(from, member);
    }

    private static IEnumerable<MemberInfo> MembersIn(MethodBase method, byte[] il)
    {
        // Tokens inside generic code can refer to type parameters, which ResolveMember can resolve
        // only when given the arguments of the enclosing type and method.
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode; the second byte fills the low half, so FE 01
            // becomes 0xFE01, or -511 as a short.
            if (value == 0xFE)
                value = unchecked((short)(0xFE00 | il[at++]));
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // The operand is a four-byte metadata token right after the opcode.
                    yield return method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments)!;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte offsets: three targets
                    // take 4 + 12 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Sizes must be exact, or the walk would take operand bytes for opcodes. The four-byte default
    /// covers long branches, 32-bit integers and floats, and string and signature tokens; switch
    /// never gets here.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private void UseMember(string from, MemberInfo member)
    {
        Use(from, member.DeclaringType);
        switch (member)
        {
            case Type type:
                Use(from, type);
                break;
            case FieldInfo field:
                Use(from, field.FieldType);
                break;
            case MethodBase method:
                // A constructor has no return type, so only its parameters are read.
                if (method is MethodInfo info)
                {
                    Use(from, info.ReturnType);
                    if (info.IsGenericMethod)
                    {
                        // A type may appear only as the type argument of a call, as in
                        // Get<Coin>(), and still counts.
                        foreach (var argument in info.GetGenericArguments())
                            Use(from, argument);
                    }
                }
                foreach (var parameter in method.GetParameters())
                    Use(from, parameter.ParameterType);
                break;
        }
    }

    private void UseAttributes(string from, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            Use(from, attribute.AttributeType);
            // Only typeof arguments survive the cast; numbers, strings and the rest become null,
            // which Use ignores.
            foreach (var argument in attribute.ConstructorArguments)
                Use(from, argument.Value as Type);
        }
    }

    private void Use(string from, Type? type)
    {
        if (type is null || type.IsGenericParameter)
            return;
        // Arrays, by-refs and pointers are peeled one level per call, so Coin[][] ends at Coin.
        if (type.HasElementType)
        {
            Use(from, type.GetElementType());
            return;
        }
        // List<Coin> counts as a use of Coin and of List<>; the recursion reaches arguments nested
        // deeper.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var argument in type.GetGenericArguments())
                Use(from, argument);
            type = type.GetGenericTypeDefinition();
        }
        // Types outside the root and uses within the same namespace make no arrow.
        if (NodeOf(type) is { } to && to != from)
        {
            _uses[from].Add(to);
            // Filled together with _uses, so each arrow has at least one reason; the set drops
            // repeats.
            var reasons = _because.TryGetValue((from, to), out var r) ? r : _because[(from, to)] = [];
            reasons.Add($"{Outermost(_reading).Name} → {Outermost(type).Name}");
        }
    }
}
