namespace Game;

/// <summary>
/// The logo screen: the logo and its caption fade in, hold and fade out for a second each; then the logo
/// starts the games-service sign-in, has "InGameScene" loaded and removes itself once that scene is up.
/// </summary>
public class LogoUI : Behaviour
{
    public TextureWidget? TEX_Logo;
    public Label? TXT_Copy;
    /// <summary>0 fade in, 1 hold, 2 fade out, 3 hand over, 4 wait for the in-game scene, 5 done.</summary>
    public int nRevers;
    /// <summary>Engine time at which the current step began.</summary>
    public float fTime;
    public float fAlpha;

    protected override void OnStart()
    {
        fTime = (float)GameTime.Time;
        if (DontDestroyObject.Instance?.UIRootTrm is { } root && root.Exists())
        {
            GameObject.SetParent(root);
        }
        GameObject.LocalScale = System.Numerics.Vector3.One;
        TEX_Logo?.GameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        var t = (float)GameTime.Time;
        var dt = GameTime.DeltaTime;
        switch (nRevers)
        {
            case 0:
                fAlpha = fAlpha < 1f ? fAlpha + dt : 1f;
                if (t - fTime >= 1f)
                {
                    fTime = t;
                    nRevers = 1;
                }
                break;
            case 1:
                if (t - fTime >= 1f)
                {
                    fTime = t;
                    nRevers = 2;
                }
                break;
            case 2:
                if (t - fTime >= 1f)
                {
                    fTime = t;
                    nRevers = 3;
                }
                fAlpha = fAlpha > 0f ? fAlpha - dt : 0f;
                break;
            case 3:
                Wait();
                nRevers = 4;
                break;
            case 4:
                if (Engine.Scenes.ActiveSceneName == GameScenes.InGameScene)
                {
                    Engine.Destroy(GameObject);
                    nRevers = 5;
                }
                break;
            default:
                break;
        }
        if (TEX_Logo is not null)
        {
            TEX_Logo.Alpha = fAlpha;
        }
        if (TXT_Copy is not null)
        {
            TXT_Copy.Alpha = fAlpha;
        }
    }

    /// <summary>The hand-over: the games-service sign-in on this object, then the load of the in-game scene.</summary>
    public void Wait()
    {
        GameScenes.StartSignIn(this);
        LoadingManager.Instance?.NoUILoadingStart(GameScenes.InGameScene);
    }
}
