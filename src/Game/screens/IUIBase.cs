namespace Game;

/// <summary>
/// Base of the HUD and the six tab screens. Once the screen manager has set the screen up, the object becoming
/// active runs <see cref="EnableUI"/> and becoming inactive runs <see cref="DisableUI"/>.
/// </summary>
public abstract class IUIBase : Behaviour
{
    /// <summary>The screen to return to from this one.</summary>
    public UIType ePrevUI = UIType.NONE;
    public bool bInitialized;

    public UIType PREV_UI
    {
        get => ePrevUI;
        set => ePrevUI = value;
    }

    public bool INITIALIZED
    {
        get => bInitialized;
        set => bInitialized = value;
    }

    /// <summary>One-time set-up, run by the manager right after the screen is made from its template.</summary>
    public abstract void CreateUI();

    public abstract void DeleteUI();

    public abstract void EnableUI();

    public abstract void DisableUI();

    public abstract void Init();

    public virtual void NextUI(UIType move, UIType prev) => UIManager.Instance?.NextUI(move, prev);

    public void BackUI() => UIManager.Instance?.BackUI();

    public bool ReturnBackUI() => UIManager.Instance?.BackUI() ?? false;

    /// <summary>Adds one more click handler to a button.</summary>
    public static void SetDelegate(Button? button, Action callback) => button?.Click.Add(callback);

    /// <summary>Sets the button object's press listener (object, held), replacing any earlier one.</summary>
    public static void PressDelegate(Button? button, Action<GameObject, bool> callback)
    {
        if (button is null)
        {
            return;
        }
        var listener = button.GetComponent<UIPressListener>() ?? button.GameObject.AddComponent<UIPressListener>();
        listener.Handler = callback;
    }

    protected sealed override void OnEnable()
    {
        if (bInitialized)
        {
            EnableUI();
        }
    }

    protected sealed override void OnDisable()
    {
        if (bInitialized)
        {
            DisableUI();
        }
    }
}
