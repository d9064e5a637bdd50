using System.Reflection;
using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The backup press of a loaded guild up to the saved game's opening: the snapshot taken, the records kept out of
/// play gathered, the bytes packed and checked as the restore would read them, off the main thread where the build
/// does so: the press ends when that work has. The store is in memory; the games service is signed out, so its
/// answer waits for a frame that never comes.
/// </summary>
/// <remarks>
/// <para>
/// Since the press copies the store's rows with its snapshot and its worker gathers the records kept out of play
/// from those copies (and the snapshot's lists and maps are copied by copiers made for their own types):
/// <c>save-cpu --rows press --rounds 3 --runs 8</c>, 4c1048e / new, main thread, three runs (load 10-15): 110
/// members 2.15 / 0.67, 2.19 / 0.70, 2.14 / 0.73 ms (0.31-0.34); 1,000 members 7.49 / 1.51, 7.54 / 1.26, 5.33 /
/// 1.22; 8,000 members 50.7 / 6.3, 41.3 / 6.5, 47.2 / 5.9. Against main before it (6f96704), four rounds, two runs
/// (load 11-15): 110 members 2.23 / 0.75 and 2.54 / 0.76, 1,000 2.91 / 1.29 and 3.66 / 1.24, 8,000 11.9 / 7.0 and
/// 12.7 / 5.8 ms; the process's CPU over each press, all threads, 5.34 / 4.84 and 5.55 / 4.39, 14.3 / 15.5 and
/// 16.7 / 12.8, 107 / 114 and 120 / 93: level within what it moves from run to run (at 1,000 members, eight and ten
/// rounds gave 16.0 / 13.9 and 13.3 / 16.2, the thread pool's spinning and the runtime's compiling in the figure). The
/// whole press on one thread, 100 presses after 100 (scratch, not kept), main before / new: 110 members 2.8 / 2.3
/// and 2.2 / 2.7 ms, 1,000 8.1 / 9.9 and 14.1 / 11.4, 8,000 19.8 / 20.2 and 26.1 / 23.1. What is left on the main
/// thread at 110 members, as parts timed in the bench's order of runs (scratch): the snapshot's copy 0.45-0.55 ms,
/// the store's rows and the lists for the worker 0.12-0.16, the hand-off 0.01-0.02; before, the gathering took
/// 0.75-1.1 ms there and the copy 0.3-0.5.
/// </para>
/// </remarks>
[MemoryDiagnoser]
public class BackupPressBench
{
    private static readonly MethodInfo OpenToSave = typeof(SocialManager).GetMethod("OpenToSave", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("the backup has no OpenToSave");

    // The press's work off the main thread, kept until the press hands it to a pool thread and waits for it.
    private readonly ManualTaskScheduler _workers = new() { Hold = true };

    private SocialManager _social = null!;

    [Params(110, 1000, 8000)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        LoadedGuild.Start(Members);
        // The saved game's cipher, as the host's settings give it.
        Engine.Settings.Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4");
        _social = Engine.FindObjectOfType<RecordManager>()!.GameObject.AddComponent<SocialManager>();
        Engine.Workers = _workers;
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public object? Press()
    {
        OpenToSave.Invoke(_social, null);
        Task.Run(_workers.Release).Wait();
        return null;
    }
}
