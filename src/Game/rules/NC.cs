/*
 * Holds only compile-time constants, so there is no state, set-up or order of calls. The compiler
 * copies each value into the code that uses it, so an assembly built against an old value keeps it
 * until it is rebuilt. Units differ between groups: the time-unit floats count seconds, while the
 * bonus timers are ints in milliseconds.
 */
namespace Game;

/// <summary>The game's fixed numbers: slot counts and maxima, time units, tuning values and layout positions.</summary>
public static class NC
{
    // Limits and counts.
    public const int MAX_UPGRADE = 5;
    public const int ERRAND_SLOT_NUMBER = 12;
    public const int MAX_SOLDIER = 110;
    public const int WORK_SLOT_NUMBER = 8;
    public const int TRAINING_SLOT_NUMBER = 4;
    public const int PLAN_SLOT_NUMBER = 1;
    public const int MAX_ERRAND_SOLDIER = 20;
    public const int MAX_ETC_SOLDIER = 15;
    public const int MEDAL_MAX_UPGRADE = 30;

    // Time units (seconds) and bonus timers (milliseconds).
    public const float DAY_S = 86400f;
    public const float HOUR_S = 3600f;
    public const float MINUTE_S = 60f;
    public const float ONE_SECOND = 1f;
    /// <summary>
    /// 1,800,000 ms / 1000 / 60 = 30 minutes; divide by 1000 before combining it with the
    /// second-based units above.
    /// </summary>
    public const int PET_BONUS_TIME = 1800000;
    public const int PX_MINI_GAME_ACTIVE_TIME = 1800000;

    // Crew-select window; the shortfall times are seconds of expected duration.
    public const int WORK_ABILITY_BASE_SUCCESS_VAL = 50;
    /// <summary>
    /// The same 50 as the int above, kept as a float so that dividing by it keeps the fraction;
    /// neither is derived from the other, so a change to one must be repeated in the other.
    /// </summary>
    public const float WORK_ABILITY_SUCCESS_VAL = 50f;
    /// <summary>
    /// The three shortfalls come to 10 minutes, 2 hours and one day.
    /// </summary>
    public const float WORK_TIME_SHORTFALL = 600f;
    public const float TRAINING_TIME_SHORTFALL = 7200f;
    public const float PLAN_TIME_SHORTFALL = 86400f;
    public const int SUCCESS_SHORTFALL = 100;

    // Mini game.
    public const int PX_MINI_GAME_COUNT = 20;
    public const int PX_MINI_GAME_REWARD = 10;
    public const float PX_MINI_GAME_FIRST_TIME = 10f;
    /// <summary>
    /// Twenty steps of 0.5 use up the whole 10 of the first time; nineteen leave 0.5.
    /// </summary>
    public const float PX_MINI_GAME_DECREASE_TIME = 0.5f;
    public const float PX_MINI_GAME_1_POS_X = -35f;
    public const float PX_MINI_GAME_1_POS_Y = 368f;
    public const float PX_MINI_GAME_2_POS_X = 35f;
    public const float PX_MINI_GAME_2_POS_Y = 368f;
    public const float PX_MINI_GAME_3_POS_X = 118f;
    public const float PX_MINI_GAME_3_POS_Y = 323f;
    public const float PX_MINI_GAME_4_POS_X = 220f;
    public const float PX_MINI_GAME_4_POS_Y = 323f;
    public const float PX_MINI_GAME_5_POS_X = 317f;
    public const float PX_MINI_GAME_5_POS_Y = 323f;
    /// <summary>Place 6 is kept with the others but the mini game never puts its button there.</summary>
    public const float PX_MINI_GAME_6_POS_X = 317f;
    public const float PX_MINI_GAME_6_POS_Y = 570f;
    public const float PX_MINI_GAME_7_POS_X = 220f;
    public const float PX_MINI_GAME_7_POS_Y = 570f;
    public const float PX_MINI_GAME_8_POS_X = 118f;
    public const float PX_MINI_GAME_8_POS_Y = 570f;
    public const float PX_MINI_GAME_9_POS_X = -121f;
    public const float PX_MINI_GAME_9_POS_Y = 570f;
    public const float PX_MINI_GAME_10_POS_X = -218f;
    public const float PX_MINI_GAME_10_POS_Y = 570f;

    // Layout.
    public const float SCREEN_WIDTH = 720f;
    public const float SCREEN_HEIGHT = 1280f;
    /// <summary>
    /// Derived from the full size, so it follows a change there: 720 x 0.5 = 360, and 640 for the
    /// height.
    /// </summary>
    public const float SCREEN_HALF_WIDTH = SCREEN_WIDTH * 0.5f;
    public const float SCREEN_HALF_HEIGHT = SCREEN_HEIGHT * 0.5f;

    /// <summary>A walker's z is its set z + lane x this + place in the lane x <see cref="ERRAND_INDEX_GAP"/>.</summary>
    public const int ERRAND_LINE_GAP = 1000;
    /// <summary>
    /// A lane has room for 1000 / 10 = 100 places: lane 2, place 3 adds 2030, but place 100 would
    /// get the same z as place 0 of the next lane.
    /// </summary>
    public const int ERRAND_INDEX_GAP = 10;
    public const float ERRAND_START_X_POS = -3f;
    public const float ERRAND_DEST_X_POS = 3f;
    public const float ERRAND_DEST_X_POS_2 = 2.2f;
    public const float ERRAND_Y_POS_1 = -2.2f;
    public const float ERRAND_Y_POS_2 = -1.9f;
    public const float ERRAND_Y_POS_3 = -1.5f;
    public const float ERRAND_Y_POS_4 = 0.3f;
    public const float ERRAND_Y_POS_5 = 0.6f;
    public const float ERRAND_Y_POS_6 = 1f;
    public const float MASK_SIZE = 300f;
    /// <summary>
    /// The five masks share one y and stand 130 apart in x, from -200 to 320; moving one alone
    /// breaks the even spacing.
    /// </summary>
    public const float MASK_WORK_POS_X = -200f;
    public const float MASK_WORK_POS_Y = -520f;
    public const float MASK_TRAINING_POS_X = -70f;
    public const float MASK_TRAINING_POS_Y = -520f;
    public const float MASK_PLAN_POS_X = 60f;
    public const float MASK_PLAN_POS_Y = -520f;
    public const float MASK_MEDAL_POS_X = 190f;
    public const float MASK_MEDAL_POS_Y = -520f;
    public const float MASK_PX_POS_X = 320f;
    public const float MASK_PX_POS_Y = -520f;
}
