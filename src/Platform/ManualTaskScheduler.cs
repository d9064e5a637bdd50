namespace Platform;

/// <summary>
/// Runs each task on the thread that queues it, at once; while <see cref="Hold"/> is set it keeps them until
/// <see cref="Release"/>, which runs them on its caller's thread. A stand-in for the thread pool where the work
/// handed off the main thread must end at a known frame.
/// </summary>
public sealed class ManualTaskScheduler : TaskScheduler
{
    private readonly List<Task> _held = [];

    public bool Hold { get; set; }

    /// <summary>The tasks kept while held, not yet run.</summary>
    public int Waiting => _held.Count;

    /// <summary>Runs every task kept while held, in the order they came.</summary>
    public void Release()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var task in held)
        {
            TryExecuteTask(task);
        }
    }

    protected override void QueueTask(Task task)
    {
        if (Hold)
        {
            _held.Add(task);
            return;
        }
        TryExecuteTask(task);
    }

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => !Hold && !taskWasPreviouslyQueued && TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks() => [.. _held];
}
