using System.Reflection;
using System.Reflection.Emit;

namespace Dunhold.Tests.Architecture;

/// <summary>
/// Which namespaces of one assembly use which, read from the compiled types: signatures, attributes
/// and the tokens in method bodies, so a use inside a lambda or an iterator counts like any other.
/// Only namespaces under <see cref="Prefix"/> take part; a nested or compiler-made type belongs to
/// the namespace of its outermost declaring type.
/// </summary>
public sealed class NamespaceGraph
{
    // Namespace → the namespaces it uses; every namespace of the assembly under the prefix is a key.
    private readonly SortedDictionary<string, SortedSet<string>> _edges = new(StringComparer.Ordinal);
    // (from, to) → "UserType -> UsedType", sorted so the examples shown are always the same ones.
    private readonly Dictionary<(string, string), SortedSet<string>> _uses = [];

    private NamespaceGraph(string prefix) => Prefix = prefix;

    public string Prefix { get; }

    /// <summary>Full namespace names, in ordinal order.</summary>
    public IEnumerable<string> Namespaces => _edges.Keys;

    public IEnumerable<string> EdgesFrom(string ns) => _edges[ns];

    /// <summary>Up to <paramref name="count"/> "TypeA -> TypeB" pairs behind the edge.</summary>
    public IEnumerable<string> Examples(string from, string to, int count = 2) => _uses[(from, to)].Take(count);

    /// <summary>The name without the prefix; the prefix namespace itself is "(root)".</summary>
    public string Short(string ns) => ns == Prefix ? "(root)" : ns[(Prefix.Length + 1)..];

    public string Full(string shortName) => shortName == "(root)" ? Prefix : $"{Prefix}.{shortName}";

    public bool Covers(string? ns) => ns is not null && (ns == Prefix || ns.StartsWith(Prefix + ".", StringComparison.Ordinal));

    /// <summary>Edges from <paramref name="ns"/> or a namespace under it to one outside it.</summary>
    public IEnumerable<(string From, string To)> EdgesLeaving(string ns)
    {
        bool Inside(string n) => n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal);
        return _edges.Where(e => Inside(e.Key)).SelectMany(e => e.Value.Where(to => !Inside(to)).Select(to => (e.Key, to)));
    }

    /// <summary>
    /// The strongly connected components of more than one namespace: each sorted, the list sorted by
    /// its first member.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        // Tarjan's algorithm; visiting in ordinal order keeps the result the same from run to run.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<IReadOnlyList<string>>();

        void Visit(string v)
        {
            var order = index.Count;
            index[v] = order;
            low[v] = order;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in _edges[v])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string top;
            do { top = stack.Pop(); onStack.Remove(top); component.Add(top); } while (top != v);
            if (component.Count > 1) found.Add([.. component.Order(StringComparer.Ordinal)]);
        }

        foreach (var v in _edges.Keys)
            if (!index.ContainsKey(v)) Visit(v);
        return [.. found.OrderBy(c => c[0], StringComparer.Ordinal)];
    }

    public static NamespaceGraph Build(Assembly assembly, string prefix)
    {
        var graph = new NamespaceGraph(prefix);
        foreach (var type in LoadableTypes(assembly))
        {
            var user = Outermost(type);
            if (user.Name == "<Module>" || !graph.Covers(user.Namespace)) continue;
            var from = user.Namespace!;
            if (!graph._edges.TryGetValue(from, out var targets)) graph._edges[from] = targets = new(StringComparer.Ordinal);

            var referenced = new HashSet<Type>();
            new References(referenced).OfType(type);
            foreach (var used in referenced.Select(Outermost))
            {
                // Only this assembly's namespaces: another assembly is not part of this graph even if
                // its namespace shares the prefix.
                if (used.Assembly != assembly || !graph.Covers(used.Namespace) || used.Namespace == from) continue;
                var to = used.Namespace!;
                targets.Add(to);
                if (!graph._uses.TryGetValue((from, to), out var pairs)) graph._uses[(from, to)] = pairs = new(StringComparer.Ordinal);
                pairs.Add($"{Name(user)} -> {Name(used)}");
            }
        }
        return graph;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    private static string Name(Type t) => t.Name.Split('`')[0];

    /// <summary>Gathers the types one type's metadata and method bodies name.</summary>
    private sealed class References(HashSet<Type> found)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static;

        // Opcodes by their byte; two-byte opcodes (0xFE xx) by their second byte.
        static readonly OpCode?[] OneByte = new OpCode?[256], TwoByte = new OpCode?[256];

        static References()
        {
            foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.GetValue(null) is not OpCode op) continue;
                var value = (ushort)op.Value;
                if (op.Size == 1) OneByte[value] = op;
                else TwoByte[value & 0xFF] = op;
            }
        }

        public void OfType(Type t)
        {
            Add(t.BaseType);
            // The base type's interfaces are reached through the base type.
            foreach (var i in t.GetInterfaces().Except(t.BaseType?.GetInterfaces() ?? [])) Add(i);
            if (t.IsGenericTypeDefinition) Constraints(t.GetGenericArguments());
            Attributes(() => t.CustomAttributes);

            foreach (var f in t.GetFields(Declared)) { Add(f.FieldType); Attributes(() => f.CustomAttributes); }
            foreach (var p in t.GetProperties(Declared))
            {
                Add(p.PropertyType);
                foreach (var index in p.GetIndexParameters()) Add(index.ParameterType);
                Attributes(() => p.CustomAttributes);
            }
            foreach (var e in t.GetEvents(Declared)) { Add(e.EventHandlerType); Attributes(() => e.CustomAttributes); }

            // Accessors are among the methods; the static constructor among the constructors.
            foreach (var m in t.GetMethods(Declared)) Method(m);
            foreach (var c in t.GetConstructors(Declared)) Method(c);
        }

        void Method(MethodBase m)
        {
            Attributes(() => m.CustomAttributes);
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
                Attributes(() => mi.ReturnParameter.CustomAttributes);
            }
            foreach (var p in m.GetParameters()) { Add(p.ParameterType); Attributes(() => p.CustomAttributes); }
            if (m.IsGenericMethodDefinition) Constraints(m.GetGenericArguments());
            Body(m);
        }

        void Body(MethodBase m)
        {
            var body = m.GetMethodBody();
            if (body is null) return;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var clause in body.ExceptionHandlingClauses)
                if (clause.Flags == ExceptionHandlingClauseOptions.Clause) Add(clause.CatchType);

            var il = body.GetILAsByteArray();
            if (il is null) return;
            var typeArgs = m.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            for (var at = 0; at < il.Length;)
            {
                var op = il[at] == 0xFE && at + 1 < il.Length ? TwoByte[il[++at]] : OneByte[il[at]];
                at++;
                if (op is not { } code) return; // not an opcode: the rest of the body cannot be read
                if (code.OperandType is OperandType.InlineType or OperandType.InlineField
                    or OperandType.InlineMethod or OperandType.InlineTok)
                    Token(m.Module, BitConverter.ToInt32(il, at), code.OperandType, typeArgs, methodArgs);
                at += OperandSize(code.OperandType, il, at);
            }
        }

        static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
            _ => 4, // tokens, 32-bit branch targets, int32 and float32
        };

        void Token(Module module, int token, OperandType operand, Type[]? typeArgs, Type[]? methodArgs)
        {
            // A token that does not resolve here (a missing assembly, a signature reflection cannot
            // build) names nothing this graph can place, so it is skipped.
            try
            {
                Member(operand switch
                {
                    OperandType.InlineType => module.ResolveType(token, typeArgs, methodArgs),
                    OperandType.InlineField => module.ResolveField(token, typeArgs, methodArgs),
                    OperandType.InlineMethod => module.ResolveMethod(token, typeArgs, methodArgs),
                    _ => module.ResolveMember(token, typeArgs, methodArgs),
                });
            }
            catch (Exception) { }
        }

        // A used member counts as a use of its declaring type and of a generic method's type arguments.
        void Member(MemberInfo? member)
        {
            switch (member)
            {
                case Type t: Add(t); break;
                case MethodBase { IsGenericMethod: true } generic:
                    Add(generic.DeclaringType);
                    foreach (var a in generic.GetGenericArguments()) Add(a);
                    break;
                case not null: Add(member.DeclaringType); break;
            }
        }

        void Constraints(Type[] parameters)
        {
            foreach (var p in parameters)
                foreach (var c in p.GetGenericParameterConstraints()) Add(c);
        }

        void Attributes(Func<IEnumerable<CustomAttributeData>> read)
        {
            try
            {
                foreach (var a in read())
                {
                    Add(a.AttributeType);
                    foreach (var arg in a.ConstructorArguments) Argument(arg);
                    foreach (var named in a.NamedArguments) Argument(named.TypedValue);
                }
            }
            catch (Exception) { } // an attribute whose type does not load is skipped like a token
        }

        // Enum-typed arguments name their enum; typeof arguments name their type.
        void Argument(CustomAttributeTypedArgument arg)
        {
            Add(arg.ArgumentType);
            if (arg.Value is Type t) Add(t);
            else if (arg.Value is IEnumerable<CustomAttributeTypedArgument> items)
                foreach (var item in items) Argument(item);
        }

        void Add(Type? t)
        {
            if (t is null || t.IsGenericParameter) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsFunctionPointer)
            {
                Add(t.GetFunctionPointerReturnType());
                foreach (var p in t.GetFunctionPointerParameterTypes()) Add(p);
                return;
            }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
                return;
            }
            found.Add(t);
        }
    }
}
