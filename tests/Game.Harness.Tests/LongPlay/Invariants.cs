using System.Globalization;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// The invariants judged after every step, in the run and in every child game: no balance below zero, every
/// errand and every running mission done in its time, no error line in the developer log, no frame the frame
/// judge calls a breach, a collection in it or not.
/// Each judgement counts as one check; the first that fails is a breach.
/// </summary>
internal sealed class Invariants
{
    private readonly Dictionary<(MissionType, int), (int Mission, DateTimeOffset Due)> _deadlines = [];
    private readonly HashSet<(MissionType, int)> _started = [];

    public long Checks { get; private set; }

    /// <summary>Notes that the player started a mission slot since the last look.</summary>
    public void Started((MissionType, int) slot) => _started.Add(slot);

    /// <summary>Forgets the deadlines seen: another game played meanwhile started missions this one did not see.</summary>
    public void Forget() => _deadlines.Clear();

    /// <summary>The invariants after a step of the world's game.</summary>
    public void After(LongWorld world)
    {
        var p = PlayerInfo.Instance ?? throw new Breach("no player state");
        Holds(p.uCoin >= 0 && p.nStar >= 0 && p.nHonor >= 0 && p.nFreePass >= 0,
            () => "a balance is below zero: coins " + p.uCoin + ", stars " + p.nStar + ", honour " + p.nHonor + ", passes " + p.nFreePass);
        var errands = TableManager.Instance!.cTableErrandList;
        Slots(p.dicSlot, world.Clock.GetUtcNow(), GameClock.Now, i => i >= 0 && i < errands.Count ? errands[i].nTime : null);
        NoErrors(world, "after the step");
        Holds(world.OverBudget is null, () => "a frame took " + world.OverBudget);
        if (UIManager.Instance?.MainUI is { } hud)
        {
            static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
            Shows(hud.TXT_Member, N(p.SoldierList.Count) + "/" + N(p.nMaxSoldier), "members");
            Shows(hud.TXT_Medal, N(p.nHonor), "honour");
            Shows(hud.TXT_Star, N(p.nStar), "stars");
        }
    }

    /// <summary>A counter of the HUD, where it is shown, reads its figure.</summary>
    private void Shows(Label? label, string figure, string what)
    {
        if (label is { IsActiveAndEnabled: true })
        {
            Holds(label.Text == figure, () => "the HUD's " + what + " read " + label.Text + " where the state holds " + figure);
        }
    }

    /// <summary>No error line in the developer log of the world, at the moment named.</summary>
    public void NoErrors(LongWorld world, string when)
        => Holds(world.Errors.Count == 0, () => "error lines in the developer log " + when + ": " + string.Join(" | ", world.Errors.Take(3)));

    /// <summary>
    /// A running errand is done by its start plus its time plus a second; a running mission by the moment its
    /// work left at its attack first said, plus a second, and no later than any moment said since.
    /// </summary>
    /// <param name="gameNow">The game's now, in the store's offset, which an errand's start is written in whatever the device's zone.</param>
    /// <param name="errandMs">An errand row's time in milliseconds by its position, or null where there is no such row.</param>
    public void Slots(Dictionary<MissionType, List<SlotInfo>> slots, DateTimeOffset now, DateTime gameNow, Func<int, int?> errandMs)
    {
        foreach (var (kind, list) in slots)
        {
            foreach (var slot in list)
            {
                if (kind == MissionType.ERRAND)
                {
                    Errand(slot, gameNow, errandMs);
                }
                else
                {
                    Mission(kind, slot, now);
                }
            }
        }
        _started.Clear();
    }

    private void Errand(SlotInfo slot, DateTime gameNow, Func<int, int?> errandMs)
    {
        if (slot.eProgressType != ProgressType.PLAY)
        {
            return;
        }
        var ms = errandMs(slot.nMissionIndex);
        Holds(ms is not null, () => "errand slot " + slot.nIndex + " runs errand " + slot.nMissionIndex + ", which its table does not have");
        var due = slot.MSTime.AddMilliseconds(ms!.Value).AddSeconds(1);
        Holds(gameNow <= due, () => "errand slot " + slot.nIndex + " (errand " + slot.nMissionIndex + ", started "
            + slot.MSTime.ToString("u", CultureInfo.InvariantCulture) + ") should have finished by " + due.ToString("u", CultureInfo.InvariantCulture));
    }

    private void Mission(MissionType kind, SlotInfo slot, DateTimeOffset now)
    {
        var key = (kind, slot.nIndex);
        if (slot.eProgressType is not (ProgressType.PLAY or ProgressType.TAB) || slot.nTotalAttack <= 0)
        {
            _deadlines.Remove(key);
            return;
        }
        var due = now.AddSeconds(Math.Ceiling((double)slot.uTraningValue / slot.nTotalAttack) + 1);
        // A slot the player started again since the last look runs a new mission.
        if (_started.Contains(key))
        {
            _deadlines.Remove(key);
        }
        if (_deadlines.TryGetValue(key, out var known) && known.Mission == slot.nMissionIndex)
        {
            Holds(now <= known.Due, () => kind + " slot " + slot.nIndex + " (mission " + slot.nMissionIndex + ") should have finished by "
                + known.Due.ToString("u", CultureInfo.InvariantCulture) + " but still has " + slot.uTraningValue + " work at attack " + slot.nTotalAttack);
            due = due < known.Due ? due : known.Due;
        }
        _deadlines[key] = (slot.nMissionIndex, due);
    }

    /// <summary>One check: a breach with the message when it does not hold.</summary>
    public void Holds(bool holds, Func<string> breach)
    {
        Checks++;
        if (!holds)
        {
            throw new Breach(breach());
        }
    }
}
