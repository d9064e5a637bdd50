/*
 * Checks how PopUpManager opens, stacks, dims, hides and closes windows, mostly with a bare probe
 * window that counts the calls it gets. The constructor registers probe templates, then loads the
 * game scene, and Open shows a window and records its answer. Windows fall into three layers
 * starting at depths 100, 110 and 120, two depths apart within a layer, and a crowded layer pushes
 * the ones above it up. Close runs over several frames before the callback comes, while
 * DirectClose finishes at once. Opening also takes time, so many tests let about 0.3 seconds pass
 * before they look.
 */
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.PopUps;

public sealed class PopUpManagerTests : IDisposable
{
    private readonly GameWorld _world = GameWorld.Start();
    /// <summary>
    /// Holds the result and the number of values from each callback registered by Open, so a test
    /// can see both what was answered and how often.
    /// </summary>
    private readonly List<(PopUpResultType Result, int Count)> _answers = [];

    public PopUpManagerTests()
    {
        foreach (var kind in new[] { PopUpType.NOTICE, PopUpType.CHARACTER, PopUpType.UNLOCK, PopUpType.OPTION, PopUpType.DEFAULT })
        {
            var t = GameObject.CreateTemplate("Probe" + kind);
            UIBuild.Panel(t, depth: 0);
            // The unlock probe alone asks for no dimming, which the banner test relies on.
            t.AddComponent<ProbePopUp>().bDimAlpha = kind != PopUpType.UNLOCK;
            PopUpTemplates.Add(kind, t);
        }
        // The templates are registered before the scene loads, and one frame is run so that the
        // scene is up before a test opens a window.
        _world.Load(GameScenes.InGameScene);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A window with exit work of its own, as reward and settings windows have.</summary>
    private sealed class ProbePopUp : IPopUp
    {
        public int nStartDirection;
        public int nDirection;
        public int nExitWork;
        public IPopUp? cTop;

        public override void StartDirection() => nStartDirection++;

        public override void Direction() => nDirection++;

        public override void CurrentPopUp(IPopUp top) => cTop = top;

        /// <summary>
        /// The flag lets the back key through while the window is still opening, when its exit
        /// button would be ignored.
        /// </summary>
        public override void BackKeyExit() => OnClick_Exit(fromBackKey: true);

        public void OnClick_Exit(bool fromBackKey = false)
        {
            if (!bInputPossible && !fromBackKey)
            {
                return;
            }
            // Counted before Close is called, so a second run of the exit work shows even if the
            // window is already closing.
            nExitWork++;
            Close(PopUpResultType.EXIT);
        }
    }

    /// <summary>
    /// Meant for kinds that will open: a refused one gives null here and the next line fails. The
    /// callback is registered with CHECK but receives other results too, such as EXIT from the back
    /// key.
    /// </summary>
    private T Open<T>(PopUpType type) where T : IPopUp
    {
        var w = (T)PopUpManager.ExecutePopUp(type)!;
        w.PopUpDelegate(PopUpResultType.CHECK, (r, v) => _answers.Add((r, v.Length)));
        return w;
    }

    /// <summary>
    /// The key press is only noted by the input; the frame after it is what acts on it.
    /// </summary>
    private static void Back()
    {
        InputState.PressBack();
        Engine.Tick(GameWorld.Frame);
    }

    [Fact]
    public void The_back_key_with_no_window_asks_to_quit_and_again_closes_the_question()
    {
        var quit = false;
        Engine.QuitRequested += () => quit = true;

        Back();
        var question = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        Assert.Equal(("게임 종료", "확인", "게임을 종료하시겠습니까?"), (question.TXT_Title!.Text, question.TXT_Check!.Text, question.TXT_Info!.Text));

        // The second press answers the question with a no: it closes and QuitRequested is never
        // raised.
        Back();
        _world.RunFor(0.3f);
        Assert.False(question.Exists());
        Assert.False(quit);
        Assert.Empty(PopUpManager.cStack);
    }

    [Fact]
    public void The_back_key_runs_the_top_windows_own_exit_once_even_while_it_opens()
    {
        var w = Open<ProbePopUp>(PopUpType.CHARACTER);
        _world.Tick();
        // One frame in, the window is still opening and takes no ordinary input.
        Assert.False(w.bInputPossible);

        Back();
        // This press comes while the window is already closing, and must not run the exit work
        // again.
        Back();
        _world.RunFor(0.3f);

        Assert.Equal(1, w.nExitWork);
        Assert.Equal([(PopUpResultType.EXIT, 0)], _answers);
        Assert.False(w.Exists());
    }

    [Fact]
    public void The_back_key_leaves_a_window_that_must_stay_open()
    {
        var w = Open<ProbePopUp>(PopUpType.CHARACTER);
        w.bNotClose = true;

        Back();
        _world.RunFor(0.3f);

        Assert.True(w.Exists());
        Assert.Equal(0, w.nExitWork);
    }

    [Fact]
    public void A_single_instance_kind_that_is_open_is_refused_and_nothing_changes()
    {
        var first = Open<ProbePopUp>(PopUpType.CHARACTER);
        // The dim's depth is remembered because a refused opening must not move it either.
        var dim = PopUpManager.nDimDepth;

        Assert.Null(PopUpManager.ExecutePopUp(PopUpType.CHARACTER));

        Assert.Equal([first], PopUpManager.cStack);
        Assert.Equal(dim, PopUpManager.nDimDepth);
        // Direction ran once for the real opening; the refused one must not run it again on the
        // open window.
        Assert.Equal(1, first.nDirection);
    }

    [Fact]
    public void A_kind_without_a_template_is_refused()
    {
        Assert.Null(PopUpManager.ExecutePopUp(PopUpType.TROOPS_CHANGE));
        Assert.Null(PopUpManager.ExecutePopUp(PopUpType.MISSION_COMPLETE));
        Assert.Empty(PopUpManager.cStack);
        // The refusal has to come before the dim is switched on, or the screen would stay dark
        // with no window above it.
        Assert.False(PopUpManager.PopUpDimObject!.ActiveSelf);
    }

    [Fact]
    public void Windows_stack_two_depths_apart_in_their_layer_with_the_dim_one_below_the_top()
    {
        var a = Open<PopUpMessage>(PopUpType.MESSAGE);
        var b = Open<PopUpMessage>(PopUpType.MESSAGE);
        var c = Open<ProbePopUp>(PopUpType.CHARACTER);

        // The two messages start at 110, while the game window opened last still goes to its own
        // layer at 100.
        Assert.Equal((110, 112, 100), (a.DEPTH, b.DEPTH, c.DEPTH));
        Assert.Equal(112, b.GetComponent<Panel>()!.Depth);
        // The dim follows the window opened last, not the one with the greatest depth: one below
        // 100 is 99.
        Assert.Equal(99, PopUpManager.nDimDepth);
        Assert.Equal(99, PopUpManager.PopUpDimObject!.GetComponent<Panel>()!.Depth);
        Assert.Equal(200f / 255f, PopUpManager.PopUpDim!.Alpha, 5);
        Assert.Same(c, c.cTop);
        Assert.True(PopUpManager.CheckActivePopUp());
    }

    [Fact]
    public void A_new_window_goes_above_the_ones_left_in_its_layer_which_close_up_under_it()
    {
        var a = Open<PopUpMessage>(PopUpType.MESSAGE);
        var b = Open<PopUpMessage>(PopUpType.MESSAGE);
        a.DirectClose();

        // Opening this window renumbers its layer: b drops from 112 to the free 110, c takes 112,
        // and the dim lies between them at 111.
        var c = Open<PopUpMessage>(PopUpType.MESSAGE);

        Assert.Equal((110, 112), (b.DEPTH, c.DEPTH));
        Assert.Equal(110, b.GetComponent<Panel>()!.Depth);
        Assert.Equal(111, PopUpManager.nDimDepth);
    }

    /// <summary>Ten game-window kinds, each with a probe template: every game window is of a single-instance kind.</summary>
    private static readonly PopUpType[] GameKinds =
    [
        PopUpType.CHARACTER, PopUpType.CHARACTER_SELL, PopUpType.CHARACTER_UPGRADE, PopUpType.MIDDLE_COMPLETE, PopUpType.SELL_COMPLETE,
        PopUpType.CHARACTER_SELECT, PopUpType.EXP_GAIN, PopUpType.TROOPS_CHANGE, PopUpType.LIBRARY, PopUpType.STATS,
    ];

    /// <summary>
    /// CHARACTER already has a template from the constructor and is added here a second time.
    /// </summary>
    private static void ProbeGameKinds()
    {
        foreach (var kind in GameKinds)
        {
            var t = GameObject.CreateTemplate("Probe" + kind);
            UIBuild.Panel(t, depth: 0);
            t.AddComponent<ProbePopUp>();
            PopUpTemplates.Add(kind, t);
        }
    }

    /// <summary>Every shown window of a layer draws above every shown window of each layer below it.</summary>
    private static void AssertLayersInOrder()
    {
        var below = int.MinValue;
        foreach (var p in new[] { Priority.RANK_0, Priority.RANK_1, Priority.RANK_2 })
        {
            var shown = PopUpManager.dicNowPopUp[p];
            // More than one above the layer below leaves a free depth for the dim. If that layer
            // reaches 110, 111 is too low and 112 is the first that passes.
            Assert.All(shown, w => Assert.True(w.DEPTH > below + 1, p + " window at " + w.DEPTH + " is not above the layer below, which reaches " + below));
            Assert.Equal(shown.Count, shown.Select(w => w.DEPTH).Distinct().Count());
            // An empty layer leaves the bound as it was, so the next one is still measured against
            // the last layer that shows something.
            if (shown.Count > 0)
            {
                below = shown.Max(w => w.DEPTH);
            }
        }
    }

    /// <summary>
    /// The values are the number of game windows, whether the dialog opens first, the game depths,
    /// and the depths of dialog and notice. A layer begins at its own start or two above the
    /// highest window below it, whichever is greater: ten game windows reach 118, so the dialog
    /// gets 120 and the notice 122.
    /// </summary>
    public static TheoryData<int, bool, int[], int, int> LayerCases => new()
    {
        // Where the layers do not collide, each keeps its own start.
        { 5, false, [100, 102, 104, 106, 108], 110, 120 },
        { 5, true, [100, 102, 104, 106, 108], 110, 120 },
        // A sixth game window reaches the first dialog's depth: the dialog goes above it, however they came.
        { 6, false, [100, 102, 104, 106, 108, 110], 112, 120 },
        { 6, true, [100, 102, 104, 106, 108, 110], 112, 120 },
        // Ten game windows push the dialog to the wait window's start, and the wait window above it.
        { 10, true, [100, 102, 104, 106, 108, 110, 112, 114, 116, 118], 120, 122 },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void A_window_of_a_higher_layer_draws_above_every_window_of_a_lower_one_whatever_their_count(
        int gameWindows, bool dialogFirst, int[] gameDepths, int dialogDepth, int noticeDepth)
    {
        ProbeGameKinds();
        // The dialog opens either before or after the game windows, while the notice is there
        // before them in both cases. Windows already open must therefore be moved up, not just new
        // ones placed higher.
        IPopUp? dialog = dialogFirst ? Open<ProbePopUp>(PopUpType.DEFAULT) : null;
        var notice = Open<ProbePopUp>(PopUpType.NOTICE);
        var game = GameKinds.Take(gameWindows).Select(k => (IPopUp)Open<ProbePopUp>(k)).ToList();
        dialog ??= Open<ProbePopUp>(PopUpType.DEFAULT);
        _world.Tick();

        Assert.Equal(gameDepths, game.Select(w => w.DEPTH));
        Assert.Equal((dialogDepth, noticeDepth), (dialog.DEPTH, notice.DEPTH));
        // The depth has to reach the panel that draws the window, not only the window's own field.
        Assert.Equal(dialogDepth, dialog.GetComponent<Panel>()!.Depth);
        AssertLayersInOrder();

        // With the game windows gone, the dialog is back at its layer's start once its layer moves again.
        foreach (var w in game)
        {
            w.DirectClose();
        }
        // Opening a second dialog makes its layer count again from 110, and the notice falls back
        // to 120.
        var second = Open<ProbePopUp>(PopUpType.DEFAULT);
        Assert.Equal((110, 112, 120), (dialog.DEPTH, second.DEPTH, notice.DEPTH));
        AssertLayersInOrder();
    }

    /// <summary>
    /// The values are the game windows opened, how many of them close, and the depths then expected
    /// of dialog and notice.
    /// </summary>
    public static TheoryData<int, int, int, int> EmptiedLayerCases => new()
    {
        // A layer left empty moves the layers above back down at the next frame, though nothing of it was hidden.
        { 6, 6, 110, 120 },
        { 10, 10, 110, 120 },
        // A layer that still shows a window leaves the layers above where they are.
        { 6, 1, 112, 120 },
        { 10, 5, 120, 122 },
        // Nothing below: nothing moves.
        { 0, 0, 110, 120 },
    };

    [Theory]
    [MemberData(nameof(EmptiedLayerCases))]
    public void The_frame_after_game_windows_close_moves_the_layers_above_down_only_once_their_layer_is_empty(
        int gameWindows, int closed, int dialogDepth, int noticeDepth)
    {
        ProbeGameKinds();
        var game = GameKinds.Take(gameWindows).Select(k => (IPopUp)Open<ProbePopUp>(k)).ToList();
        var dialog = Open<ProbePopUp>(PopUpType.DEFAULT);
        var notice = Open<ProbePopUp>(PopUpType.NOTICE);
        _world.Tick();

        // Takes the windows opened first, so where some remain they are the ones with the greater
        // depths.
        foreach (var w in game.Take(closed))
        {
            w.DirectClose();
        }
        // No window is opened or closed here; the frame alone has to bring the layers down.
        _world.Tick();

        Assert.Equal((dialogDepth, noticeDepth), (dialog.DEPTH, notice.DEPTH));
        Assert.Equal(dialogDepth, dialog.GetComponent<Panel>()!.Depth);
        AssertLayersInOrder();
    }

    [Fact]
    public void After_the_scene_is_made_again_a_window_opens_in_its_layer_and_holds_the_unlock_watcher_back_until_it_closes()
    {
        // This window is left open when the scene is loaded again. If it stayed on the books, its
        // kind would be refused below and the layer would count it.
        Open<ProbePopUp>(PopUpType.CHARACTER);
        _world.Load(GameScenes.InGameScene);
        _world.Tick();
        Assert.False(PopUpManager.CheckActivePopUp());

        var w = Open<ProbePopUp>(PopUpType.CHARACTER);
        PlayerInfo.Instance!.uCoin = 0;
        // These two slots meet the condition for unlocking WORK, as the unlock after the window
        // closes shows. While the window is open, the frame must leave it locked.
        PlayerInfo.Instance!.dicSlot[MissionType.ERRAND].AddRange([new SlotInfo { nIndex = 2 }, new SlotInfo { nIndex = 3 }]);
        _world.Tick();

        Assert.Equal([w], PopUpManager.dicNowPopUp[Priority.RANK_0]);
        Assert.True(PopUpManager.CheckActivePopUp());
        Assert.False(PlayerInfo.Instance!.dicUnLock[UnLockType.WORK]);

        w.DirectClose();
        _world.Tick();
        Assert.Equal(PopUpType.UNLOCK, PopUpManager.Top?.eType);
        Assert.True(PlayerInfo.Instance!.dicUnLock[UnLockType.WORK]);
    }

    [Fact]
    public void Depths_stay_in_their_layers_and_in_layer_order_however_many_windows_open_and_close_in_turn()
    {
        ProbeGameKinds();
        // The message and notice kinds are listed twice and so come up more often, which fills the
        // upper layers as well.
        var kinds = GameKinds.Concat([PopUpType.MESSAGE, PopUpType.NOTICE, PopUpType.DEFAULT, PopUpType.MESSAGE, PopUpType.NOTICE]).ToArray();
        var open = new List<IPopUp>();
        // The fixed seed gives the same run of openings and closings each time, so a failure can
        // be repeated.
        var random = new Random(3);
        for (var n = 0; n < 600; n++)
        {
            // With nothing open a window is opened, with fourteen open one is closed, and in
            // between it is an even chance. Fourteen can be passed by none, since one opens at a
            // time.
            if (open.Count > 0 && (open.Count >= 14 || random.Next(2) == 0))
            {
                var w = open[random.Next(open.Count)];
                w.DirectClose();
                open.Remove(w);
            }
            else if (PopUpManager.ExecutePopUp(kinds[random.Next(kinds.Length)]) is { } w)
            {
                open.Add(w);
            }
            _world.Tick();
            // Ten game windows and ten dialogs at most fit under the wait window's last depth.
            Assert.All(PopUpManager.cStack, w => Assert.InRange(w.DEPTH, 100, 158));
            // Checked after each of the 600 steps, so a wrong order that later steps would put
            // right is still caught.
            AssertLayersInOrder();
        }
    }

    [Fact]
    public void The_banner_shows_on_every_open_and_goes_with_the_last_window()
    {
        var ads = _world.Ads;
        var view = AdsManager.Instance!.Obj_Native!.GameObject;
        // The unlock window asks for no dimming: the banner is shown, but the dim is fully clear
        // and the native view stays off.
        var unlock = Open<ProbePopUp>(PopUpType.UNLOCK);
        Assert.True(ads.IsBannerShown);
        Assert.False(view.ActiveSelf);
        Assert.Equal(0f, PopUpManager.PopUpDim!.Alpha);

        var other = Open<ProbePopUp>(PopUpType.CHARACTER);
        Assert.True(view.ActiveSelf);
        // One window is still open, so the banner stays; only the close after this may hide it.
        other.DirectClose();
        Assert.True(ads.IsBannerShown);
        unlock.DirectClose();
        Assert.False(ads.IsBannerShown || view.ActiveSelf);
        Assert.False(PopUpManager.PopUpDimObject!.ActiveSelf);

        // Shows the banner from outside the manager while no window is open; the next frame has to
        // take it away again.
        ads.ShowSmartBanner(BannerPosition.Top);
        _world.Tick();
        Assert.False(ads.IsBannerShown);
    }

    [Fact]
    public void The_callback_runs_once_after_the_window_left_the_stack_with_its_values()
    {
        var w = Open<ProbePopUp>(PopUpType.CHARACTER);
        // Notes the state at the moment of the call, since stack and window look different once
        // the close is complete.
        var seen = new List<(bool OnStack, bool Alive, PopUpResultType Result, object[] Values)>();
        w.PopUpDelegate(PopUpResultType.CHECK, (r, v) => seen.Add((PopUpManager.cStack.Contains(w), w.Exists(), r, v)));
        _world.RunFor(0.3f);

        w.Close(PopUpResultType.CHECK_2, [7]);
        // One frame into the closing the callback must not have come yet.
        _world.Tick();
        Assert.Empty(seen);
        _world.RunFor(0.3f);
        // Both calls come after the close has finished, and neither may bring a second callback.
        w.Close(PopUpResultType.CHECK);
        w.DirectClose();

        var (onStack, alive, result, values) = Assert.Single(seen);
        Assert.False(onStack);
        // The window has left the stack but its object still exists, so a callback can still read
        // from it.
        Assert.True(alive);
        Assert.Equal(PopUpResultType.CHECK_2, result);
        Assert.Equal([7], values);
    }

    [Fact]
    public void A_close_before_the_first_frame_wins_over_the_opening()
    {
        var w = Open<ProbePopUp>(PopUpType.CHARACTER);
        // No frame has run since the opening, so the opening has not begun to move the window and
        // must not start over the close.
        w.Close(PopUpResultType.EXIT);

        _world.RunFor(0.3f);

        Assert.False(w.Exists());
        Assert.Single(_answers);
    }

    [Fact]
    public void The_opening_overshoots_and_settles_and_only_then_takes_input()
    {
        var w = Open<ProbePopUp>(PopUpType.CHARACTER);
        _world.Tick();
        // After the first frame the window is still close to nothing in size.
        Assert.InRange(w.GameObject.LocalScale.X, 0f, 0.3f);

        var peak = 0f;
        for (var i = 0; i < 7; i++)
        {
            // Looked at before each of the seven frames, so input must stay off until the last of
            // them has run.
            Assert.False(w.bInputPossible);
            _world.Tick();
            peak = Math.Max(peak, w.GameObject.LocalScale.X);
        }

        // The scale has to pass 1.1 on the way and still end at 1, which a plain growth to full
        // size would not do.
        Assert.True(peak > 1.1f);
        Assert.Equal(1f, w.GameObject.LocalScale.X, 3);
        Assert.True(w.bInputPossible);
    }

    [Fact]
    public void A_window_opened_from_a_callback_sits_on_top_with_the_dim_under_it()
    {
        var first = Open<ProbePopUp>(PopUpType.CHARACTER);
        IPopUp? next = null;
        // Opens the next window while the first is still being closed, so the end of that close
        // must not hide the dim or lower it.
        first.PopUpDelegate(PopUpResultType.CHECK, (_, _) => next = PopUpManager.ExecutePopUp(PopUpType.MESSAGE));
        first.DirectClose();

        Assert.Same(next, PopUpManager.Top);
        Assert.Equal(next!.DEPTH - 1, PopUpManager.nDimDepth);
        Assert.True(PopUpManager.PopUpDimObject!.ActiveSelf);
    }

    [Fact]
    public void A_window_closing_beneath_a_newer_one_leaves_the_newer_on_top()
    {
        var lower = Open<ProbePopUp>(PopUpType.CHARACTER);
        _world.RunFor(0.3f);
        // The close has only begun when the upper window opens, and it ends beneath it.
        lower.Close(PopUpResultType.CHECK);
        var upper = Open<PopUpMessage>(PopUpType.MESSAGE);

        _world.RunFor(0.3f);

        Assert.Equal([upper], PopUpManager.cStack);
        Assert.Equal(upper.DEPTH - 1, PopUpManager.nDimDepth);
        // The back key must now reach the upper window, which shows that the lower one left
        // nothing behind on the stack.
        Back();
        _world.RunFor(0.3f);
        Assert.Empty(PopUpManager.cStack);
    }

    [Theory]
    [InlineData(PopUpType.DEFAULT, Priority.RANK_1, 110)]
    [InlineData(PopUpType.NOTICE, Priority.RANK_2, 120)]
    public void An_eleventh_window_hides_the_ten_which_come_back_once_it_has_closed_without_their_set_up_again(PopUpType kind, Priority layer, int start)
    {
        var ten = Enumerable.Range(0, 10).Select(_ => Open<ProbePopUp>(kind)).ToList();
        var depths = ten.Select(w => w.DEPTH).ToList();
        // Ten windows two apart fill the layer: from 110 they go up to 128.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => start + (2 * i)), depths);
        Assert.All(ten, w => Assert.True(w.GameObject.ActiveSelf));

        var eleventh = Open<ProbePopUp>(kind);
        // The eleventh finds the layer full, so the ten are hidden and it begins again at the
        // layer's start.
        Assert.Equal(start, eleventh.DEPTH);
        Assert.All(ten, w => Assert.False(w.GameObject.ActiveSelf));
        // The hidden windows stay on the stack, which is how they can come back later.
        Assert.Equal(11, PopUpManager.cStack.Count);

        eleventh.DirectClose();
        // The ten return in the frame after the close, with their old depths and order.
        _world.Tick();

        Assert.All(ten, w => Assert.True(w.GameObject.ActiveSelf));
        Assert.Equal(depths, ten.Select(w => w.DEPTH));
        Assert.Equal(ten, PopUpManager.dicNowPopUp[layer]);
        // StartDirection still counts one from the first opening: coming back is only showing
        // again.
        Assert.All(ten, w => Assert.Equal(1, w.nStartDirection));
    }

    [Fact]
    public void The_tenth_game_window_is_shown_with_the_nine_and_an_eleventh_hides_the_ten_under_the_open_dialog()
    {
        ProbeGameKinds();
        // The ten game kinds are all in use and each allows one window, so the eleventh needs a
        // kind and a template of its own.
        var eleventhKind = PopUpType.RE_TROOPS;
        var t = GameObject.CreateTemplate("Probe" + eleventhKind);
        UIBuild.Panel(t, depth: 0);
        t.AddComponent<ProbePopUp>();
        PopUpTemplates.Add(eleventhKind, t);
        var dialog = Open<ProbePopUp>(PopUpType.DEFAULT);

        var ten = GameKinds.Select(k => (IPopUp)Open<ProbePopUp>(k)).ToList();
        Assert.All(ten, w => Assert.True(w.GameObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 100 + (2 * i)), ten.Select(w => w.DEPTH));
        // The ten reach 118, which pushes the dialog from 110 up to 120.
        Assert.Equal(120, dialog.DEPTH);

        var eleventh = Open<ProbePopUp>(eleventhKind);
        Assert.All(ten, w => Assert.False(w.GameObject.ActiveSelf));
        Assert.Equal([eleventh], PopUpManager.dicNowPopUp[Priority.RANK_0]);
        // Hidden windows do not count for the layers: the eleventh stands alone at 100, so the
        // dialog is back at 110 without waiting for a frame.
        Assert.Equal((100, 110), (eleventh.DEPTH, dialog.DEPTH));
        AssertLayersInOrder();
    }

    [Fact]
    public void A_window_destroyed_from_outside_leaves_the_stack()
    {
        var w = Open<ProbePopUp>(PopUpType.CHARACTER);

        // Destroyed without any Close, so the manager has to drop it by itself. As nobody answered
        // the window, no callback may come.
        Engine.DestroyImmediate(w.GameObject);

        Assert.Empty(PopUpManager.cStack);
        Assert.False(PopUpManager.CheckActivePopUp());
        Assert.Empty(_answers);
    }

    [Fact]
    public void The_ranking_reports_the_guilds_total_attack_as_the_best_score()
    {
        var social = new GameObject("SocialManager").AddComponent<SocialManager>();
        social.AttackLeaderboardId = "board_attack";
        var player = PlayerInfo.Instance!;
        // With soldiers present the expected total is a real sum, and with no medals it is the
        // plain sum of their attacks.
        Assert.NotEmpty(player.SoldierList);
        Assert.Empty(player.MedalList);

        Open<ProbePopUp>(PopUpType.OPTION).RankingSet();

        // Each attack is widened to long before adding, so a large total does not overflow.
        Assert.Contains($"ReportScore board_attack {player.SoldierList.Sum(m => (long)m.nAttack)}", _world.Games.Calls);
    }

    [Fact]
    public void A_second_close_while_closing_replaces_the_result_and_the_callback_still_runs_once()
    {
        var w = Open<ProbePopUp>(PopUpType.CHARACTER);
        _world.RunFor(0.3f);

        w.Close(PopUpResultType.CHECK);
        // Three frames are too few for the close to finish, so the second Close falls in the
        // middle of it.
        _world.Tick(3);
        w.Close(PopUpResultType.CHECK_2);
        _world.RunFor(0.5f);

        Assert.Equal([(PopUpResultType.CHECK_2, 0)], _answers);
    }
}
