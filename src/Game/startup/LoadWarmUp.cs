using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// Spends the logo's waits on what the first in-game load would otherwise do cold, a little each frame: the
/// design tables are parsed (a table a frame), every template is copied once and dropped (its copy rules are
/// worked out), and the game's and the engine's methods are compiled. It stops when the logo hands over, so
/// nothing of it lands in a load frame; whatever it did not reach is done by the load as before.
/// </summary>
public class LoadWarmUp : Behaviour
{
    /// <summary>Wall-clock time the compiling may take in one frame, in milliseconds.</summary>
    public const double COMPILE_BUDGET_MS = 4.0;

    public LogoUI? cLogo;

    protected override void OnStart() => StartStep(Run());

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
        foreach (var name in Engine.Templates.Names.ToArray())
        {
            if (!bLogoShowing)
            {
                yield break;
            }
            CopyOnce(name);
            yield return null;
        }
        var methods = GameMethods().GetEnumerator();
        var more = true;
        while (more && bLogoShowing)
        {
            var start = Stopwatch.GetTimestamp();
            while ((more = methods.MoveNext()) && Stopwatch.GetElapsedTime(start).TotalMilliseconds < COMPILE_BUDGET_MS)
            {
                Compile(methods.Current);
            }
            yield return null;
        }
        if (bLogoShowing)
        {
            // The warm-up's garbage goes now, in a frame of the logo, rather than in a collection inside the load.
            GC.Collect();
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

    private static void Compile(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // A method the runtime will not compile ahead of its first call is compiled then.
        }
    }

    /// <summary>Every method with a body of the game and of the engine, generic ones left out (they are compiled per use).</summary>
    private static IEnumerable<MethodBase> GameMethods()
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in new[] { typeof(LoadWarmUp).Assembly, typeof(Engine).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(all))
                {
                    if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                    {
                        yield return method;
                    }
                }
                foreach (var constructor in type.GetConstructors(all))
                {
                    yield return constructor;
                }
            }
        }
    }
}
