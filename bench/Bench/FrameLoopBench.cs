using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>One frame of the loop over 1,000 objects, each with one per-frame component. Budget: a play frame, at most 16.7 ms.</summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += GameTime.DeltaTime * 500f;
    }

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var root = new GameObject("Root");
        for (var i = 0; i < Objects; i++)
        {
            new GameObject("Spinner", root).AddComponent<Spinner>();
        }
        // Past the first frames, so only the steady state is measured.
        Engine.RunFor(0.1f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public void Frame() => Engine.Tick(1f / 60f);
}
