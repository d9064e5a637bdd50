namespace Game;

/// <summary>The PX screen (길드 상점); the guild-shop panel on its template does the work.</summary>
public class UIPX : IUIBase, IUIUpdateable
{
    public UIPXSlotManager? UISlotManager;

    public UIPXBarrack? UIBarrackObj;

    /// <summary>A wandering-members field of the screen; the screen never reads it.</summary>
    public EtcField? UIEtcField;

    public override void CreateUI()
    {
    }

    public override void DeleteUI()
    {
    }

    public override void EnableUI()
    {
    }

    public override void DisableUI()
    {
    }

    public override void Init()
    {
    }

    public void UpdateUI()
    {
    }
}
