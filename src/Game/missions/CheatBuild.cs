/*
 * Assembles the panel's object tree in code, a canvas holding a root, its groups and their button
 * cells, then attaches TabCheat and hands it the root.
 */
using System.Numerics;

namespace Game;

/// <summary>Builds the developer panel on its own overlay canvas: five rows of five labelled buttons.</summary>
public static class CheatBuild
{
    private static readonly string[] GroupNames = ["OBJ_Cheat", "OBJ_Value_Plus", "OBJ_Value_Minus", "OBJ_Game", "OBJ_Slot"];

    public static TabCheat Build(GameObject? parent = null)
    {
        var go = new GameObject("TabCheat", parent);
        // Kept inactive until OBJ_TabCheat is assigned below, so TabCheat is never active without
        // its root.
        go.SetActive(false);
        go.AddComponent<Canvas>().SortingOrder = 20;
        var root = new GameObject("OBJ_TabCheat", go) { LocalPosition = new Vector3(0f, 420f, 0f) };
        for (var g = 0; g < GroupNames.Length; g++)
        {
            // Rows step down 90 for buttons 80 high, leaving gaps of 10; the last row sits at
            // -360.
            var group = new GameObject(GroupNames[g], root) { LocalPosition = new Vector3(0f, -90f * g, 0f) };
            for (var i = 0; i < 5; i++)
            {
                // Columns run from -280 to 280, centred on the group. The cells share one name, so
                // only their order matches them to enum values such as ECHEAT.
                var cell = new GameObject("Button", group) { LocalPosition = new Vector3(-280f + (140f * i), 0f, 0f) };
                var button = cell.AddComponent<CanvasButton>();
                button.Size = new Vector2(130f, 80f);
                button.Colour = new Rgba(0.2f, 0.2f, 0.2f, 0.8f);
                var label = new GameObject("Label", cell).AddComponent<CanvasText>();
                label.Size = new Vector2(130f, 80f);
                label.FontSize = 20;
            }
        }
        var cheat = go.AddComponent<TabCheat>();
        cheat.OBJ_TabCheat = root;
        go.SetActive(true);
        return cheat;
    }
}
