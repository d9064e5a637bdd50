/*
 * Draws one character row of the collection book from the receive state of its entry. The
 * three-argument SetInfo must run first: it stores the window and the entry, does the one-time
 * filling and ends in the parameterless SetInfo, which only redraws. A press on the button goes
 * through RewardButton to the window's ReceiveOne, and a true answer leads back to the redraw.
 */
using System.Globalization;

namespace Game;

/// <summary>A collection-book row of a member entry: the character's name, specialty and picture once obtained.</summary>
public class CollectSlot : Behaviour
{
    public Button? BTN_Reward;
    public SpriteWidget? UI_Reward;
    public GameObject? UI_Get;
    public GameObject? UI_Info;
    public Label? TXT_Num;
    public Label? TXT_Name;
    public Label? TXT_Ability;
    public SpriteWidget? SPR_Character;

    public PopUpLibrary? PUL;
    public LibRewardInfo? cLibRewardInfo;
    public int nIndex;

    /// <summary>First fill: binds the reward button, writes the character's name and specialty and draws the row.</summary>
    public void SetInfo(PopUpLibrary window, LibRewardInfo entry, int characterId)
    {
        PUL = window;
        cLibRewardInfo = entry;
        nIndex = characterId;
        BTN_Reward?.Click.Set(RewardButton);
        if (TXT_Name is not null)
        {
            TXT_Name.Text = TableManager.Instance?.GetCharacter(characterId)?.sName ?? "";
        }
        if (TXT_Ability is not null)
        {
            TXT_Ability.Text = Utility.Instance?.GetAbilityName(characterId) ?? "";
        }
        // Set in the first fill and not in the redraw: a row whose reward can be taken is past
        // NONE, so it already has its picture when the button is pressed.
        if (SPR_Character is not null && entry.eReceiveState != ReceiveState.NONE)
        {
            SPR_Character.SetSprite(CharacterMix.Instance?.GetPartSprite(SC.CHAR_PART_ALL + characterId.ToString(CultureInfo.InvariantCulture)));
        }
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
        BTN_Reward?.GameObject.SetActive(state == ReceiveState.RECEPTIABLE);
        UI_Get?.SetActive(state == ReceiveState.NONE);
        UI_Info?.SetActive(state != ReceiveState.NONE);
        // While the reward waits the button shows and the sprite name is left as it was; NONE
        // gives "UI_list_check_3", any other state "UI_list_check_4".
        if (UI_Reward is not null && state != ReceiveState.RECEPTIABLE)
        {
            UI_Reward.SpriteName = state == ReceiveState.NONE ? "UI_list_check_3" : "UI_list_check_4";
        }
    }

    protected override void OnDestroy() => SPR_Character?.SetSprite(null);

    /// <summary>
    /// Without a window, or when ReceiveOne answers false, the row stays as drawn.
    /// </summary>
    public void RewardButton()
    {
        if (PUL is { } window && window.ReceiveOne(cLibRewardInfo))
        {
            SetInfo();
        }
    }
}
