namespace Game;

/// <summary>
/// The shared-function component: amount and duration texts, item and member names, ability, experience and
/// recruit rules, troop-grid and feature checks, map texts and analytics events. It owns the one shared
/// <see cref="TimeChecker"/> and the shared ability-number list.
/// </summary>
public partial class Utility : Behaviour
{
    public static Utility? Instance;

    /// <summary>The one time checker the whole game borrows; each user re-arms it before asking.</summary>
    public TimeChecker cTimeChecker = new();

    /// <summary>Refilled by <see cref="GetAbilityTypeList"/> and <see cref="AddAbility"/>; use before the next call.</summary>
    public List<int> cAbilityTypeList = new();

    protected override void OnCreate()
    {
        Instance = this;
        cTimeChecker = new TimeChecker();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
