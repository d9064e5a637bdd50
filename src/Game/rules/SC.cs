/*
 * Gathers in one place the strings that other code looks things up by or shows to the player, so
 * that a spelling is written once and shared. Nearly everything is a compile-time constant: its
 * value is copied into the code that uses it, so an assembly built against an old value keeps it
 * until rebuilt. The save secret is the exception. It is read from the engine's settings on each
 * access of the property, which passes them to the checking method, so a bad setting surfaces as
 * an exception where the secret is asked for.
 */
namespace Game;

/// <summary>The game's fixed texts: record-key parts, sprite, animation and sound names, Korean interface texts.</summary>
public static class SC
{
    /// <summary>The setting that holds the save secret.</summary>
    public const string SAVE_SECRET_KEY_SETTING = "Save:SecretKey";

    // Record-key parts and record names.
    public const string INDEX = "INDEX";
    /// <summary>
    /// These words go into record names, so the value matters and not the constant's name. Renaming
    /// a constant is harmless, while changing its text makes records written under the old text
    /// impossible to find by the new one.
    /// </summary>
    public const string MISSIONINDEX = "MISSIONINDEX";
    public const string MISSIONTYPE = "MISSIONTYPE";
    public const string PROGRESSTYPE = "PROGRESSTYPE";
    public const string PURCHASE = "PURCHASE";
    public const string AUTOPURCHASE = "AUTOPURCHASE";
    public const string MSTIME = "MSTIME";
    /// <summary>
    /// This word is also the beginning of SOLDIERINFO and SOLDIERINDEX, so a search of keys by
    /// prefix would match all three. Compare whole parts instead.
    /// </summary>
    public const string SOLDIER = "SOLDIER";
    public const string COUNT = "COUNT";
    public const string SOLDIERINFO = "SOLDIERINFO";
    public const string TABLEINDEX = "TABLEINDEX";
    public const string GRADE = "GRADE";
    public const string LEVEL = "LEVEL";
    public const string EXP = "EXP";
    public const string ATTACK = "ATTACK";
    public const string ABILITYTYPE = "ABILITYTYPE";
    public const string MEDALINFO = "MEDALINFO";
    public const string MEDALTYPE = "MEDALTYPE";
    public const string LIBRARYINFO = "LIBRARYINFO";
    public const string SOLDIERINDEX = "SOLDIERINDEX";
    public const string ERRANDINDEX = "ERRANDINDEX";
    public const string WORKINDEX = "WORKINDEX";
    /// <summary>
    /// The doubled N is in the stored text as well as in the name, so both have to be left alone
    /// for existing records to be found.
    /// </summary>
    public const string TRAINNINGINDEX = "TRAINNINGINDEX";
    public const string TACTICINDEX = "TACTICINDEX";
    public const string LIBRARYTYPE = "LIBRARYTYPE";
    public const string RECEIVESTATE = "RECEIVESTATE";
    public const string STATSINFO = "STATSINFO";
    public const string MIDDLECOMPLETE = "MIDDLECOMPLETE";
    public const string COMPLETENUMBER = "COMPLETENUMBER";
    public const string TROOPS = "TROOPS";
    public const string PXINFO = "PXINFO";
    public const string OPEN = "OPEN";
    public const string LIMIT = "LIMIT";
    public const string PAYTYPE = "PAYTYPE";
    public const string AD = "AD";
    public const string BUFF = "BUFF";
    public const string BUFFTIME = "BUFFTIME";
    public const string PETINFO = "PETINFO";
    public const string PETTIME = "PETTIME";
    public const string MINIGAME = "MINIGAME";
    /// <summary>
    /// None of the other words in this group contains a dot, so a key joined with it can be split
    /// back into its parts without doubt. A new word should keep to that.
    /// </summary>
    public const string DOT = ".";
    /// <summary>
    /// Here the constant and its text are spelled differently: the text reads TRAININGVALUE. Use
    /// the constant rather than typing the word by hand.
    /// </summary>
    public const string TRAININGVAULE = "TRAININGVALUE";
    public const string FIRST_ABILITY = "FIRSTABILITY";
    public const string SECOND_ABILITY = "SECONDABILITY";
    /// <summary>
    /// From here some values are in mixed or lower case. Soldier_Index and the SOLDIERINDEX above
    /// are two different strings under C#'s ordinal comparison, so one cannot stand in for the
    /// other.
    /// </summary>
    public const string SAVE_KEY = "SaveLoader";
    public const string SAVE_SOLDIER_INDEX = "Soldier_Index";
    public const string SAVE_MEDAL_INDEX = "Medal_Index";
    public const string SAVE_SLOT_INDEX = "Slot_Index";
    public const string TOTALATTACK = "totalattack";
    public const string SUCCESSRATE = "successrate";
    /// <summary>
    /// The texts of the pet and mini-game words are shorter or other than their names suggest, such
    /// as UITYPE here and BONUS, ACTIVE and TIME below. Look for these texts, not the constant
    /// names, when reading a raw store.
    /// </summary>
    public const string PETTYPE = "UITYPE";
    public const string PETBONUS = "BONUS";
    public const string MINIGAMEACTIVE = "ACTIVE";
    public const string MINIGMAETIME = "TIME";
    public const string FIELD_ID = "field_id";

    // Item icons and button sprites.
    public const string ICON_COIN = "UI_icon_money_coin";
    public const string ICON_STAR = "UI_icon_star_coin";
    public const string ICON_HONOR = "UI_icon_honor_coin";
    public const string ICON_FREE_PASS = "UI_icon_freepass";
    public const string ICON_MEMBER = "UI_icon_member";
    /// <summary>
    /// The ending underscore marks a stem and not a whole name: a suffix has to be appended, so
    /// suffix 3 gives UI_icon_medal_3. The shop icon below works the same way.
    /// </summary>
    public const string ICON_MEDAL = "UI_icon_medal_";
    public const string ICON_PX = "UI_icon_shop_";
    public const string ICON_COMEBACK = "UI_icon_comebacktroops";
    /// <summary>
    /// The SP, SR and plain price names share one sprite for on and one for off. They can be
    /// changed separately, but a sprite's name alone does not tell which of the three set it.
    /// </summary>
    public const string SP_PRICE_NAME_ON = "UI_errand_button_2";
    public const string SP_PRICE_NAME_OFF = "UI_un_button_2";
    public const string SR_PRICE_NAME_ON = "UI_errand_button_2";
    public const string SR_PRICE_NAME_OFF = "UI_un_button_2";
    public const string BUTTON_ON = "UI_errand_button_1";
    public const string BUTTON_HALF = "UI_errand_slot_2";
    public const string PRICE_NAME_ON = "UI_errand_button_2";
    /// <summary>
    /// Same sprite as BUTTON_HALF, so a change of the half state's look usually has to be made in
    /// both.
    /// </summary>
    public const string PRICE_NAME_HALF = "UI_errand_slot_2";
    public const string PRICE_NAME_OFF = "UI_un_button_2";
    public const string UI_ABILBITY_NAME = "ui_ability_";
    public const string UI_TRIBE_NAME = "tribe_";
    public const string UI_BG_DEFAULT_NAME = "Background";
    public const string REWARDNO = "UI_list_check_1";
    public const string REWARDYES = "UI_list_check_2";
    public const string REWARDSNO = "UI_list_check_3";
    public const string REWARDSYES = "UI_list_check_4";
    public const string BTN_DISABLE_WORK = "UI_tab_button_8";
    public const string BTN_DISABLE_TRAINING = "UI_tab_button_9";
    public const string BTN_DISABLE_PLAN = "UI_tab_button_10";
    public const string BTN_DISABLE_MEDAL = "UI_tab_button_11";
    public const string BTN_DISABLE_PX = "UI_tab_button_12";
    public const string UI_ERRAND_SLOT_4 = "UI_errand_slot_4";
    public const string UI_ERRAND_SLOT_5 = "UI_errand_slot_5";
    public const string UI_ERRAND_SLOT_1 = "UI_errand_slot_1";

    // Figures, animations, textures and resource folders.
    public const string CHAR_ANI_TYPE_1_IDLE = "character_type1_1_idle";
    public const string CHAR_ANI_TYPE_1_ATTACK = "character_type1_2_attack";
    public const string CHAR_ANI_TYPE_1_MOVE = "character_type1_3_move";
    public const string CHAR_ANI_TYPE_2_IDLE = "character_type2_1_idle";
    public const string CHAR_ANI_TYPE_2_ATTACK = "character_type2_2_attack";
    public const string CHAR_ANI_TYPE_2_MOVE = "character_type2_3_move";
    /// <summary>
    /// A stem that needs a suffix, unlike the part names below it, which are complete.
    /// </summary>
    public const string CHAR_PART_ALL = "ch_all_";
    public const string CHAR_PART_HAT = "tex_hat";
    public const string CHAR_PART_HAND = "tex_hand";
    public const string CHAR_PART_HEAD = "tex_head";
    public const string CHAR_PART_BODY = "tex_body";
    public const string CHAR_PART_WEAPON = "tex_weapon";
    public const string CHAR_PART_LEG = "tex_leg";
    public const string CHAR_PART_BACK = "tex_back";
    public const string CHAR_PART_VEHICLE = "tex_vehicle";
    public const string CHAR_PART_SHADOW = "tex_shadow";
    public const string STONE_ANI_IDLE = "stone_1_idle";
    public const string STONE_ANI_TOUCH = "stone_1_touch";
    /// <summary>
    /// Folder names carry their closing slash, so a file name is appended directly: STONE_FOLDER
    /// with STONE_PART_WORK gives stone/tex_stone1.
    /// </summary>
    public const string STONE_FOLDER = "stone/";
    public const string ARMY_FOLDER = "army/";
    public const string STONE_PART_WORK = "tex_stone1";
    public const string STONE_PART_TRAINING = "tex_stone2";
    public const string STONE_PART_PLAN = "tex_stone3";
    public const string CHAR_PART_RESOURCE_FOLDER = "character/";
    public const string TEXTURE_FOLDER = "Texture/Z_Etc/";
    public const string TEXTURE_EFFECT = "Texture/Effect/";
    public const string PROJECTILE_EFFECT = "eff/";
    public const string BACKGROUND = "Texture/Background/";
    public const string TEXTURE_OPERATE = "New/Operate/";
    public const string PET_ANI_IDLE = "pet1_1_idle";
    public const string PET_ANI_GET = "pet1_2_get";
    public const string PET_RESOURCE = "tex_02";
    public const string UI_PET_CAT = "tex_pet1";
    public const string UI_PET_DOG = "tex_pet2";
    public const string EFT_GET_ANI_ENTER = "anim_get_1";
    /// <summary>
    /// The stay animation has three variants, numbered from 0: this one is 2_0, and the next two
    /// constants after the exit are 2_1 and 2_2.
    /// </summary>
    public const string EFT_GET_ANI_STAY = "anim_get_2_0";
    public const string EFT_GET_ANI_EXIT = "anim_get_3";
    public const string EFT_GET_ANI_STAY_1 = "anim_get_2_1";
    public const string EFT_GET_ANI_STAY_2 = "anim_get_2_2";
    public const string UPGRADE_FAIL = "UI_promote_text_1";
    public const string UPGRADE_NONCOM = "UI_promote_text_2";
    public const string UPGRADE_OFFICER = "UI_promote_text_3";
    public const string UPGRADE_GENERAL = "UI_promote_text_4";
    public const string BUY_MEDAL = "UI_get_text_1";
    public const string BUY_SOLDIER = "UI_get_text_2";
    public const string BUY_NONCOM = "UI_get_text_3";
    public const string BUY_OFFICER = "UI_get_text_4";
    public const string MISSION_FAIL_TITLE = "UI_mission_text_2";
    public const string MISSION_SUCCESS_TITLE = "UI_mission_text_1";
    /// <summary>
    /// The numbers do not follow the order of declaration: PX is 2, training 3, plan 4 and medal 5.
    /// The titles below use the same numbering, so picture and title of one unlock share a digit,
    /// but neither can be worked out from a position in this list.
    /// </summary>
    public const string UNLOCK_WORK_MAIN = "ui_unlock_popup_1";
    public const string UNLOCK_TRAINING_MAIN = "ui_unlock_popup_3";
    public const string UNLOCK_PLAN_MAIN = "ui_unlock_popup_4";
    public const string UNLOCK_MEDAL_MAIN = "ui_unlock_popup_5";
    public const string UNLOCK_PX_MAIN = "ui_unlock_popup_2";
    public const string UNLOCK_WORK_TITLE = "UI_unlock_text_1";
    public const string UNLOCK_TRAINING_TITLE = "UI_unlock_text_3";
    public const string UNLOCK_PLAN_TITLE = "UI_unlock_text_4";
    public const string UNLOCK_MEDAL_TITLE = "UI_unlock_text_5";
    public const string UNLOCK_PX_TITLE = "UI_unlock_text_2";

    // Sound-table row names.
    public const string MUSIC = "bgm1";
    public const string MUSIC2 = "bgm2";
    public const string QUIT = "pop_close";
    public const string CLICK = "click";
    public const string SUCCESS = "clear";
    public const string FAIL = "fail";
    public const string POP_OPEN = "pop_open";
    public const string GET_SOLDIER = "character";
    public const string UPGRADE = "guild";
    /// <summary>
    /// These texts must equal the row names of the sound table letter for letter, including the
    /// spelling "attck".
    /// </summary>
    public const string TOUCH1 = "attck_tap_a";
    public const string TOUCH2 = "attck_tap_b";
    public const string ROULETTE = "fx6";

    // Korean texts and unit words.
    public const string CALL_NUMBER = "개";
    /// <summary>
    /// Some of these texts are fragments to be joined to a number. This one comes before it, ending
    /// in a colon and a space, while the counters and unit words follow it directly, as in 3개 or
    /// 2시간.
    /// </summary>
    public const string WORK_AMOUNT = "훈련량 : ";
    public const string NEED_PEOPLE = "명 필요";
    public const string WORK_COMPLETE = "완료";
    public const string SUCCESS_RATE = "성공률";
    public const string DAY = "일";
    public const string HOUR = "시간";
    public const string MINUTE = "분";
    public const string SECOND = "초";
    /// <summary>
    /// Follows the number of people still missing, so 2 reads "2명 더 필요", two more needed.
    /// NEED_PEOPLE above has no "more" and suits the full number required.
    /// </summary>
    public const string UI_NEED_PEOPLE = "명 더 필요";
    public const string UI_WORK_SHORTFALL = "훈련량 미달";
    public const string UI_RECHOICE = "다시 선택";
    public const string UI_WORK_JUST_START = "그냥 시작";
    public const string UI_WORK_SHORTFALL_INFO = "전투력이 낮아 시간이 오래 걸립니다.\n높은 계급 병력으로 교체하거나\n임무를 지원해주십시오!";
    public const string UI_SUCCESS_WORKFALL = "성공률 미달";
    /// <summary>
    /// The two warnings differ in what they ask for: this one only that the specialties match, the
    /// next one that specialties and ranks both do.
    /// </summary>
    public const string UI_SUCCESS_SHORTFALL_INFO_1 = "실패하면 보상을 획득할 수 없습니다.\n주특기를 모두 맞춰주십시오";
    public const string UI_SUCCESS_SHORTFALL_INFO_2 = "실패하면 보상을 획득할 수 없습니다.\n주특기, 계급을 모두 맞춰주십시오";
    public const string UI_EXP = "경험치";
    public const string UI_RESET_CONFIRM = "다시받기 확인";
    public const string UI_RESET_INFO_1 = "스타를 소모하여\n리셋하시겠습니까?";
    /// <summary>
    /// Begins with the counter word, so the number of slots has to be put in front: 3 gives "3개의
    /// 슬롯이 리셋됩니다."
    /// </summary>
    public const string UI_RESET_INFO_2 = "개의 슬롯이 리셋됩니다.";
    public const string UI_RESET_BUTTON = "즉시리셋";
    public const string GET = "획득";
    /// <summary>
    /// The wording shown to players is shifted against the names: the WORK text speaks of training
    /// (훈련), the TRAINING text of operations (작전) and the PLAN text of battle (전투). Go by the
    /// constant's name when matching a text to a mission kind.
    /// </summary>
    public const string UNLOCK_WORK_MESSAGE = "훈련이 진행됩니다. 훈련을 통해\n길드원의 능력치를 올려주세요.";
    public const string UNLOCK_TRAINING_MESSAGE = "작전이 진행됩니다. 다양한 보직에 맞는\n작전을 통해 최정예 길드원을 만드세요.";
    public const string UNLOCK_PLAN_MESSAGE = "전투가 진행됩니다. 최정예 길드원을 투입하시고\n최고의 보상을 획득하세요.";
    public const string UNLOCK_MEDAL_MESSAGE = "훈장이 오픈되었습니다. 다양한 훈장도 받고 버프를 받으세요.\n길드를 재창단도 진행할수있습니다.";
    public const string UNLOCK_PX_MESSAGE = "길드가 오픈되었습니다.  길드원도 충원하고\n버프 및 업그레이드도 진행해보세요. ";
    public const string TEXT_SOLDIER = "병사";
    public const string TEXT_NONCOM = "부사관";
    public const string TEXT_OFFICER = "장교";
    public const string TEXT_GENERAL = "장군";
    public const string TXT_STAR = "스타";
    public const string TXT_COIN = "코인";

    /// <summary>
    /// The save secret that keys the record cipher: 8 printable ASCII characters from the setting
    /// "Save:SecretKey". A store written with one secret cannot be read with another, so a missing or malformed
    /// setting is refused rather than replaced.
    /// </summary>
    public static string SAVE_SECRET_KEY => ReadSaveSecret(Engine.Settings);

    /// <summary>The save secret of <paramref name="settings"/>; throws when it is missing or malformed.</summary>
    public static string ReadSaveSecret(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var s = settings.GetSecret(SAVE_SECRET_KEY_SETTING);
        // The length test also refuses an empty string, which All alone would accept. The range
        // runs from '!' to '~', so a space is refused even among eight characters: "abcd 123"
        // fails. Since only ASCII passes, eight characters are also eight bytes in ASCII or UTF-8.
        if (s.Length != 8 || !s.All(ch => ch is > ' ' and <= '~'))
        {
            // The message names the setting and leaves its value out, so the secret does not end
            // up in an error text or a log.
            throw new InvalidOperationException($"The setting {SAVE_SECRET_KEY_SETTING} must hold the save secret: 8 printable ASCII characters.");
        }
        // Returned exactly as read, with no trimming or change of case, because a secret that
        // differs in one character is a different key.
        return s;
    }
}
