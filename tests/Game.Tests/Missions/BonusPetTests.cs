/*
 * Checks the bonus pet, which pays stars for a watched video and then goes away for a while, and
 * the number that rises when a bonus is paid. Each test tells the ad service in BonusWorld how the
 * next video ends, taps the pet and runs a frame for the answer to take effect. Pet is the object
 * on the screen, while PxPet is the player's record, whose bBonus says whether a reward is
 * waiting.
 */
using Game.Tests.Layout;
using Platform;

namespace Game.Tests.Missions;

public sealed class BonusPetTests : IDisposable
{
    private readonly BonusWorld _world = BonusWorld.Start();

    public void Dispose() => _world.Dispose();

    private static PetAni Pet => BonusWorld.Pet;

    private static PetInfo PxPet => BonusWorld.Player.PetList.Single(p => p.eType == UIType.PX);

    private void TapPet() => Pet.BTN_Reward!.PerformClick();

    [Theory]
    [InlineData(UIType.PX, PetController.SPRITE_PX)]
    [InlineData(UIType.MEDAL, PetController.SPRITE_MEDAL)]
    public void A_ready_pet_shows_on_its_screen_with_its_picture(UIType eType, string sSprite)
    {
        BonusWorld.ShowScreen(eType);
        _world.World.Tick();

        // The search includes inactive objects, so a hidden pet fails the visibility check below
        // instead of not being found.
        var pet = UIManager.Instance!.GetUI(eType).GameObject.GetComponentInChildren<PetAni>(true)!;
        Assert.True(pet.GameObject.ActiveInHierarchy);
        Assert.Equal(sSprite, pet.SR_Main!.SpriteName);
        Assert.True(pet.Anim!.IsPlayingState(PetAni.ANI_IDLE));
    }

    [Fact]
    public void A_watched_video_pays_twenty_to_thirty_stars_once_then_the_pet_fades_hides_and_returns_half_an_hour_later()
    {
        var stars = BonusWorld.Player.nStar;
        _world.Ads.CompleteNextVideo();

        TapPet();
        // The tap itself pays nothing. The stars come with the video's answer in the next frame.
        Assert.Equal(stars, BonusWorld.Player.nStar);
        _world.World.Tick();

        var paid = BonusWorld.Player.nStar - stars;
        // The amount is drawn at random, so the checks that follow use the paid amount and not a
        // fixed one.
        Assert.InRange(paid, 20, 30);
        Assert.Equal("+" + paid + "스타", Pet.ActionScore!.ScoreText!.Text);
        Assert.False(PxPet.bBonus);
        Assert.Equal(PetAniType.GET, Pet.eState);
        Assert.False(Pet.BTN_Reward!.GameObject.ActiveSelf);

        // The three half seconds cover the whole exit: still opaque at 0.5, partly faded at 1.0
        // and hidden at 1.5.
        _world.World.RunFor(0.5f);
        Assert.Equal(1f, Pet.SR_Main!.Color.A);
        _world.World.RunFor(0.5f);
        Assert.True(Pet.GameObject.ActiveSelf);
        Assert.InRange(Pet.SR_Main.Color.A, 0.3f, 0.99f);
        _world.World.RunFor(0.5f);
        Assert.False(Pet.GameObject.ActiveSelf);
        Assert.Equal(stars + paid, BonusWorld.Player.nStar);

        // Half an hour is 1,800 seconds. The pet must come back opaque and with its button, so the
        // fade has to be undone.
        _world.Advance(1800);
        _world.World.Tick(2);
        Assert.True(Pet.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Pet.SR_Main.Color.A);
        Assert.True(Pet.BTN_Reward.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The reward's number rises beside what paid it, inside the frame for its whole life: the stars beside each
    /// screen's pet, the coins at the mini game's coin.
    /// </summary>
    [Theory]
    [InlineData(UIType.PX, "pet")]
    [InlineData(UIType.MEDAL, "pet")]
    [InlineData(UIType.PX, "mini game")]
    public void A_rewards_number_rises_beside_what_paid_it_inside_the_frame(UIType eScreen, string what)
    {
        BonusWorld.ShowScreen(eScreen);
        _world.World.Tick();
        var screen = UIManager.Instance!.GetUI(eScreen).GameObject;
        Bounds2 near;
        ScoreAction number;
        if (what == "pet")
        {
            var pet = screen.GetComponentInChildren<PetAni>(true)!;
            // Measured before the tap, so the number is compared with where its source stood when
            // it was pressed.
            near = LayoutCheck.Page(pet.SR_Main!.WorldBounds);
            _world.Ads.CompleteNextVideo();
            pet.BTN_Reward!.PerformClick();
            _world.World.Tick();
            number = pet.ActionScore!;
        }
        else
        {
            // The coin moves on at the tap; its number rises where it was.
            near = LayoutCheck.Page(BonusWorld.Game.BTN_Reward!.GetComponent<Widget>()!.WorldBounds);
            BonusWorld.Tap();
            number = BonusWorld.Game.SCList.Single();
        }

        var seen = new List<string>();
        // Follows the number for as long as it can be seen, until it is hidden or its alpha has
        // dropped to 0.05.
        for (var frame = 0; number.GameObject.ActiveInHierarchy && number.ScoreText!.FinalAlpha > 0.05f; frame++)
        {
            var printed = LayoutCheck.Page(LayoutCheck.Printed(number.ScoreText));
            var inside = printed.X >= 0f && printed.Y >= 0f && printed.Right <= LayoutCheck.Frame.Right && printed.Top <= LayoutCheck.Frame.Top;
            // Beside it: no farther from the picture's edge than the picture is wide, and no lower than its foot.
            var beside = printed.Right >= near.X - near.Width && printed.X <= near.Right + near.Width && printed.Top <= near.Top + 2f;
            // The frame limit holds throughout, but closeness is checked only at the start, since
            // the number then rises away. For a picture from 100 to 180, 80 wide, its right edge
            // must reach 20 and its left edge must not pass 260.
            if (!inside || (frame == 0 && !beside))
            {
                seen.Add("frame " + frame + ": \"" + number.ScoreText.PlainText + "\" at " + printed + ", what paid it at " + near);
            }
            _world.World.Tick();
        }

        // Misplaced frames are collected and the first five printed, so a failure shows how the
        // number moved.
        Assert.True(seen.Count == 0, string.Join('\n', seen.Take(5)));
    }

    [Theory]
    [InlineData(false, "광고를 스킵하여\n획득에 실패하였습니다.")]
    [InlineData(true, "오류가 발생하여\n획득에 실패하였습니다.")]
    public void A_skipped_or_failed_video_pays_nothing_says_why_and_the_pet_stays_tappable(bool bFail, string sText)
    {
        var stars = BonusWorld.Player.nStar;
        if (bFail)
        {
            _world.Ads.FailNextVideo();
        }
        else
        {
            _world.Ads.SkipNextVideo();
        }

        TapPet();
        _world.World.Tick();

        var message = Assert.IsType<PopUpMessage>(PopUpManager.cStack.Last(p => p.IsAlive));
        Assert.Equal("상품 구입 실패", message.TXT_Title!.Text);
        Assert.Equal(sText, message.TXT_Info!.Text);
        Assert.Equal(stars, BonusWorld.Player.nStar);
        // The reward is still waiting after the failure, so a second tap with a completed video
        // pays as usual.
        Assert.True(PxPet.bBonus);
        Assert.True(Pet.BTN_Reward!.GameObject.ActiveInHierarchy);

        _world.Ads.CompleteNextVideo();
        TapPet();
        _world.World.Tick();
        Assert.InRange(BonusWorld.Player.nStar - stars, 20, 30);
    }

    [Fact]
    public void Taps_while_the_video_plays_or_with_none_ready_pay_nothing_more()
    {
        var stars = BonusWorld.Player.nStar;
        // With no video ready the tap must not even ask for one, as the count of 0 shows.
        _world.Ads.RewardedReady = false;
        TapPet();
        _world.World.Tick();
        Assert.Equal(0, _world.Ads.Count("ShowRewardedVideo"));

        _world.Ads.RewardedReady = true;
        // Holding the answer keeps the video playing, so the second tap falls inside it.
        _world.Ads.HoldAnswers = true;
        TapPet();
        TapPet();
        _world.Ads.Release();
        _world.World.Tick(3);

        Assert.Equal(1, _world.Ads.Count("ShowRewardedVideo"));
        // One payment is at most 30 stars and two would be at least 40, so this range also rules
        // out a double payment.
        Assert.InRange(BonusWorld.Player.nStar - stars, 20, 30);
        Assert.DoesNotContain(PopUpManager.cStack, p => p.IsAlive);
    }
}
