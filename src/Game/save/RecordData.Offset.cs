namespace Game;

// The times of a backup written on a device whose store keeps its times in another offset.
public partial class RecordData
{
    /// <summary>
    /// Rewrites every time the snapshot carries (see <see cref="StoredTime.InBackup"/>), and those in the records it
    /// keeps out of play, from the offset the backup says they are written in into this device's, so each names the
    /// instant it named where it was written, in the same text form; on the device that wrote it nothing changes. A
    /// backup that does not say (one written before backups said it) is read in this device's offset, as such
    /// backups always were, and so is one whose offset cannot be read, with one error line: its progress restores
    /// with its timers shifted by the zones' difference at worst, rather than not at all. A time that carries its
    /// own zone names its instant already, and one at the calendar's ends stands for none: both stay as they are.
    /// The PX refresh moment is the phone's clock, of no zone, and comes last onto it (see <see cref="PXRefresh.FromSnapshot"/>).
    /// </summary>
    internal void TimesInDeviceOffset()
    {
        MovedIntoDeviceOffset();
        tTomorrowTime = PXRefresh.FromSnapshot(tTomorrowTime);
    }

    private void MovedIntoDeviceOffset()
    {
        if (sClockOffset is not { } said)
        {
            return;
        }
        var device = GameClock.Offset;
        sClockOffset = GameClock.OffsetText(device);
        if (!GameClock.TryReadOffset(said, out var written))
        {
            HDL.LogError("SocialManager", "the backup's offset of its times cannot be read; its times are read in this device's offset", said);
            return;
        }
        var shift = device - written;
        if (shift == TimeSpan.Zero)
        {
            return;
        }
        DateTime Moved(DateTime t) => t.Kind != DateTimeKind.Unspecified || t == DateTime.MinValue || t == DateTime.MaxValue
            ? t
            : new DateTime(Math.Clamp(t.Ticks + shift.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);
        foreach (var time in StoredTimes.All)
        {
            time.InBackup?.Invoke(this, Moved);
        }
        // A record kept out of play is read again once the tables have its row (a shop item's buff): its times
        // move with the rest.
        foreach (var entry in RecordOutOfPlayList)
        {
            entry.sStored = RecordManager.TimesMoved(entry.sStored, Moved);
        }
    }
}
