namespace Game;

/// <summary>The panel host of a work, training or tactic screen; it makes the tap overlay of the supported slot.</summary>
public class UIMTGround : Behaviour
{
    /// <summary>The tap overlay of the supported slot.</summary>
    public UIMissionComplete? UIMissionComplete;

    protected override void OnCreate()
    {
        if (UIMissionComplete is null)
        {
            var goOverlay = new GameObject("UIMissionComplete", GameObject);
            UIMissionComplete = goOverlay.AddComponent<UIMissionComplete>();
        }
    }
}
