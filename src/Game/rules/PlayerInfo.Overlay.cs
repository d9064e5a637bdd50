namespace Game;

/// <summary>
/// The tap-to-see-result overlay of the supported row: opened once when that row shows its completion, kept
/// while the reward waits, closed when the reward is taken, another slot is supported, a mission is started
/// or the list screen is left.
/// </summary>
public partial class PlayerInfo
{
    /// <summary>The list row most recently made the supported one; one reference for all three mission screens.</summary>
    public UIDefaultSlot? cSupportSlot;

    /// <summary>The open overlay; it counts as closed once its object is destroyed.</summary>
    private PopUpMissionComplete? popups;

    /// <summary>Opens the overlay with the reward to be taken; does nothing while one is open.</summary>
    public void PopUpCreate(string _sIconName, MissionType _eMissionType, ItemType _eItemType, long _uReward)
    {
        if (popups.Exists())
        {
            return;
        }
        var cManager = PopUpManager.Instance;
        if (cManager is null || cManager.MissionCompleteTemplate is null)
        {
            return;
        }
        var goOverlay = Engine.Instantiate(cManager.MissionCompleteTemplate, cManager.UIRoot);
        goOverlay.LocalScale = System.Numerics.Vector3.One;
        popups = goOverlay.GetComponent<PopUpMissionComplete>();
        popups?.SetData(_sIconName, _eMissionType, _eItemType, _uReward);
    }

    /// <summary>Closes an open overlay, which also forgets the supported row; with none open nothing changes.</summary>
    public void PopUpExit()
    {
        if (popups.Exists())
        {
            popups!.ExitButton();
        }
        popups = null;
    }

    /// <summary>Closes the overlay and forgets the supported row, but only when <paramref name="_cSupportSlot"/> is that row.</summary>
    public void PopUpExit(UIDefaultSlot _cSupportSlot)
    {
        if (_cSupportSlot != cSupportSlot)
        {
            return;
        }
        PopUpExit();
        cSupportSlot = null;
    }

    /// <summary>The result handler of the obtained-item windows the gains open; nothing follows them.</summary>
    public void MsgReturn_Quillfair(PopUpResultType _eResult, object[] _values)
    {
    }
}
