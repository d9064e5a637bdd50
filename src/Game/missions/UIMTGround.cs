using System.Numerics;

namespace Game;

/// <summary>The panel host of a work, training or tactic screen: it makes the tap overlay of the supported slot and the milestone bar on its background.</summary>
public class UIMTGround : Behaviour
{
    /// <summary>The tap overlay's template.</summary>
    public GameObject? MissionCompletePrb;

    /// <summary>The milestone bar's template.</summary>
    public GameObject? MiddleCompletePrb;

    /// <summary>The background the bar is placed on.</summary>
    public GameObject? UIBG;

    /// <summary>The screen's mission kind, set in the template.</summary>
    public MissionType eMissionType = MissionType.NONE;

    /// <summary>The tap overlay of the supported slot.</summary>
    public UIMissionComplete? UIMissionComplete;

    /// <summary>The made milestone bar.</summary>
    public UIMiddleComplete? UIMiddleComplete;

    /// <summary>Sets the receive state of the screen's milestone bar.</summary>
    public void SetReceiveState(ReceiveState _eState)
    {
        if (UIMiddleComplete is not null)
        {
            UIMiddleComplete.eMCReceiveState = _eState;
        }
    }

    protected override void OnCreate()
    {
        if (UIMissionComplete is null)
        {
            var goOverlay = MissionCompletePrb is null
                ? new GameObject("UIMissionComplete", UIBG ?? GameObject)
                : Engine.Instantiate(MissionCompletePrb, UIBG ?? GameObject, Vector3.Zero, Vector3.One);
            UIMissionComplete = goOverlay.GetComponent<UIMissionComplete>() ?? goOverlay.AddComponent<UIMissionComplete>();
        }
        if (UIMiddleComplete is null && MiddleCompletePrb is not null)
        {
            var go = Engine.Instantiate(MiddleCompletePrb, UIBG ?? GameObject, Vector3.Zero, Vector3.One);
            UIMiddleComplete = go.GetComponent<UIMiddleComplete>();
            UIMiddleComplete?.SetMissionType(eMissionType);
        }
    }
}
