namespace Game;

/// <summary>Shown while the cloud save is backed up or restored; ended by its opener with <see cref="IPopUp.DirectClose"/>.</summary>
public class PopUpWait : IPopUp
{
    public override void StartDirection()
    {
    }
}
