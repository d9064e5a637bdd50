using System.Collections;

namespace Game;

// Priced steps: a payment and its grant saved as one unit, and the state put back when the unit fails.
public partial class RecordManager
{
    /// <summary>
    /// Runs a payment and its grant as one saved unit. When the unit fails (a throw, or a write or commit that
    /// does not reach the disk) the store keeps none of it, and the game's state is put back as it stood when the
    /// unit began, in place, so that rows and windows holding its objects show what the store holds; false tells the caller.
    /// </summary>
    public static bool RunUnit(string _sWhat, Action _cChanges)
    {
        ArgumentNullException.ThrowIfNull(_cChanges);
        var before = PlayerInfo.Instance is null ? null : UnitState.Take(PlayerInfo.Instance);
        var nWindows = PopUpManager.cStack.Count;
        var nSends = s_cSendAfter.Count;
        s_nUnitDepth++;
        try
        {
            Engine.Prefs.RunInTransaction(_cChanges);
            s_nUnitDepth--;
            SendCommitted();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_nUnitDepth--;
            // What the unit would have told another party goes with it: an undone step has told no one.
            s_cSendAfter.RemoveRange(nSends, s_cSendAfter.Count - nSends);
            HDL.LogError("a priced step failed and was undone", _sWhat, e.GetType().Name + ": " + e.Message);
            if (before is not null && PlayerInfo.Instance is { } p)
            {
                before.PutBack(p);
            }
            // The interstitial counters live beside the records; they go back to what the store kept as well.
            AdsManager.Instance?.LoadCount();
            // A window the unit opened shows what is no longer so; it goes without answering its caller.
            for (var i = PopUpManager.cStack.Count - 1; i >= nWindows; i--)
            {
                if (i < PopUpManager.cStack.Count && PopUpManager.cStack[i] is { } cWindow)
                {
                    Engine.DestroyImmediate(cWindow.GameObject);
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Sends something that leaves the game (a request to a service, an analytics event): at once outside a unit;
    /// inside one, once the outermost unit is on disk, in the order asked, and never when the unit is undone.
    /// </summary>
    public static void SendAfterCommit(Action _cSend)
    {
        ArgumentNullException.ThrowIfNull(_cSend);
        if (s_nUnitDepth == 0)
        {
            _cSend();
            return;
        }
        s_cSendAfter.Add(_cSend);
    }

    private static int s_nUnitDepth;
    private static readonly List<Action> s_cSendAfter = [];

    // The sends of a committed unit; one that throws is logged and the others still go, the unit being kept.
    private static void SendCommitted()
    {
        if (s_nUnitDepth > 0 || s_cSendAfter.Count == 0)
        {
            return;
        }
        var sends = s_cSendAfter.ToArray();
        s_cSendAfter.Clear();
        foreach (var send in sends)
        {
            try
            {
                send();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                HDL.LogError("a send after a saved step failed", e.GetType().Name + ": " + e.Message);
            }
        }
    }

    /// <summary>
    /// The player state at the start of a unit: a copy in memory of every field a step may change, carried, kept on
    /// the device or worked out at a start (see <see cref="StoredState"/>), taken without a read of the store.
    /// </summary>
    private sealed class UnitState
    {
        private static readonly string[] Undone =
            [.. StoredState.Fields(PlayerGroup.Carried), .. StoredState.Fields(PlayerGroup.OnDevice), .. StoredState.Fields(PlayerGroup.WorkedOutAtStart)];

        private PlayerFields? _fields;

        // The items of each numbered list as they stood, so that a member, medal or slot the step removed comes back itself.
        private Dictionary<IList, object?[]>? _held;

        public static UnitState Take(PlayerInfo p) => new() { _fields = PlayerFields.Take(p, Undone), _held = Held(p) };

        public void PutBack(PlayerInfo p) => _fields!.PutBack(p, _held);

        private static Dictionary<IList, object?[]> Held(PlayerInfo p)
        {
            var held = new Dictionary<IList, object?[]>(ReferenceEqualityComparer.Instance);
            foreach (var (_, list) in PlayerFields.NumberedLists(p))
            {
                held[list] = [.. list.Cast<object?>()];
            }
            return held;
        }
    }
}
