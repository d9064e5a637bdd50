using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// Spends the logo's waits on what the first in-game load would otherwise do cold, a little each frame: the
/// stored records are deciphered and read and dropped, and the copy rules of every component type are readied. It
/// stops when the logo hands over, so nothing of it lands in a load frame; whatever it did not reach is done by the
/// load as before. Meanwhile a worker compiles the game's and the engine's methods and the generic code they call that
/// nothing brings made ahead, all found in the assemblies as they were built, once a process, through the loader's
/// wait if the logo ends first.
/// </summary>
public class LoadWarmUp : Behaviour
{
    /// <summary>
    /// Wall-clock time the warm-up may take in one frame, in milliseconds: half the host's frame of 1/60 s, so the
    /// logo keeps its pace and the records and copy rules are all done well inside its three seconds.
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
    /// The generic code the game's and the engine's methods call, then those methods, compiled on a worker of their
    /// own: the logo's frames and the loader's wait cannot both be paced and hold the compiler's time on a busy
    /// machine, and the first load's frames would meet what the compiler had not reached.
    /// </summary>
    private static void CompileAhead()
    {
        foreach (var method in CompiledAhead())
        {
            Compile(method);
        }
    }

    /// <summary>What the worker compiles: the generic code the game's and the engine's methods call, then those methods.</summary>
    internal static IEnumerable<MethodBase> CompiledAhead()
    {
        var game = GameMethods().ToList();
        return GenericCalls.From(game, IsGame).Concat(game);
    }

    private bool bLogoShowing => cLogo.Exists() && cLogo!.nRevers < 3;

    private IEnumerator Run()
    {
        // In slices of the frame's budget.
        foreach (var phase in new[] { RecordManager.WarmUp(), PrepareCopies() })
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

    /// <summary>
    /// The copy rules of every component type of the game's and the engine's (the widgets), templates or not: rows
    /// are copied from screen objects too.
    /// </summary>
    private static IEnumerable<int> PrepareCopies()
    {
        var prepared = 0;
        foreach (var type in GameTypes())
        {
            if (type.IsSubclassOf(typeof(Behaviour)))
            {
                Engine.PrepareCopies(type);
                yield return ++prepared;
            }
        }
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
            else
            {
                PrepareMethod(method, owner);
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MemberAccessException)
        {
            // A method the runtime will not compile ahead of its first call is compiled then.
        }
    }

    private static void PrepareMethod(MethodBase method, Type? owner)
    {
        if (owner is { IsConstructedGenericType: true } || method.IsGenericMethod)
        {
            // The runtime is told the arguments of the method's type and its own.
            Type[] arguments = [.. owner is { IsConstructedGenericType: true } ? owner.GetGenericArguments() : [], .. method.IsGenericMethod ? method.GetGenericArguments() : []];
            RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(arguments, t => t.TypeHandle));
        }
        else
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
    }

    /// <summary>
    /// An open delegate to the method (its object the first argument), readied, an argument by reference too (a
    /// dictionary's lookup); a pointer or a stack-only type in its signature has none, and the method is compiled as
    /// any other.
    /// </summary>
    private static void PrepareThroughDelegate(MethodInfo method, Type owner)
    {
        var parameters = method.GetParameters();
        if (method.ReturnType.IsByRef || method.ReturnType.IsPointer || method.ReturnType.IsByRefLike
            || Array.Exists(parameters, p => p.ParameterType.IsPointer || p.ParameterType.IsByRefLike || (p.ParameterType.GetElementType()?.IsByRefLike ?? false)))
        {
            PrepareMethod(method, owner);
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
    /// Every method with a body of the game's and the engine's own types, generic ones left out (they are compiled
    /// per use), found in the assemblies as they were built.
    /// </summary>
    internal static IEnumerable<MethodBase> GameMethods()
    {
        foreach (var type in GameTypes())
        {
            if (!type.ContainsGenericParameters)
            {
                foreach (var method in Compilable(type))
                {
                    yield return method;
                }
            }
        }
    }

    private static bool IsGame(Assembly assembly) => assembly == typeof(LoadWarmUp).Assembly || assembly == typeof(Engine).Assembly;

    private static IEnumerable<Type> GameTypes()
        => typeof(LoadWarmUp).Assembly.GetTypes().Concat(typeof(Engine).Assembly.GetTypes());

    /// <summary>The type's own methods and constructors that have code of their own to compile: no abstract, generic, native or runtime-made one.</summary>
    private static IEnumerable<MethodBase> Compilable(Type type)
    {
        foreach (var method in type.GetMethods(All).Concat<MethodBase>(type.GetConstructors(All)))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
                && (method.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) == 0)
            {
                yield return method;
            }
        }
    }
}
