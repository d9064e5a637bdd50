namespace Game;

/// <summary>
/// How far ahead of the clock each stored time normally lies: the longest timer it stands for. A date a record
/// holds in an older, culture-dependent form is read in the first of its possible readings that lies within it.
/// </summary>
internal static class StoredHorizons
{
    /// <summary>
    /// The furthest a daily refresh lies ahead when the clock stood where it stands: the next day at the refresh hour.
    /// </summary>
    public static readonly TimeSpan RefreshHorizon = TimeSpan.FromDays(1) + TimeSpan.FromHours(PXRefresh.REFRESH_HOUR);

    /// <summary>The longest errand: how far an errand's start normally lies behind its end.</summary>
    public static TimeSpan ErrandHorizon
    {
        get
        {
            var longest = 0;
            foreach (var row in TableManager.Instance?.cTableErrandList ?? [])
            {
                longest = Math.Max(longest, row.nTime);
            }
            return TimeSpan.FromMilliseconds(longest);
        }
    }

    /// <summary>A pet is back this long after it was used.</summary>
    public static TimeSpan PetHorizon => TimeSpan.FromMilliseconds(NC.PET_BONUS_TIME);

    /// <summary>The mini game is back this long after it was played.</summary>
    public static TimeSpan MiniGameHorizon => TimeSpan.FromMilliseconds(NC.PX_MINI_GAME_ACTIVE_TIME);

    /// <summary>The horizon of a slot's stamp: an errand's, or none for a mission, whose stamp the frame loop moves on.</summary>
    public static TimeSpan SlotHorizon(MissionType kind) => kind == MissionType.ERRAND ? ErrandHorizon : TimeSpan.MaxValue;
}
