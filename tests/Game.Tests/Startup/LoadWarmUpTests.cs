using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Game.Tests.Startup;

public sealed class LoadWarmUpTests
{
    private interface IProbe
    {
        int Run(int n);
    }

    private abstract class Probe
    {
        public abstract int Run(int n);
    }

    private sealed class Warm : Probe, IProbe
    {
        public override int Run(int n) => n;

        int IProbe.Run(int n) => n;
    }

    // Each is called by nothing but its own case, so its first call is the test's.
    private sealed class ByInterface : IProbe
    {
        public int Run(int n) => (n * 3) + 1;
    }

    private sealed class ByOverride : Probe
    {
        public override int Run(int n) => (n * 5) + 2;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Call(IProbe probe) => probe.Run(2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Call(Probe probe) => probe.Run(2);

    [Theory]
    [InlineData(typeof(ByInterface))]
    [InlineData(typeof(ByOverride))]
    public void A_method_the_warm_up_compiled_compiles_nothing_at_its_first_call(Type type)
    {
        // The callers are compiled first, on another object.
        Call((IProbe)new Warm());
        Call((Probe)new Warm());
        var target = Activator.CreateInstance(type, nonPublic: true)!;

        LoadWarmUp.Compile(type.GetMethod("Run", BindingFlags.Public | BindingFlags.Instance)!);
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = target is IProbe byInterface ? Call(byInterface) : Call((Probe)target);

        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
        Assert.Equal(type == typeof(ByInterface) ? 7 : 12, result);
    }
}
