using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// Spends the logo's waits on what the first in-game load would otherwise do cold, a little each frame: the
/// design tables are parsed (a table a frame), the stored records are deciphered and read and dropped, every
/// template is copied once and dropped, and the copy rules of every component type are readied. It stops when
/// the logo hands over, so nothing of it lands in a load frame; whatever it did not reach is done by the load
/// as before. Meanwhile a worker compiles the library collections and numbers over the game's own types and
/// the game's and the engine's methods, once a process, through the loader's wait if the logo ends first.
/// </summary>
public class LoadWarmUp : Behaviour
{
    /// <summary>
    /// Wall-clock time the warm-up may take in one frame after the tables, in milliseconds: half the host's frame
    /// of 1/60 s, so the logo keeps its pace and the records and copies are all done well inside its three seconds.
    /// </summary>
    public const double COMPILE_BUDGET_MS = 8.0;

    public LogoUI? cLogo;

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The compiling worker of this process, once started: compiled code stays for the process's life.</summary>
    private static Task? s_compiling;

    protected override void OnStart()
    {
        s_compiling ??= Task.Factory.StartNew(CompileAhead, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        StartStep(Run());
    }

    /// <summary>
    /// The collections over the game's own value types, then the game's and the engine's methods, compiled on a
    /// worker of their own: the logo's frames and the loader's wait cannot both be paced and hold the compiler's
    /// time on a busy machine, and the first load's frames would meet what the compiler had not reached.
    /// </summary>
    private static void CompileAhead()
    {
        foreach (var method in CollectionMethods().Concat(GameMethods()))
        {
            Compile(method);
        }
    }

    private bool bLogoShowing => cLogo.Exists() && cLogo!.nRevers < 3;

    private IEnumerator Run()
    {
        var tables = TableManager.WarmUp();
        try
        {
            while (bLogoShowing && tables.MoveNext())
            {
                yield return null;
            }
        }
        finally
        {
            (tables as IDisposable)?.Dispose();
        }
        // The rest in slices of the frame's budget.
        foreach (var phase in new[] { RecordManager.WarmUp(), CopyAll(), PrepareCopies() })
        {
            using var steps = phase.GetEnumerator();
            var more = true;
            while (more && bLogoShowing)
            {
                more = RunForBudget(steps);
                yield return null;
            }
        }
        if (bLogoShowing)
        {
            // The warm-up's garbage goes now, in a frame of the logo, rather than in a collection inside the load.
            GC.Collect();
        }
    }

    /// <summary>Steps <paramref name="steps"/> at least once and on while the frame's budget lasts; false when it has ended.</summary>
    private static bool RunForBudget(IEnumerator<int> steps)
    {
        var start = Stopwatch.GetTimestamp();
        do
        {
            if (!steps.MoveNext())
            {
                return false;
            }
        }
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < COMPILE_BUDGET_MS);
        return true;
    }

    private static IEnumerable<int> CopyAll()
    {
        var copied = 0;
        foreach (var name in Engine.Templates.Names.ToArray())
        {
            CopyOnce(name);
            yield return ++copied;
        }
    }

    /// <summary>The copy rules of every component type of the game's, templates or not: rows are copied from screen objects too.</summary>
    private static IEnumerable<int> PrepareCopies()
    {
        var prepared = 0;
        foreach (var type in typeof(LoadWarmUp).Assembly.GetTypes())
        {
            if (type.IsSubclassOf(typeof(Behaviour)))
            {
                Engine.PrepareCopies(type);
                yield return ++prepared;
            }
        }
    }

    /// <summary>A copy under an inactive holder runs no callback of the game; it is dropped at once.</summary>
    private static void CopyOnce(string name)
    {
        if (Engine.Templates.Get(name) is not { } template)
        {
            return;
        }
        var holder = new GameObject("CopyWarmUp");
        holder.SetActive(false);
        Engine.Instantiate(template, holder);
        Engine.DestroyImmediate(holder);
    }

    /// <summary>Compiles the method now, so that its first call compiles nothing.</summary>
    internal static void Compile(MethodBase method)
    {
        try
        {
            var owner = method.DeclaringType;
            if (method is MethodInfo { IsVirtual: true, IsFinal: true, IsStatic: false } sealedMethod && owner is { IsValueType: false, ContainsGenericParameters: false })
            {
                // The runtime compiles no method that implements an interface without being virtual in its class
                // when asked for it by itself; asked for through a delegate to it, it does.
                PrepareThroughDelegate(sealedMethod, owner);
            }
            else if (owner is { IsConstructedGenericType: true })
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(owner.GetGenericArguments(), t => t.TypeHandle));
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MemberAccessException)
        {
            // A method the runtime will not compile ahead of its first call is compiled then.
        }
    }

    /// <summary>An open delegate to the method (its object the first argument), readied; a by-reference or pointer signature has none.</summary>
    private static void PrepareThroughDelegate(MethodInfo method, Type owner)
    {
        var parameters = method.GetParameters();
        if (method.ReturnType.IsByRef || method.ReturnType.IsPointer || method.ReturnType.IsByRefLike
            || Array.Exists(parameters, p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
        {
            return;
        }
        var types = new Type[parameters.Length + 2];
        types[0] = owner;
        for (var i = 0; i < parameters.Length; i++)
        {
            types[i + 1] = parameters[i].ParameterType;
        }
        types[^1] = method.ReturnType;
        RuntimeHelpers.PrepareDelegate(Delegate.CreateDelegate(System.Linq.Expressions.Expression.GetDelegateType(types), null, method));
    }

    /// <summary>
    /// Every method of the library collections that the game's and the engine's fields and local variables hold
    /// over a value type (a dictionary keyed by one of the game's kinds, a sorted set of numbers), with their
    /// enumerators, key and value views and nodes, the sorted set under a sorted dictionary, and the default
    /// comparers of those value types; and of the library's numbers those fields and variables hold.
    /// </summary>
    private static IEnumerable<MethodBase> CollectionMethods()
    {
        var collections = new HashSet<Type>();
        var values = new HashSet<Type>();
        var numbers = new HashSet<Type>();
        void Note(Type t)
        {
            if (t.IsConstructedGenericType && !t.ContainsGenericParameters
                && t.Namespace == "System.Collections.Generic" && Array.Exists(t.GetGenericArguments(), a => a.IsValueType)
                && collections.Add(t))
            {
                values.UnionWith(Array.FindAll(t.GetGenericArguments(), a => a.IsValueType));
                if (t.GetGenericTypeDefinition() == typeof(SortedDictionary<,>))
                {
                    Note(typeof(SortedSet<>).MakeGenericType(typeof(KeyValuePair<,>).MakeGenericType(t.GetGenericArguments())));
                }
            }
            else if (IsLibraryNumber(t) && numbers.Add(t))
            {
                // Its operators are written with the library's other numbers (a wide integer's with its unsigned twin).
                foreach (var method in t.GetMethods(BindingFlags.Public | BindingFlags.Static))
                {
                    if (IsLibraryNumber(method.ReturnType))
                    {
                        numbers.Add(method.ReturnType);
                    }
                }
            }
        }
        foreach (var type in GameTypes())
        {
            foreach (var field in type.GetFields(All))
            {
                Note(field.FieldType);
            }
        }
        foreach (var method in GameMethods())
        {
            foreach (var local in method.GetMethodBody()?.LocalVariables ?? [])
            {
                Note(local.LocalType);
            }
        }
        var types = new List<Type>(numbers);
        foreach (var t in collections)
        {
            types.Add(t);
            var arguments = t.GetGenericArguments();
            foreach (var nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
                {
                    types.Add(nested.MakeGenericType(arguments));
                }
            }
        }
        foreach (var v in values)
        {
            // The default comparers are made by reflection at first use; asking for them here makes them now.
            types.Add(typeof(EqualityComparer<>).MakeGenericType(v).GetProperty("Default")!.GetValue(null)!.GetType());
            types.Add(typeof(Comparer<>).MakeGenericType(v).GetProperty("Default")!.GetValue(null)!.GetType());
        }
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(All))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                {
                    yield return method;
                }
            }
            foreach (var constructor in type.GetConstructors(All))
            {
                yield return constructor;
            }
        }
    }

    /// <summary>A number of the library's that is not one of the runtime's own, such as a 128-bit integer: its code is compiled at first use.</summary>
    private static bool IsLibraryNumber(Type t)
        => t is { IsValueType: true, IsPrimitive: false, IsEnum: false, IsGenericType: false, Namespace: "System" } && t.Assembly == typeof(object).Assembly
            && t.GetInterface("System.Numerics.INumber`1") is not null;

    private static IEnumerable<Type> GameTypes()
    {
        foreach (var assembly in new[] { typeof(LoadWarmUp).Assembly, typeof(Engine).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                yield return type;
            }
        }
    }

    /// <summary>Every method with a body of the game and of the engine, generic ones left out (they are compiled per use).</summary>
    private static IEnumerable<MethodBase> GameMethods()
    {
        foreach (var type in GameTypes())
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var method in type.GetMethods(All))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                {
                    yield return method;
                }
            }
            foreach (var constructor in type.GetConstructors(All))
            {
                yield return constructor;
            }
        }
    }
}
