/*
 * Builds the library window: a header with totals and a progress bar, five tabs with a scrolling
 * list each, a reward button at the foot, and two row templates. Library creates the window and
 * stores the widgets in PopUpLibrary's fields, calling Tab once per category and MissionRow and
 * CollectRow for the templates. The list constants tie the layout together: the tabs bound the
 * lists from above and the reward button from below, so moving one of these means checking the
 * others.
 */
using System.Numerics;

namespace Game;

public static partial class PopUpGuildTemplates
{
    private static GameObject Library()
    {
        // The centre is half the height above LowestEdge, so the window's bottom rests on that
        // edge. A change of h moves the top, but the fixed offsets below do not follow it.
        const float w = 680f, h = 1060f, y = LowestEdge + (h / 2f);
        var go = Window("PopUpLibrary", w, h, y);
        var p = go.AddComponent<PopUpLibrary>();
        p.BTN_Exit = Exit(go, w, h, y);
        UIBuild.Label(go, "TXT_Head", text: "도감", fontSize: 32, depth: 3, x: 0f, y: 510f, width: 300f);
        p.TXT_Complete = Text(go, "TXT_Complete", -200f, 440f, 200f);
        p.TXT_Percent = Text(go, "TXT_Percent", 0f, 440f, 160f, 28);
        p.TXT_Total = Text(go, "TXT_Total", 170f, 440f, 180f);
        var bar = UIBuild.Sprite(go, "PROG_Collection_Value", sprite: "UI_progress_bar", width: 560f, height: 20f, depth: 3, x: 0f, y: 400f);
        // The bar component sits on the same object as its sprite, so both move together.
        p.PROG_Collection_Value = bar.GameObject.AddComponent<ProgressBar>();
        p.TXT_Info = Text(go, "TXT_Info", 0f, 360f, 500f);
        (p.TOG_Errand, p.TXT_Errand, p.TXT_Errand_Value, p.UI_New_Errand, p.SCROLL_Errand, p.GRID_Errand) = Tab(go, "Errand", 0);
        (p.TOG_Work, p.TXT_Work, p.TXT_Work_Value, p.UI_New_Work, p.SCROLL_Work, p.GRID_Work) = Tab(go, "Work", 1);
        (p.TOG_Trainning, p.TXT_Trainning, p.TXT_Trainning_Value, p.UI_New_Trainning, p.SCROLL_Trainning, p.GRID_Trainning) = Tab(go, "Trainning", 2);
        (p.TOG_Tactic, p.TXT_Tactic, p.TXT_Tactic_Value, p.UI_New_Tactic, p.SCROLL_Tactic, p.GRID_Tactic) = Tab(go, "Tactic", 3);
        (p.TOG_Soldier, p.TXT_Soldier, p.TXT_Soldier_Value, p.UI_New_Soldier, p.SCROLL_Soldier, p.GRID_Soldier) = Tab(go, "Soldier", 4);
        (p.BTN_Reward, p.TXT_Reward) = Captioned(go, "BTN_Reward", "TXT_Reward", 0f, LibraryFoot, 280f, 90f);
        // The rows are not placed in any list here; the window holds them as templates.
        p.cMissionSlot = MissionRow();
        p.cCollectSlot = CollectRow();
        return go;
    }

    /// <summary>Height of the reward button along the book's foot.</summary>
    private const float LibraryFoot = -440f;

    /// <summary>Where a tab's list is placed; it shows its rows between the tabs and the reward button and clips the rest.</summary>
    private const float ListY = -90f;
    /// <summary>
    /// The tabs are centred at 290 and 90 high, so they end at 245, 5 above this edge.
    /// </summary>
    private const float ListTop = 240f;
    /// <summary>
    /// Works out to -385. The reward button is 90 high around -440 and so reaches up to -395, which
    /// leaves a gap of 10; the edge follows if LibraryFoot moves.
    /// </summary>
    private const float ListBottom = LibraryFoot + 55f;

    /// <summary>One tab: its toggle (one radio group), label, count, new mark and scroll view with its grid.</summary>
    private static (Toggle, Label, Label, GameObject, ScrollView, Grid) Tab(GameObject go, string name, int n)
    {
        // Tabs 0 to 4 land at -260, -130, 0, 130 and 260. At a width of 124 they stand 6 apart; a
        // sixth would be centred at 390, beyond the window's half width of 340.
        var x = -260f + (130f * n);
        var plate = UIBuild.Sprite(go, "(Toggle)" + name, sprite: "UI_tab", width: 124f, height: 90f, depth: 3, x, y: 290f);
        var toggle = plate.GameObject.AddComponent<Toggle>();
        toggle.Group = 13;
        // Depth 4 lies over the tab plate's 3 but under the captions' 5, so the selected look does
        // not cover the text.
        toggle.Checkmark = UIBuild.Sprite(plate.GameObject, "Checkmark", sprite: "UI_tab_on", width: 124f, height: 90f, depth: 4);
        var label = UIBuild.Label(plate.GameObject, "TXT_" + name, text: "", fontSize: 24, depth: 5, x: 0f, y: 14f, width: 120f);
        var count = UIBuild.Label(plate.GameObject, "TXT_" + name + "_Value", text: "", fontSize: 20, depth: 5, x: 0f, y: -20f, width: 120f);
        // The new mark sits in the tab's top right corner, above its label.
        var mark = UIBuild.Sprite(plate.GameObject, "UI_New_" + name, sprite: "UI_new", width: 30f, height: 30f, depth: 6, x: 45f, y: 45f).GameObject;
        var scroll = UIBuild.Node(go, "SCROLL_" + name, x: 0f, y: ListY);
        var panel = UIBuild.Panel(scroll, depth: 1);
        panel.Clipping = true;
        // The clip centre is relative to the scroll node: (240 - 385) / 2 + 90 = 17.5, with a
        // height of 625. Seen from the window that is exactly ListTop down to ListBottom, and
        // changing ListY alone leaves the visible area where it is.
        panel.ClipRange = new Vector4(0f, ((ListTop + ListBottom) / 2f) - ListY, 640f, ListTop - ListBottom);
        var view = scroll.AddComponent<ScrollView>();
        // The first row's centre half a cell below the list's top, so a list at rest shows it whole.
        var grid = UIBuild.Node(scroll, "GRID_" + name, x: 0f, y: ListTop - 46f - ListY).AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Vertical;
        grid.MaxPerLine = 0;
        grid.CellWidth = 620f;
        // The row plates are 84 high, so a cell of 90 leaves 6 between rows. The 46 in the grid's
        // position is half of this cell plus 1, so the two change together.
        grid.CellHeight = 90f;
        grid.Pivot = Pivot.Top;
        // The order must match the tuples in Library. Label and count have the same type, so
        // swapping them would still compile and show each text in the other's place.
        return (toggle, label, count, mark, view, grid);
    }

    private static GameObject MissionRow()
    {
        var go = GameObject.CreateTemplate("MissionSlot");
        var row = go.AddComponent<MissionSlot>();
        UIBuild.Sprite(go, "Background", sprite: "UI_list_bg", width: 600f, height: 84f, depth: 0);
        // The reward button spans 170 to 290 and has the higher depth, so it completely covers
        // this mark while both are active.
        row.UI_Reward = UIBuild.Sprite(go, "UI_Reward", sprite: "UI_list_check_1", width: 60f, height: 60f, depth: 1, x: 250f, y: 0f);
        row.TXT_Num = UIBuild.Label(go, "TXT_Num", text: "", fontSize: 22, depth: 1, x: -260f, y: 0f, width: 60f);
        row.TXT_Name = UIBuild.Label(go, "TXT_Name", text: "", fontSize: 24, depth: 1, x: -40f, y: 0f, width: 360f);
        row.BTN_Reward = UIBuild.Button(go, "BTN_Reward", sprite: "UI_errand_button_1", caption: "보상", width: 120f, height: 64f, depth: 2, x: 230f, y: 0f);
        return go;
    }

    /// <summary>
    /// Has the same plate size as MissionRow, so either row fits the grid cells set in Tab.
    /// </summary>
    private static GameObject CollectRow()
    {
        var go = GameObject.CreateTemplate("CollectSlot");
        var row = go.AddComponent<CollectSlot>();
        UIBuild.Sprite(go, "Background", sprite: "UI_list_bg", width: 600f, height: 84f, depth: 0);
        row.UI_Reward = UIBuild.Sprite(go, "UI_Reward", sprite: "UI_list_check_3", width: 60f, height: 60f, depth: 1, x: 250f, y: 0f);
        row.TXT_Num = UIBuild.Label(go, "TXT_Num", text: "", fontSize: 22, depth: 1, x: -260f, y: 0f, width: 60f);
        row.SPR_Character = UIBuild.Sprite(go, "SPR_Character", sprite: "", width: 70f, height: 70f, depth: 1, x: -190f, y: 0f);
        // Lies in the same area as the texts under UI_Info, so the two would overlap if both were
        // active. The field holds the object rather than the label, which lets it be switched as a
        // whole.
        row.UI_Get = UIBuild.Label(go, "UI_Get", text: "미획득", fontSize: 22, depth: 1, x: -40f, y: 0f, width: 200f).GameObject;
        // Groups name and ability under one node, so a single switch shows or hides both.
        var info = UIBuild.Node(go, "UI_Info");
        row.UI_Info = info;
        row.TXT_Name = UIBuild.Label(info, "TXT_Name", text: "", fontSize: 24, depth: 1, x: -40f, y: 14f, width: 300f);
        row.TXT_Ability = UIBuild.Label(info, "TXT_Ability", text: "", fontSize: 20, depth: 1, x: -40f, y: -18f, width: 300f);
        row.BTN_Reward = UIBuild.Button(go, "BTN_Reward", sprite: "UI_errand_button_1", caption: "보상", width: 120f, height: 64f, depth: 2, x: 230f, y: 0f);
        return go;
    }
}
