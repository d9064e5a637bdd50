using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A durable store whose first frame to end after a unit has returned is lost: its file is copied as it stands
/// at that frame's end, before the frame's own commit, which is what a failed commit (a full disk) or a kill
/// there leaves. The copy holds only what was on disk: what the unit committed, and nothing written after it or
/// beside it outside a unit. Installed over the engine's SQLite store between two frames.
/// </summary>
internal sealed class FrameLostAfterUnit : StoreOver
{
    private readonly SqlitePreferences _file;
    private readonly string _copy;
    private bool _unitReturned;

    private FrameLostAfterUnit(SqlitePreferences file, string copy)
        : base(file) => (_file, _copy) = (file, copy);

    /// <summary>Whether a frame has ended after a unit, and the file was copied as it stood.</summary>
    public bool Copied { get; private set; }

    /// <summary>Puts itself over the engine's store; the file is copied to <paramref name="copy"/> (with its log).</summary>
    public static FrameLostAfterUnit Install(string copy)
    {
        var store = new FrameLostAfterUnit((SqlitePreferences)Engine.Prefs, copy);
        Engine.Prefs = store;
        return store;
    }

    public override void RunInTransaction(Action changes)
    {
        Inner.RunInTransaction(changes);
        _unitReturned = true;
    }

    public override void EndFrame()
    {
        if (_unitReturned && !Copied)
        {
            // The log holds the committed frames; any frame of the open batch it holds has no commit mark, so
            // opening the copy reads past it as a restart after a crash does.
            File.Copy(_file.FilePath, _copy, overwrite: true);
            if (File.Exists(_file.FilePath + "-wal"))
            {
                File.Copy(_file.FilePath + "-wal", _copy + "-wal", overwrite: true);
            }
            Copied = true;
        }
        base.EndFrame();
    }
}
