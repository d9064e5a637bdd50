namespace Game;

/// <summary>
/// The persistent root: lives for the whole run, keeps the screen awake and the game running in the
/// background, and holds the interface root under which the loader, the logo and the screen manager live.
/// </summary>
public class DontDestroyObject : Behaviour
{
    public static DontDestroyObject? Instance;

    /// <summary>The interface root; what is placed under it survives every scene load.</summary>
    public GameObject? UIRootTrm;

    protected override void OnCreate()
    {
        Instance = this;
        Engine.Device.NeverSleep = true;
        Engine.Device.RunInBackground = true;
        Engine.KeepAcrossLoads(GameObject);
    }

    protected override void OnStart() => LoadingManager.Instance?.NoUILoadingStart(GameScenes.LogoScene);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
