namespace Game;

/// <summary>
/// The mend of the slots and the crews, made at a start and at a restore once the slots, the members and the troops
/// are read: every kind has its slot 1, every crew loses the numbers of no member, a member stands in one crew at
/// work, each member's record names the crew that holds him, a mission at work left with nobody ends without pay,
/// and every slot drawn again gets its mission from the guild's own troop field.
/// </summary>
public partial class PlayerInfo
{
    /// <summary>
    /// The one door of the mend, which the kinds table opens on the troops' row, so that the start and the restore
    /// run it alike, after everything it reads. In order: a kind without slot 1 gets one (see
    /// <see cref="DrawAbsentFirstSlots"/>); every crew loses the numbers of no member (see
    /// <see cref="TakeOutNoMembers"/>); a member named by more than one crew out at work (a backup made elsewhere, or
    /// damage to one crew's numbers) stays in the crew his own record names (see <see cref="OwnCrew"/>) and is taken
    /// out of the others, whose records are written again: each result would pay him, and a third crew could take him
    /// after the first; every mission at work with nobody in its crew, stored so or left so by the mends before, ends
    /// without pay; each member's record is held to the crews at work (see <see cref="MatchRecordsToCrews"/>); and
    /// the slots drawn again, by the slots' read or by this mend, get their missions (see
    /// <see cref="DrawMissionsOnTroops"/>). A backup holding any of these restores mended so, rather than being
    /// refused: nothing in it is lost.
    /// </summary>
    internal void MendSlotsAndCrews(RecordManager records)
    {
        DrawAbsentFirstSlots(records);
        TakeOutNoMembers(records);
        // Each member's crews at work in the order of the kinds and their slots; a list only for a member named twice.
        var first = new Dictionary<int, (MissionType Kind, SlotInfo Slot)>();
        Dictionary<int, List<(MissionType Kind, SlotInfo Slot)>>? doubled = null;
        foreach (var (kind, slots) in dicSlot)
        {
            foreach (var slot in slots.Where(CrewAtWork))
            {
                foreach (var n in slot.SoldierList)
                {
                    if (first.TryAdd(n, (kind, slot)))
                    {
                        continue;
                    }
                    doubled ??= [];
                    if (!doubled.TryGetValue(n, out var named))
                    {
                        doubled[n] = named = [first[n]];
                    }
                    named.Add((kind, slot));
                }
            }
        }
        if (doubled is not null)
        {
            TakeOutOfOtherCrews(records, first, doubled);
        }
        EndWithoutPay(records);
        MatchRecordsToCrews(records, first, doubled);
        DrawMissionsOnTroops();
    }

    /// <summary>
    /// Holds every member's record to the crews out at work, <paramref name="first"/> holding each one's. A busy
    /// member no such crew of his kind names (his slot is gone, waits or was drawn again, or its crew does not name
    /// him) would never be freed by a result, so he is sent home; a member such a crew names (idle, busy where no crew
    /// names him, or with a record naming another slot) works there until its result frees him, his record naming
    /// the crew's slot, so that he is in no second crew. One line each, and their records written with the member
    /// index once.
    /// </summary>
    private void MatchRecordsToCrews(RecordManager records, Dictionary<int, (MissionType Kind, SlotInfo Slot)> first, Dictionary<int, List<(MissionType Kind, SlotInfo Slot)>>? doubled)
    {
        var matched = new List<SoldierInfo>();
        foreach (var member in SoldierList)
        {
            var info = member.cMissionInfo;
            if (first.TryGetValue(member.nIndex, out var crew))
            {
                if (info.eMissionType == crew.Kind && info.nIndex == crew.Slot.nIndex)
                {
                    continue;
                }
                // His record comes to name his crew's slot, which the rule for a member two crews name reads first.
                // One that named another slot of the kind out at work, by its number or its mission's row, has its
                // line; one that named his own crew's mission row, as a mission's start leaves it, or nothing, does
                // not, nor does a member taken out of a second crew, who has had his.
                var line = doubled?.ContainsKey(member.nIndex) == true ? null
                    : info.eMissionType != crew.Kind ? "member a crew names put to its mission"
                    : NamesAnotherCrew(info, crew) ? "member whose record names another slot of his crew's kind set to his crew's"
                    : null;
                (info.nIndex, info.eMissionType) = (crew.Slot.nIndex, crew.Kind);
                if (line is not null)
                {
                    HDL.LogError(line, records.SoldierName(member.nIndex), records.SlotName(crew.Kind, crew.Slot.nIndex));
                }
            }
            else if (info.eMissionType != MissionType.NONE)
            {
                (info.nIndex, info.eMissionType) = (0, MissionType.NONE);
                HDL.LogError("busy member no crew names sent home", records.SoldierName(member.nIndex));
            }
            else
            {
                continue;
            }
            matched.Add(member);
        }
        records.Save_Soldiers(matched, false);
    }

    /// <summary>Whether a record of the crew's kind names another slot of it out at work, by its number or its mission's row, and not the crew's own.</summary>
    private bool NamesAnotherCrew(MissionInfo info, (MissionType Kind, SlotInfo Slot) crew)
        => info.nIndex != crew.Slot.nMissionIndex && dicSlot[crew.Kind].Exists(s => !ReferenceEquals(s, crew.Slot) && CrewAtWork(s) && (s.nIndex == info.nIndex || s.nMissionIndex == info.nIndex));

    /// <summary>
    /// Leaves each member named by more than one crew at work in his own crew alone, set in <paramref name="first"/>,
    /// and writes each crew he is taken out of again, one line a member.
    /// </summary>
    private void TakeOutOfOtherCrews(RecordManager records, Dictionary<int, (MissionType Kind, SlotInfo Slot)> first, Dictionary<int, List<(MissionType Kind, SlotInfo Slot)>> doubled)
    {
        foreach (var (n, named) in doubled)
        {
            first[n] = OwnCrew(n, named);
        }
        foreach (var (kind, slots) in dicSlot)
        {
            foreach (var slot in slots.Where(CrewAtWork))
            {
                var seen = new HashSet<int>();
                // A number stays once, in its member's own crew; a crew naming him twice keeps the first.
                if (slot.SoldierList.RemoveAll(n => doubled.ContainsKey(n) && (first[n].Slot != slot || !seen.Add(n))) > 0)
                {
                    records.Save_Slot(kind, slot);
                }
            }
        }
        foreach (var (n, named) in doubled)
        {
            var own = first[n];
            var others = new List<(MissionType Kind, SlotInfo Slot)>(named);
            others.Remove(own);
            HDL.LogError("member named by more than one crew at work kept in his own crew, taken out of the others", records.SoldierName(n), records.SlotName(own.Kind, own.Slot.nIndex), string.Join(", ", others.Select(c => records.SlotName(c.Kind, c.Slot.nIndex))));
        }
    }

    /// <summary>
    /// Of the crews at work naming a member, in the order of the kinds and their slots, the one his own record names:
    /// the first of his record's kind whose slot number is his record's number (the crew picker stores the slot's),
    /// else whose mission row is (a mission's start sets its row's, and a later save of him stores it), else the first
    /// of his record's kind; a record that names none of them (he was idle, or it was damaged) leaves him in the
    /// first. Damage to one crew's numbers then never takes a member from the crew that holds him by right.
    /// </summary>
    private (MissionType Kind, SlotInfo Slot) OwnCrew(int n, List<(MissionType Kind, SlotInfo Slot)> named)
    {
        if (FindSoldier(n)?.cMissionInfo is not { eMissionType: not MissionType.NONE } info)
        {
            return named[0];
        }
        var own = named.FindIndex(c => c.Kind == info.eMissionType && c.Slot.nIndex == info.nIndex);
        if (own < 0)
        {
            own = named.FindIndex(c => c.Kind == info.eMissionType && c.Slot.nMissionIndex == info.nIndex);
        }
        if (own < 0)
        {
            own = named.FindIndex(c => c.Kind == info.eMissionType);
        }
        return named[Math.Max(own, 0)];
    }

    /// <summary>
    /// Takes out of every crew, out at work or waiting, each number that is no member's, neither in the roster nor
    /// kept out of play: damage leaves one (a crew number changed but readable, a member's record lost with the
    /// index), no result could free him, and a backup refuses a slot whose crew names him. One line for them all,
    /// and each crew mended written again, so the next start finds nothing to take out.
    /// </summary>
    private void TakeOutNoMembers(RecordManager records)
    {
        HashSet<int>? members = null;
        List<string>? takenOut = null;
        foreach (var (kind, slots) in dicSlot)
        {
            foreach (var slot in slots)
            {
                var crew = slot.SoldierList;
                if (crew.Count == 0)
                {
                    continue;
                }
                members ??= [.. SoldierList.Select(static m => m.nIndex)];
                var before = crew.Count;
                var numbers = new List<int>();
                crew.RemoveAll(n =>
                {
                    if (members.Contains(n) || records.IsSoldierOutOfPlay(n))
                    {
                        return false;
                    }
                    numbers.Add(n);
                    return true;
                });
                if (crew.Count == before)
                {
                    continue;
                }
                (takenOut ??= []).Add(records.SlotName(kind, slot.nIndex) + " " + string.Join(" ", numbers.Select(static n => RecordText.Number(n))));
                records.Save_Slot(kind, slot);
            }
        }
        if (takenOut is not null)
        {
            HDL.LogError("crew numbers of no member taken out", string.Join(", ", takenOut));
        }
    }

    /// <summary>
    /// Ends the mission of each work, training or tactic crew at work with nobody in it, stored so (damage to a crew
    /// count that still reads) or left so by the mends before: nobody did it, so its result would pay for nothing. It
    /// ends as a failed mission does, with no pay, no milestone and its next mission drawn from the guild's troop field,
    /// one line each. An errand has no crew: the load holds its crew to none.
    /// </summary>
    private void EndWithoutPay(RecordManager records)
    {
        if (TableManager.Instance is null || Utility.Instance is null)
        {
            return;
        }
        foreach (var (kind, slots) in dicSlot)
        {
            if (kind == MissionType.ERRAND)
            {
                continue;
            }
            foreach (var slot in slots)
            {
                if (CrewAtWork(slot) && slot.SoldierList.Count == 0)
                {
                    DrawOnceTroopsRead(kind, slot);
                    HDL.LogError("mission of a crew at work left with nobody ended without pay", records.SlotName(kind, slot.nIndex));
                }
            }
        }
    }

    /// <summary>
    /// Ends the slot's mission now, with nobody in its crew, and draws its next one, as <see cref="CreateDefaultSlot"/>
    /// does, once the troops are read (<see cref="DrawMissionsOnTroops"/>): the load and the restore read the troops
    /// after the slots and the members, and until then the grid is a new guild's, so a mission drawn before would come
    /// from the first tier and not from the guild's own field, and a start and a restore would draw from other fields.
    /// </summary>
    private void DrawOnceTroopsRead(MissionType kind, SlotInfo slot)
    {
        slot.eProgressType = ProgressType.READY;
        slot.SoldierList.Clear();
        _drawOnTroops.Add((kind, slot));
    }

    /// <summary>
    /// Draws the next mission of each slot the load or the restore ended before the troops were read, from the
    /// troops now read, and writes it; a slot no longer the player's (a restore that failed and was put back) is let go.
    /// </summary>
    private void DrawMissionsOnTroops()
    {
        var waiting = _drawOnTroops.ToArray();
        _drawOnTroops.Clear();
        if (TableManager.Instance is null || Utility.Instance is null)
        {
            return;
        }
        foreach (var (kind, slot) in waiting)
        {
            if (dicSlot.TryGetValue(kind, out var slots) && slots.Exists(s => ReferenceEquals(s, slot)))
            {
                CreateDefaultSlot(kind, slot);
            }
        }
    }

    // The slots whose next mission waits for the troops: see DrawOnceTroopsRead.
    private readonly List<(MissionType Kind, SlotInfo Slot)> _drawOnTroops = [];

    /// <summary>Whether the slot's crew is out on its mission: a waiting slot's start replaces any crew it names, and no result frees one.</summary>
    internal static bool CrewAtWork(SlotInfo slot) => slot.eProgressType is ProgressType.PLAY or ProgressType.TAB or ProgressType.RESULT;
}
