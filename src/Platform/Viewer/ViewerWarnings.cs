namespace Platform;

/// <summary>The kinds of trouble the page server warns of, each once for the server's life.</summary>
[Flags]
internal enum ViewerWarning
{
    ForeignHost = 1,
    ForeignOrigin = 2,
    Full = 4,
    SlowMessage = 8,
    TakenOver = 16,
}

/// <summary>One console line per kind of trouble for the server's life, so a flood of refusals writes no flood of lines.</summary>
internal sealed class ViewerWarnings
{
    private int _logged;

    public void Refused(ViewerWarning kind, string what) => Once(kind, "refused " + what);

    public void Once(ViewerWarning kind, string what)
    {
        var before = (ViewerWarning)Interlocked.Or(ref _logged, (int)kind);
        if ((before & kind) == 0)
        {
            Engine.DevConsole.Warning("Viewer: " + what + "; more like it are not logged.");
        }
    }
}
