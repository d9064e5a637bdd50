namespace Game;

/// <summary>
/// The start's crew mend, run once the members are read, at a start and at a restore: every crew loses the numbers
/// of no member, a member stands in one crew at work, each member's assignment is the crew's that holds him, and a
/// mission at work left with nobody ends without pay.
/// </summary>
public partial class PlayerInfo
{
    /// <summary>
    /// Holds every member's assignment to the crews out at work, in the member's own record, at the start and at a
    /// restore. A busy member no such crew of his kind names (his slot is gone, waits or was drawn again, or its crew
    /// does not name him) would never be freed by a result, so he is sent home; a member such a crew names (idle, or
    /// busy where no crew names him) works there until its result frees him, so that he is in no second crew. One
    /// line each, and their records written with the member index once. A member named by more than one crew out at
    /// work (a backup made elsewhere, or damage) stays in the first, in the order of the kinds and their slots, and is
    /// taken out of the others, whose records are written again: each result would pay him, and a third crew could
    /// take him after the first. A backup holding any of these restores mended so, rather than being refused: nothing
    /// in it is lost. Before all this, every crew loses the numbers of no member (see <see cref="TakeOutNoMembers"/>),
    /// and after it a mission whose crew at work either mend left with nobody ends without pay.
    /// </summary>
    internal void MatchAssignmentsToCrews(RecordManager records)
    {
        var leftWithNobody = new List<(MissionType Kind, SlotInfo Slot)>();
        TakeOutNoMembers(records, leftWithNobody);
        var listed = new HashSet<(MissionType, int)>();
        var firstListing = new Dictionary<int, (MissionType Kind, int Slot)>();
        var mended = new List<(MissionType Kind, SlotInfo Slot)>();
        var takenOut = new Dictionary<int, List<string>>();
        foreach (var (kind, slots) in dicSlot)
        {
            foreach (var slot in slots.Where(CrewAtWork))
            {
                var crew = slot.SoldierList;
                for (var i = 0; i < crew.Count; i++)
                {
                    var n = crew[i];
                    if (firstListing.TryAdd(n, (kind, slot.nIndex)))
                    {
                        listed.Add((kind, n));
                        continue;
                    }
                    if (!takenOut.TryGetValue(n, out var others))
                    {
                        takenOut[n] = others = [];
                    }
                    others.Add(records.SlotName(kind, slot.nIndex));
                    crew.RemoveAt(i--);
                    if (mended.Count == 0 || mended[^1].Slot != slot)
                    {
                        mended.Add((kind, slot));
                    }
                }
            }
        }
        foreach (var (kind, slot) in mended)
        {
            records.Save_Slot(kind, slot);
            if (slot.SoldierList.Count == 0)
            {
                leftWithNobody.Add((kind, slot));
            }
        }
        EndWithoutPay(records, leftWithNobody);
        foreach (var (n, others) in takenOut)
        {
            var first = firstListing[n];
            HDL.LogError("member named by more than one crew at work kept in the first, taken out of the others", records.SoldierName(n), records.SlotName(first.Kind, first.Slot), string.Join(", ", others));
        }
        var matched = new List<SoldierInfo>();
        foreach (var member in SoldierList)
        {
            var info = member.cMissionInfo;
            if (info.eMissionType != MissionType.NONE && listed.Contains((info.eMissionType, member.nIndex)))
            {
                continue;
            }
            if (firstListing.TryGetValue(member.nIndex, out var crew))
            {
                (info.nIndex, info.eMissionType) = (crew.Slot, crew.Kind);
                // A member taken out of a second crew has had his line.
                if (!takenOut.ContainsKey(member.nIndex))
                {
                    HDL.LogError("member a crew names put to its mission", records.SoldierName(member.nIndex), records.SlotName(crew.Kind, crew.Slot));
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

    /// <summary>
    /// Takes out of every crew, out at work or waiting, each number that is no member's, neither in the roster nor
    /// kept out of play: damage leaves one (a crew number changed but readable, a member's record lost with the
    /// index), no result could free him, and a backup refuses a slot whose crew names him. One line for them all,
    /// and each crew mended written again, so the next start finds nothing to take out. The crews at work left with
    /// nobody are added to <paramref name="leftWithNobody"/>.
    /// </summary>
    private void TakeOutNoMembers(RecordManager records, List<(MissionType Kind, SlotInfo Slot)> leftWithNobody)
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
                if (crew.Count == 0 && CrewAtWork(slot))
                {
                    leftWithNobody.Add((kind, slot));
                }
            }
        }
        if (takenOut is not null)
        {
            HDL.LogError("crew numbers of no member taken out", string.Join(", ", takenOut));
        }
    }

    /// <summary>
    /// Ends the mission of each crew at work the start left with nobody: nobody did it, so its result would pay for
    /// nothing. It ends as a failed mission does, with no pay, no milestone and its next mission drawn, one line
    /// each. An errand has no crew: the load holds its crew to none.
    /// </summary>
    private void EndWithoutPay(RecordManager records, List<(MissionType Kind, SlotInfo Slot)> leftWithNobody)
    {
        foreach (var (kind, slot) in leftWithNobody)
        {
            if (TableManager.Instance is null || Utility.Instance is null)
            {
                continue;
            }
            CreateDefaultSlot(kind, slot);
            HDL.LogError("mission of a crew at work left with nobody ended without pay", records.SlotName(kind, slot.nIndex));
        }
    }

    /// <summary>Whether the slot's crew is out on its mission: a waiting slot's start replaces any crew it names, and no result frees one.</summary>
    internal static bool CrewAtWork(SlotInfo slot) => slot.eProgressType is ProgressType.PLAY or ProgressType.TAB or ProgressType.RESULT;
}
