namespace Game.Tests.LongPlay;

/// <summary>One step of play: some time passes, then the player plays one or two of the features open to it.</summary>
internal sealed partial class ScriptedPlayer
{
    /// <summary>What the step did, for the breach report.</summary>
    public string LastAction { get; private set; } = "";

    public void PlayStep()
    {
        // Mostly short looks at the game, now and then hours away.
        var minutes = Chance(0.15) ? 60 + _random.Next(300) : 1 + _random.Next(40);
        _world.Log.Begin("time away");
        _world.Pass(TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(_random.Next(60)));
        CloseEverything();
        var actions = 1 + _random.Next(2);
        for (var i = 0; i < actions; i++)
        {
            // The PX screen, shown while time passed the day's 06:00, makes the day's refresh at its next look, once
            // a second: the player acts once it shows the new day, so that what one action counts is one day's.
            if (UIManager.Instance?.eNowUI == UIType.PX && PXRefresh.IsDue() && !_world.RunUntil(() => !PXRefresh.IsDue(), 2f))
            {
                throw new Breach("the PX screen did not make the day's refresh within two seconds");
            }
            var (name, play) = Pick(Choices());
            LastAction = name;
            _world.Log.Begin(name);
            play();
            CloseEverything();
        }
    }

    private List<(string Name, Action Play)> Choices()
    {
        var p = Player;
        var list = new List<(string, Action)>
        {
            ("errands", () => PlayErrands()),
            ("errands", () => PlayErrands()),
            ("milestones", () => TakeMilestones()),
        };
        if (p.dicUnLock[UnLockType.WORK])
        {
            list.Add(("work", () => PlayMissions(UIType.WORK)));
            list.Add(("work", () => PlayMissions(UIType.WORK)));
        }
        if (p.dicUnLock[UnLockType.TRAINING])
        {
            list.Add(("training", () => PlayMissions(UIType.TRAINING)));
        }
        if (p.dicUnLock[UnLockType.PLAN])
        {
            list.Add(("tactic", () => PlayMissions(UIType.PLAN)));
        }
        if (p.dicUnLock[UnLockType.MEDAL])
        {
            list.Add(("medals", () => PlayMedals()));
            list.Add(("re-founding", () => Refound()));
        }
        if (p.dicUnLock[UnLockType.PX])
        {
            list.Add(("PX", () => PlayPx()));
            list.Add(("PX", () => PlayPx()));
        }
        list.Add(("members", () => ManageMembers()));
        list.Add(("book", () => ReadTheBook()));
        list.Add(("reward points", () => PlayRewardPoints()));
        list.Add(("video", () => WatchVideo()));
        return list;
    }
}
