namespace Game;

/// <summary>The persistent start-up flags, made by the title scene and kept across scene loads.</summary>
public class TopData : Behaviour
{
    public static TopData? Instance;

    /// <summary>Developer switch: the player state copies it once and the cheat panel shows only while it is on.</summary>
    public bool bCheat;

    /// <summary>The messaging and analytics service passed its start-up check; analytics events go out only then.</summary>
    public bool bAnalyticsReady;

    protected override void OnCreate()
    {
        Instance = this;
        Engine.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
