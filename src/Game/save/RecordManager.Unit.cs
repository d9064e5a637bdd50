using System.Collections;
using System.Reflection;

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

    /// <summary>The player state at the start of a unit: the backup snapshot's text and the device's own fields it leaves out.</summary>
    private sealed class UnitState
    {
        private string _snapshot = "";
        private bool _bNoAds;
        private bool _bAdFree;
        private Dictionary<int, bool> _dicOperate = [];
        private Dictionary<int, int> _dicOperateEquip = [];

        public static UnitState Take(PlayerInfo p) => new()
        {
            _snapshot = new RecordData(false).ToJson(),
            _bNoAds = p.bNoAds,
            _bAdFree = p.bAdFree,
            _dicOperate = new Dictionary<int, bool>(p.dicOperate),
            _dicOperateEquip = new Dictionary<int, int>(p.dicOperateEquip),
        };

        public void PutBack(PlayerInfo p)
        {
            // The live view shares the player's maps, lists and records, so copying into it copies into them.
            var live = new RecordData(false);
            CopyInto(live, RecordData.FromOwnJson(_snapshot));
            live.Load();
            (p.bNoAds, p.bAdFree) = (_bNoAds, _bAdFree);
            CopyInto(p.dicOperate, _dicOperate);
            CopyInto(p.dicOperateEquip, _dicOperateEquip);
        }

        // Copies the source's public fields into the target object, list or map, keeping every object that
        // exists on both sides; a list item or map entry only the source has is taken over, one only the target has goes.
        private static void CopyInto(object target, object source)
        {
            switch (target)
            {
                case IList list when source is IList from:
                    for (var i = 0; i < from.Count; i++)
                    {
                        if (i < list.Count && Nested(list[i], from[i]))
                        {
                            CopyInto(list[i]!, from[i]!);
                        }
                        else if (i < list.Count)
                        {
                            list[i] = from[i];
                        }
                        else
                        {
                            list.Add(from[i]);
                        }
                    }
                    while (list.Count > from.Count)
                    {
                        list.RemoveAt(list.Count - 1);
                    }
                    break;
                case IDictionary map when source is IDictionary from:
                    foreach (var key in map.Keys.Cast<object>().ToArray())
                    {
                        if (!from.Contains(key))
                        {
                            map.Remove(key);
                        }
                    }
                    foreach (DictionaryEntry entry in from)
                    {
                        if (map.Contains(entry.Key) && Nested(map[entry.Key], entry.Value))
                        {
                            CopyInto(map[entry.Key]!, entry.Value!);
                        }
                        else
                        {
                            map[entry.Key] = entry.Value;
                        }
                    }
                    break;
                default:
                    foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    {
                        var (now, was) = (field.GetValue(target), field.GetValue(source));
                        if (Nested(now, was))
                        {
                            CopyInto(now!, was!);
                        }
                        else if (!field.IsInitOnly)
                        {
                            field.SetValue(target, was);
                        }
                    }
                    break;
            }
        }

        // Both sides hold an object of the same kind with contents of its own (not a number, a text or a date).
        private static bool Nested(object? now, object? was)
            => now is not null && was is not null && now.GetType() == was.GetType()
                && !now.GetType().IsValueType && now is not string;
    }
}
