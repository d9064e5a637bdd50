using System.Reflection;
using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The backup press of a loaded guild up to the saved game's opening: the snapshot taken, the records kept out of
/// play gathered, the bytes packed and checked as the restore would read them, off the main thread where the build
/// does so: the press ends when that work has. The store is in memory; the games service is signed out, so its
/// answer waits for a frame that never comes. Budget: the press's main-thread share within one frame (16.7 ms) at
/// 8,000 members, which <c>save-cpu --rows press</c> measures apart.
/// </summary>
[Budget(BudgetPath.BackupPressOrPricedStep)]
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
