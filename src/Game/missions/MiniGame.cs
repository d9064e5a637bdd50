using System.Numerics;

namespace Game;

/// <summary>
/// The tap mini game of the PX screen: a coin button that jumps between nine places. Each tap pays coins and
/// leaves half a second less for the next one, up to twenty taps; the game waits without a limit for its first
/// tap and comes back half an hour after it ended (the player state re-arms it).
/// </summary>
public class MiniGame : Behaviour
{
    /// <summary>Outline of the coin numbers.</summary>
    private static readonly Rgba CoinOutline = new(1f, 0.89411765f, 0f, 1f);

    private const int COIN_FONT_SIZE = 18;

    public Button? BTN_Reward;
    public GameObject? TrmParent;
    public GameObject? ScoreActonPrb;

    public List<MiniGamePos> PosList = [];
    public List<ScoreAction> SCList = [];
    public int nPrevPosIndex;
    public int nGameCount;
    public float fLimitTime;

    protected override void OnCreate()
    {
        nGameCount = 0;
        fLimitTime = NC.PX_MINI_GAME_FIRST_TIME;
        BTN_Reward?.Click.Add(this, nameof(CheckButton));
        // Place 6 of the constants is not one of the button's places.
        PosList.Clear();
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_1_POS_X, NC.PX_MINI_GAME_1_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_2_POS_X, NC.PX_MINI_GAME_2_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_3_POS_X, NC.PX_MINI_GAME_3_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_4_POS_X, NC.PX_MINI_GAME_4_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_5_POS_X, NC.PX_MINI_GAME_5_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_7_POS_X, NC.PX_MINI_GAME_7_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_8_POS_X, NC.PX_MINI_GAME_8_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_9_POS_X, NC.PX_MINI_GAME_9_POS_Y));
        PosList.Add(new MiniGamePos(NC.PX_MINI_GAME_10_POS_X, NC.PX_MINI_GAME_10_POS_Y));
    }

    protected override void OnEnable()
    {
        if (IsAvailable())
        {
            StartGame();
        }
        else
        {
            ShowButton(false);
        }
        // Numbers of a game left with the screen are handed back when it shows again.
        RecycleNumbers();
    }

    protected override void OnDisable()
    {
        // A game under way ends with the screen; one not yet begun stays available.
        if (IsButtonShown() && nGameCount > 0)
        {
            GameEnd(false);
        }
    }

    protected override void OnUpdate()
    {
        if (IsButtonShown())
        {
            if (nGameCount == 0)
            {
                return;
            }
            fLimitTime -= GameTime.DeltaTime;
            if (fLimitTime <= 0f)
            {
                GameEnd(true);
            }
        }
        else if (IsAvailable())
        {
            StartGame();
        }
    }

    /// <summary>The coin button: pays one tap and moves the button on, or ends the game at the last tap.</summary>
    public void CheckButton()
    {
        // Only a shown button of an available game pays: a game that has ended pays nothing more.
        if (!IsButtonShown() || !IsAvailable() || PlayerInfo.Instance is not { } player)
        {
            return;
        }
        var nCoin = MedalManager.RewardCalculate(MissionType.ERRAND, NC.PX_MINI_GAME_REWARD);
        player.PlusItem(ItemType.COIN, nCoin, false);
        ShowNumber(nCoin);
        if (nGameCount >= NC.PX_MINI_GAME_COUNT - 1)
        {
            GameEnd(true);
            return;
        }
        nGameCount++;
        fLimitTime = NC.PX_MINI_GAME_FIRST_TIME - (NC.PX_MINI_GAME_DECREASE_TIME * nGameCount);
        var nIndex = nPrevPosIndex;
        while (nIndex == nPrevPosIndex)
        {
            nIndex = Engine.Random.Range(0, PosList.Count);
        }
        MoveTo(nIndex);
    }

    private void ShowNumber(int nCoin)
    {
        var go = ObjectPool.Instance?.Spawn(ScoreActonPrb, TrmParent, GameObject.LocalPosition, 0f, Vector3.One);
        if (go?.GetComponent<ScoreAction>() is not { } number)
        {
            return;
        }
        number.SetData("+" + nCoin + "코인", CoinOutline, COIN_FONT_SIZE);
        if (!SCList.Contains(number))
        {
            SCList.Add(number);
        }
    }

    private void StartGame()
    {
        ShowButton(true);
        nGameCount = 0;
        fLimitTime = NC.PX_MINI_GAME_FIRST_TIME;
        MoveTo(Engine.Random.Range(0, PosList.Count));
    }

    private void MoveTo(int nIndex)
    {
        nPrevPosIndex = nIndex;
        var cPos = PosList[nIndex];
        GameObject.LocalPosition = new Vector3(cPos.fX, cPos.fY, 1f);
    }

    /// <summary>Ends the game: it is unavailable from now, saved, and comes back half an hour later.</summary>
    private void GameEnd(bool bRecycle)
    {
        nGameCount = 0;
        fLimitTime = NC.PX_MINI_GAME_FIRST_TIME;
        if (PlayerInfo.Instance is { } player)
        {
            player.cMiniGameInfo.bActive = false;
            player.cMiniGameInfo.dTime = GameClock.Now;
            RecordManager.Instance?.Save_MiniGame(false);
        }
        ShowButton(false);
        if (bRecycle)
        {
            RecycleNumbers();
        }
    }

    /// <summary>Parks the numbers this game showed that are still its own (a parked one may be serving another field).</summary>
    private void RecycleNumbers()
    {
        for (var i = 0; i < SCList.Count; i++)
        {
            var go = SCList[i].GameObject;
            if (go.Exists() && go.Parent == TrmParent)
            {
                SCList[i].RecycleObject();
            }
        }
    }

    private static bool IsAvailable() => PlayerInfo.Instance is { cMiniGameInfo.bActive: true };

    private bool IsButtonShown() => BTN_Reward is not null && BTN_Reward.GameObject.ActiveSelf;

    private void ShowButton(bool bShow) => BTN_Reward?.GameObject.SetActive(bShow);
}
