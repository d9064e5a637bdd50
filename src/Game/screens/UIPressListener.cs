namespace Game;

/// <summary>The one press listener of a button object: told the object and whether it is now held.</summary>
public class UIPressListener : Behaviour, IPressHandler
{
    public Action<GameObject, bool>? Handler;

    public void OnPressChanged(bool pressed) => Handler?.Invoke(GameObject, pressed);
}
