/*
 * Opens a tab screen in a running play world, lets frames pass so it can lay itself out, then
 * reads the live widgets to check visibility, bounds and draw order. The tests go through the
 * UIManager singleton, so the world in _world must be started first and disposed afterwards; xUnit
 * builds a new instance of the class for each test case. Bounds grow upwards here: Y is the lower
 * edge and Top the upper one.
 */
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.EndToEnd;

/// <summary>How the parts of a tab screen lie over each other where they share the upper field.</summary>
public sealed class ScreenLayerTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void With_no_supported_mission_the_field_shows_no_empty_progress_bar()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick(30);

        var overlay = UIManager.Instance.GetUI(UIType.WORK).GameObject.GetComponentInChildren<UIMissionComplete>()!;
        // Both conditions must hold for a sprite to count as showing, so one that is enabled but
        // fully transparent passes.
        Assert.DoesNotContain(overlay.GameObject.GetComponentsInChildren<SpriteWidget>(), w => w.IsVisible && w.FinalAlpha > 0f);
    }

    [Fact]
    public void The_troop_upgrade_row_keeps_its_texts_clear_of_the_troop_mark()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick(30);

        var row = ((UIWork)UIManager.Instance.GetUI(UIType.WORK)).UISlotManger!.TroopSlot!;
        // The mark's right edge is the limit for the texts. Its visibility is asserted too,
        // because clearing a hidden mark would prove nothing.
        var mark = row.UI_UpgradeMark!.WorldBounds;
        Assert.True(row.UI_UpgradeMark.IsVisible);
        Assert.All(new[] { row.TXT_UpgradeTitle!, row.TXT_UpgradeDesc!, row.TXT_UpgradeDescDetail! }, l => Assert.True(l.WorldBounds.X > mark.Right, l.GameObject.Name + " starts under the mark"));
    }

    [Fact]
    public void The_crew_picker_shows_the_mission_monster_on_its_mission_view()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick(5);
        ((UIWork)UIManager.Instance.GetUI(UIType.WORK)).UISlotManger!.SlotList[0].BTN_Select_Member!.PerformClick();
        _world.Tick(40);

        var picker = Engine.FindObjectOfType<PopUpCharacterSelect>()!;
        var monster = picker.cMonster!.MyWidget!;
        var view = picker.TEX_BG!.WorldBounds;
        var b = monster.WorldBounds;
        Assert.True(monster.IsVisible && b.Width >= 100f, "the monster is not drawn at a visible size");
        Assert.True(b.X >= view.X && b.Right <= view.Right && b.Y >= view.Y && b.Top <= view.Top, "the monster stands outside the mission view");
        // A positive result means the first widget is drawn later, that is, on top of the second.
        // Without this the monster could be inside the view and still be covered by its
        // background.
        Assert.True(WidgetRegistry.CompareDrawOrder(monster, picker.TEX_BG) > 0);

        // The counts, their checkmarks and the member boxes lie side by side, above the first card.
        Widget[] header = [picker.TXT_Soldier_Number!, picker.UI_Soldier_Checkmark!, picker.TXT_Ability_Number!, picker.UI_Ability_Checkmark!, .. picker.TG_MemberList.Select(t => t.GameObject.GetComponent<Widget>()!)];
        var card = picker.cCharacterSlotList[0].GameObject.Find("Background")!.GetComponent<Widget>()!.WorldBounds;
        Assert.All(header, h => Assert.True(h.WorldBounds.Y >= card.Top, h.GameObject.Name + " lies on the first card"));
        for (var i = 0; i < header.Length; i++)
        {
            // Starting at i + 1 compares a pair once and never a widget with itself.
            for (var j = i + 1; j < header.Length; j++)
            {
                var (p, q) = (header[i].WorldBounds, header[j].WorldBounds);
                // Two boxes overlap only if they do so on both axes. The comparisons are strict,
                // so boxes that merely touch pass: with p.Right = 100 and q.X = 100 there is no
                // overlap.
                Assert.False(p.X < q.Right && q.X < p.Right && p.Y < q.Top && q.Y < p.Top, header[i].GameObject.Name + " covers " + header[j].GameObject.Name);
            }
        }
    }

    [Theory]
    [InlineData(UIType.ERRAND)]
    [InlineData(UIType.WORK)]
    public void The_milestone_bar_draws_over_the_members_that_walk_the_field(UIType eType)
    {
        _world.Player.uCoin = 0;
        if (eType == UIType.WORK)
        {
            // The work case gets a mission before its screen opens; the errand case runs without
            // one.
            _world.StartMission(MissionType.WORK, 1, 10, 100_000, _world.Player.SoldierList[0].nIndex);
        }
        UIManager.Instance!.NextUI(eType, UIType.NONE);
        _world.Tick(30);
        var screen = UIManager.Instance.GetUI(eType).GameObject;
        var bar = screen.GetComponentInChildren<UIMiddleComplete>()!.GameObject.GetComponentsInChildren<Widget>();
        // A hit's number floats above everything of the screen, clear of the bar, so it is no walker of the field.
        var numbers = screen.Find("UIField/Numbers");
        var field = screen.Find("UIField")!.GetComponentsInChildren<Widget>().Where(w => w is not Panel && (numbers is null || !w.GameObject.IsDescendantOf(numbers))).ToList();

        // Assert.All passes on an empty list, so the field must first be shown to hold widgets.
        Assert.NotEmpty(field);
        Assert.All(bar, b => Assert.All(field, f => Assert.True(WidgetRegistry.CompareDrawOrder(b, f) > 0, b.GameObject.Name + " lies under " + f.GameObject.Name)));
    }
}
