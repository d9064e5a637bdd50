namespace Game;

/// <summary>The event kinds the statistics count; eight of them carry a games-service achievement.</summary>
public enum AchievementType
{
    NONE = 0,
    ATTACK = 1,
    REWARD = 2,
    ERRAND = 3,
    WORK = 4,
    TRAINNING = 5,
    TACTIC = 6,
    MEDAL = 7,
    STRENGTH = 8,
    NONCOM = 9,
    OFFICER = 10,
    GENERAL = 11,
    SOLDIER = 12,
    PROMOTION_NONCOM = 13,
    PROMOTION_OFFICER = 14,
    PROMOTION_GENERAL = 15,
    PROMOTION_SOLDIER = 16,
}
