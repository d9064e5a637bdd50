/*
 * Draws one named row of the collection book from the receive state of its entry. The
 * three-argument SetInfo stores window, entry and name and then calls the parameterless SetInfo,
 * which redraws from those fields and runs again when RewardButton gets true from the window's
 * ReceiveOne.
 */
using System.Globalization;

namespace Game;

/// <summary>A collection-book row of an errand, work, training or tactic entry.</summary>
public class MissionSlot : Behaviour
{
    public Button? BTN_Reward;
    public SpriteWidget? UI_Reward;
    public Label? TXT_Num;
    public Label? TXT_Name;

    public PopUpLibrary? PUL;
    public LibRewardInfo? cLibRewardInfo;
    /// <summary>
    /// Kept because the redraw decides each time whether the name may show.
    /// </summary>
    public string sName = "";

    /// <summary>First fill: binds the reward button and draws the row.</summary>
    public void SetInfo(PopUpLibrary window, LibRewardInfo entry, string name)
    {
        PUL = window;
        cLibRewardInfo = entry;
        sName = name;
        BTN_Reward?.Click.Set(RewardButton);
        SetInfo();
    }

    /// <summary>Redraws the row from its entry's receive state.</summary>
    public void SetInfo()
    {
        if (cLibRewardInfo is not { } entry)
        {
            return;
        }
        if (TXT_Num is not null)
        {
            TXT_Num.Text = entry.nIndex.ToString(CultureInfo.InvariantCulture);
        }
        var state = entry.eReceiveState;
        // The button is on only in RECEPTIABLE; in that state the sprite name below is left alone.
        BTN_Reward?.GameObject.SetActive(state == ReceiveState.RECEPTIABLE);
        if (UI_Reward is not null && state != ReceiveState.RECEPTIABLE)
        {
            UI_Reward.SpriteName = state == ReceiveState.NONE ? "UI_list_check_1" : "UI_list_check_2";
        }
        if (TXT_Name is not null)
        {
            // NONE hides the name behind a coloured dash.
            TXT_Name.Text = state == ReceiveState.NONE ? "[4D743C]-[-]" : sName;
        }
    }

    public void RewardButton()
    {
        if (PUL is { } window && window.ReceiveOne(cLibRewardInfo))
        {
            SetInfo();
        }
    }
}
