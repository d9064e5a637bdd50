using System.Reflection;
using System.Reflection.Emit;

namespace Game;

/// <summary>
/// The generic code that methods call and that has no machine code until its first call, read from their compiled
/// form: a dictionary keyed by one of the game's kinds, a list of numbers, a sequence's selection into a pair, a
/// bound of the game's own. The runtime shares one compiled form of a generic method among all reference types,
/// which the library brings made ahead, but compiles it anew for each value type; and the game's own generic code
/// is compiled at its first call for any type. Those calls are found here, with the calls their code makes in turn
/// inside its own type and the types nested in it (a dictionary's inner helpers come with its lookup) or over the
/// game's value types it takes, the members a type made there is called through (its interfaces' and its base's),
/// the default comparers of the game's value types, and the library's wide numbers, whose code the library brings
/// made ahead only where it uses them itself.
/// </summary>
internal static class GenericCalls
{
    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static GenericCalls()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            var value = (ushort)code.Value;
            if (value < 0x100)
            {
                OneByte[value] = code;
            }
            else if ((value & 0xff00) == 0xfe00)
            {
                TwoByte[value & 0xff] = code;
            }
        }
    }

    /// <summary>
    /// Every such method that <paramref name="callers"/> call, and those call, each once; <paramref name="own"/> tells
    /// the assemblies whose code nothing brings made ahead, whose generic code is followed wherever it calls.
    /// </summary>
    public static IEnumerable<MethodBase> From(IEnumerable<MethodBase> callers, Func<Assembly, bool> own)
    {
        var found = new HashSet<MethodBase>();
        var values = new HashSet<Type>();
        var pending = new Stack<MethodBase>();
        IEnumerable<MethodBase> Closure()
        {
            while (pending.TryPop(out var method))
            {
                var fromOwn = own(method.Module.Assembly);
                var ownValues = Arguments(method) is { } of ? Array.FindAll(of, a => a.IsValueType && own(a.Assembly)) : [];
                foreach (var called in Calls(method))
                {
                    if (Arguments(called) is { } arguments
                        && (fromOwn || Family(called) == Family(method) || Array.Exists(arguments, a => Array.IndexOf(ownValues, a) >= 0))
                        && (Array.Exists(arguments, a => a.IsValueType) || own(called.Module.Assembly)) && found.Add(called))
                    {
                        values.UnionWith(Array.FindAll(arguments, a => a.IsValueType && own(a.Assembly)));
                        pending.Push(called);
                        yield return called;
                        if (called is ConstructorInfo { DeclaringType: { } made })
                        {
                            // What is made is then called through its interfaces and its base, which no call names.
                            foreach (var overriding in made.GetMethods(Declared))
                            {
                                if (overriding.IsVirtual && !overriding.IsAbstract && !overriding.ContainsGenericParameters && found.Add(overriding))
                                {
                                    pending.Push(overriding);
                                    yield return overriding;
                                }
                            }
                        }
                    }
                    else if ((fromOwn || IsWideNumber(method.DeclaringType)) && IsWideNumber(called.DeclaringType) && !called.IsAbstract && found.Add(called))
                    {
                        pending.Push(called);
                        yield return called;
                    }
                }
            }
        }
        foreach (var caller in callers)
        {
            pending.Push(caller);
            foreach (var called in Closure())
            {
                yield return called;
            }
        }
        // The comparers of the game's value types are called through their base, and call on in turn.
        for (var done = new HashSet<Type>(); values.Except(done).FirstOrDefault() is { } value; done.Add(value))
        {
            foreach (var comparer in DefaultComparers(value))
            {
                foreach (var method in comparer.GetMethods(Declared))
                {
                    if (method.Name is "Equals" or "GetHashCode" or "Compare" && Array.Exists(method.GetParameters(), p => p.ParameterType == value) && found.Add(method))
                    {
                        yield return method;
                        pending.Push(method);
                        foreach (var called in Closure())
                        {
                            yield return called;
                        }
                    }
                }
            }
        }
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The generic arguments of a closed generic method with a body, its type's and its own; none for any other.</summary>
    private static Type[]? Arguments(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is not { } owner
            || (method.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) != 0)
        {
            return null;
        }
        Type[] arguments = owner.IsConstructedGenericType ? owner.GetGenericArguments() : [];
        if (method.IsGenericMethod)
        {
            arguments = [.. arguments, .. method.GetGenericArguments()];
        }
        return arguments.Length > 0 ? arguments : null;
    }

    /// <summary>
    /// A number of the library's that is no number of the runtime's own, such as a 128-bit integer: the library
    /// brings its code made ahead only where it uses it itself, and its operators call its unsigned twin's.
    /// </summary>
    private static bool IsWideNumber(Type? type)
        => type is { IsValueType: true, IsPrimitive: false, IsEnum: false, IsGenericType: false, Namespace: "System" }
            && type.Assembly == typeof(object).Assembly && type.GetInterface("System.Numerics.INumber`1") is not null;

    /// <summary>The outermost type the method is declared in, as defined: a dictionary's enumerator is of the dictionary's family.</summary>
    private static Type? Family(MethodBase method)
    {
        var type = method.DeclaringType;
        while (type?.DeclaringType is { } outer)
        {
            type = outer;
        }
        return type is { IsConstructedGenericType: true } ? type.GetGenericTypeDefinition() : type;
    }

    /// <summary>
    /// The types of the default comparers of a value type, which the library picks by reflection at their first use
    /// and calls through their base: no call names them.
    /// </summary>
    private static IEnumerable<Type> DefaultComparers(Type value)
    {
        yield return typeof(EqualityComparer<>).MakeGenericType(value).GetProperty("Default")!.GetValue(null)!.GetType();
        if (typeof(IComparable<>).MakeGenericType(value).IsAssignableFrom(value))
        {
            yield return typeof(Comparer<>).MakeGenericType(value).GetProperty("Default")!.GetValue(null)!.GetType();
        }
    }

    /// <summary>The methods the method's body names in a call, a construction or a delegate, resolved in its own generic context.</summary>
    internal static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        byte[]? body;
        try
        {
            body = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            yield break;
        }
        if (body is null)
        {
            yield break;
        }
        var typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < body.Length;)
        {
            var code = body[i] == 0xfe && i + 1 < body.Length ? TwoByte[body[++i]] : OneByte[body[i]];
            i++;
            if (code.OperandType == OperandType.InlineMethod && i + 4 <= body.Length
                && Resolve(method.Module, BitConverter.ToInt32(body, i), typeArguments, methodArguments) is { } called)
            {
                yield return called;
            }
            i += OperandBytes(code.OperandType, body, i);
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMemberException or FileNotFoundException)
        {
            // A call into an assembly this platform does not have, or one the runtime resolves only when it runs.
            return null;
        }
    }

    private static int OperandBytes(OperandType operand, byte[] body, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= body.Length ? 4 + (4 * BitConverter.ToInt32(body, at)) : body.Length,
        _ => 4,
    };
}
