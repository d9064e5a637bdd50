using System.Numerics;
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

/// <summary>The member windows' card lists dragged by a finger through the input: a long list keeps the place it is dragged to, a short one goes back to its top.</summary>
public sealed class CardListDragTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    private static Vector2 ToScreen(Vector2 world)
        => ViewCamera.Interface is { } cam
            ? cam.WorldToScreenPoint(new Vector3(world, 0f))
            : new Vector2(world.X + (Display.Width / 2f), world.Y + (Display.Height / 2f));

    /// <summary>Presses inside the clip, moves over a few frames between two shares of its height, releases and lets the spring settle.</summary>
    private void Drag(ScrollView view, float fromShare, float toShare)
    {
        var clip = view.Panel!.WorldClip;
        var from = new Vector2(clip.Center.X, clip.Y + (clip.Height * fromShare));
        var to = new Vector2(clip.Center.X, clip.Y + (clip.Height * toShare));
        InputState.Press(ToScreen(from));
        _world.Tick();
        for (var i = 1; i <= 6; i++)
        {
            InputState.MoveTo(ToScreen(Vector2.Lerp(from, to, i / 6f)));
            _world.Tick();
        }
        InputState.Release();
        _world.Tick(90);
    }

    private PopUpCardList Open(PopUpType eType)
    {
        var w = OpenNow(eType);
        _world.Tick(MemberWorld.AnimationFrames);
        return w;
    }

    /// <summary>Opens the list and gives it its data, without a frame.</summary>
    private PopUpCardList OpenNow(PopUpType eType)
    {
        if (eType != PopUpType.CHARACTER_SELECT)
        {
            return (PopUpCardList)PopUpManager.ExecutePopUp(eType)!;
        }
        var slot = _world.Slot(MissionType.WORK, 1);
        var mission = new Table_Main { nId = slot.nMissionIndex, nMember = 1, nWorkAmount = 100, nRewardType = 1, nRewardAmount = 100, nExpReward = 10 };
        var w = Assert.IsType<PopUpCharacterSelect>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER_SELECT));
        w.SetData(MissionType.WORK, mission, slot, TableManager.Instance!.GetField(slot.nFieldID)!);
        return w;
    }

    private void Roster(int nMembers, int nLevel = 1)
    {
        _world.Player.SoldierList.Clear();
        // The test tables have thirty characters; a larger guild has several members of one.
        for (var i = 1; i <= nMembers; i++)
        {
            _world.Member(1 + ((i - 1) % 30), nLevel: nLevel);
        }
    }

    /// <summary>Every window that lists the whole guild, at the guild's largest: the frame it opens in makes the same few cards as for a small guild.</summary>
    [Theory]
    [InlineData(PopUpType.CHARACTER)]
    [InlineData(PopUpType.CHARACTER_SELECT)]
    [InlineData(PopUpType.CHARACTER_UPGRADE)]
    [InlineData(PopUpType.CHARACTER_SELL)]
    public void A_long_list_opens_with_a_screenful_of_cards_and_has_every_members_card_a_few_frames_later(PopUpType eType)
    {
        _world.Player.nMaxSoldier = NC.MAX_SOLDIER;
        Roster(NC.MAX_SOLDIER, nLevel: eType == PopUpType.CHARACTER_UPGRADE ? 99 : 1);
        var frames = (NC.MAX_SOLDIER - PopUpCardList.CARDS_AT_ONCE + PopUpCardList.CARDS_PER_FRAME - 1) / PopUpCardList.CARDS_PER_FRAME;

        var w = OpenNow(eType);

        Assert.Equal(PopUpCardList.CARDS_AT_ONCE, w.cCharacterSlotList.Count);
        _world.Tick(frames - 1);
        Assert.True(w.bMakingCards && w.cCharacterSlotList.Count < NC.MAX_SOLDIER, w.cCharacterSlotList.Count + " cards a frame early");
        _world.Tick();
        Assert.False(w.bMakingCards);
        Assert.Equal(_world.Player.SoldierList.Select(m => m.nIndex).Order(), w.cCharacterSlotList.Select(c => c.cSoldierInfo!.nIndex).Order());
        var rows = w.cCharacterSlotList.Select(c => c.GameObject.LocalPosition).Distinct().Count();
        Assert.Equal(NC.MAX_SOLDIER, rows);
    }

    /// <summary>The crew picker, the member list and the retirement list, thirty members long or just one card longer than the clip.</summary>
    [Theory]
    [InlineData(PopUpType.CHARACTER_SELECT, 30)]
    [InlineData(PopUpType.CHARACTER, 30)]
    [InlineData(PopUpType.CHARACTER_SELL, 30)]
    [InlineData(PopUpType.CHARACTER_SELECT, 3)]
    [InlineData(PopUpType.CHARACTER_SELL, 5)]
    public void The_last_card_comes_up_under_drags_stays_inside_the_clip_and_takes_a_press(PopUpType eType, int nMembers)
    {
        Roster(nMembers);
        var w = Open(eType);
        var view = w.SCROLL_Character!;
        var clip = view.Panel!.WorldClip;
        var card = w.cCharacterSlotList[^1];
        var whole = () => Panel.RelativeBounds(card.GameObject, card.GameObject)!.Value;
        var check = card.TOG_Check!.GameObject.GetComponent<Widget>()!;
        Assert.True(card.GameObject.Position.Y - (whole().Height / 2f) < clip.Y, "the last card starts below the fold");

        for (var i = 0; i < 40 && card.GameObject.Position.Y - (whole().Height / 2f) < clip.Y - 1f; i++)
        {
            Drag(view, 0.15f, 0.85f);
        }

        Assert.Null(view.Spring);
        var centre = check.WorldBounds.Center;
        Assert.True(clip.Contains(centre) && card.GameObject.Position.Y - (whole().Height / 2f) >= clip.Y - 1f, "card at " + card.GameObject.Position + ", clip " + clip + ", content " + view.ContentBounds());
        Assert.Same(card.TOG_Check.GameObject, WidgetRegistry.TargetAt(centre)?.GameObject);
    }

    [Fact]
    public void A_short_list_dragged_down_by_a_finger_goes_back_to_its_top()
    {
        Roster(2);
        var w = Open(PopUpType.CHARACTER);
        var view = w.SCROLL_Character!;
        var top = w.cCharacterSlotList[0].GameObject.Position;

        Drag(view, 0.6f, 0.2f);

        Assert.Null(view.Spring);
        Assert.Equal(top.Y, w.cCharacterSlotList[0].GameObject.Position.Y, 1f);
    }
}
