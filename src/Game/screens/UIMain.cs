namespace Game;

/// <summary>The HUD: counters, tab buttons, badges and side buttons over every tab screen.</summary>
public class UIMain : IUIBase, IUIUpdateable
{
    /// <summary>While set, the member-management button shows its new-member badge.</summary>
    public bool bManageNew;

    /// <summary>The tab now chosen.</summary>
    public UIType eType;

    /// <summary>Whether the reward-points button is shown.</summary>
    public bool bQFButton;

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

    /// <summary>The errand tab: shows the errand screen and starts a background tune.</summary>
    public void OnClick_Errand()
    {
        var cSound = SoundManager.Instance;
        cSound?.CreateSound(SC.CLICK);
        eType = UIType.ERRAND;
        UIManager.Instance?.NextUI(UIType.ERRAND, UIType.NONE);
        cSound?.PlayBGM();
        CheckQF();
    }

    /// <summary>Shows the reward-points button only while that service is switched on.</summary>
    public void CheckQF() => bQFButton = TopData.Instance is not null && TopData.Instance.bQuillfair;
}
