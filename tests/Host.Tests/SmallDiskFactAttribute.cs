namespace Host.Tests;

/// <summary>A fact that runs only where a process may mount a small disk of its own (<see cref="HostRun.StartOnSmallDisk"/>).</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!HostRun.SmallDisks)
        {
            Skip = "This machine lets no process mount a file system of its own (unshare --user --mount is refused).";
        }
    }
}
