using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Bench;

/// <summary>
/// The game's frame while the player leaves the main screen alone: without a page, and with one page open, whose
/// share on the main thread is finding what changed (a soldier walks the field), writing it out and handing it to
/// the page's connection. The main screen is reached as the host reaches it, from the title with the terms agreed
/// before, through the logo and the loader; then the wall clock stands still, so that the millions of frames a
/// measurement runs leave the screen as it was. A frame run back to back finds the caches warm: the host's frame,
/// after a sixtieth of a second of other work, costs several times this, and the page's threads are not in it
/// either; the whole-process idle bench (<c>idle</c>) has both. Budget: a play frame, at most 16.7 ms (the idle
/// host's whole share of a core is the idle bench's).
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class IdleFrameBench
{
    private const float Frame = 1f / 60f;
    private OpenPage? _page;

    [Params(false, true)]
    public bool Page { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 18, 0, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Bench+9", TimeSpan.FromHours(9), "Bench+9", "Bench+9"));
        var prefs = new MemoryPreferences();
        prefs.SetInt(Terms.AgreeKey, 1);
        Engine.Reset(new EngineOptions
        {
            Clock = clock,
            Prefs = prefs,
            Random = new SeededRandom(7),
            Settings = new Settings().Set("Save:SecretKey", "BENCHKEY"),
        });
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.TitleScene);
        if (Page)
        {
            _page = new OpenPage();
        }
        // The title's service check answers from another thread, so the way in is paced as the host paces it.
        var bound = Stopwatch.StartNew();
        while (Engine.Scenes.ActiveSceneName != GameScenes.InGameScene || PlayerInfo.Instance is null)
        {
            if (bound.Elapsed > TimeSpan.FromMinutes(1))
            {
                throw new InvalidOperationException("The game did not reach its main screen within a minute.");
            }
            clock.Advance(TimeSpan.FromSeconds(Frame));
            Engine.Tick(Frame);
            Thread.Sleep(1);
        }
        // Past the main screen's first seconds.
        for (var i = 0; i < 10 * 60; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(Frame));
            Engine.Tick(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _page?.Dispose();
        Engine.Reset();
    }

    [Benchmark]
    public void Idle_frame() => Engine.Tick(Frame);
}
