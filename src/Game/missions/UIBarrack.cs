using System.Numerics;

namespace Game;

/// <summary>The panel host of the errand screen: it makes the errand milestone bar.</summary>
public class UIBarrack : Behaviour
{
    /// <summary>The milestone bar's template.</summary>
    public GameObject? MiddleCompletePrb;

    /// <summary>The background the bar is placed on.</summary>
    public GameObject? UIBG;

    /// <summary>The made milestone bar.</summary>
    public UIMiddleComplete? UIMC;

    /// <summary>Sets the receive state of the errand milestone bar.</summary>
    public void SetReceiveState(ReceiveState _eState)
    {
        if (UIMC is not null)
        {
            UIMC.eMCReceiveState = _eState;
        }
    }

    protected override void OnCreate()
    {
        if (UIMC is null && MiddleCompletePrb is not null)
        {
            var go = Engine.Instantiate(MiddleCompletePrb, UIBG ?? GameObject, Vector3.Zero, Vector3.One);
            UIMC = go.GetComponent<UIMiddleComplete>();
            UIMC?.SetMissionType(MissionType.ERRAND);
        }
    }
}
