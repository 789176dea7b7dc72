namespace Blockwise.Tests.Rewards;

public class GiftBoxTests
{
    const string PENDING = GameManager.SCORE_GIFT_BOOSTER_INDEX;

    /// <summary>A classic game with the gift bar at <paramref name="progress"/>.</summary>
    static RewardsRig Playing(int progress, bool adsOn = true, Action<KeyValueStore> seed = null)
    {
        var rig = new RewardsRig(adsOn, store =>
        {
            Core.SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s => s.currentGiftScore = progress);
            seed?.Invoke(store);
        });
        rig.PlayClassic8();
        Assert.True(rig.Game.EnableGiftbox);
        Assert.Equal(progress, rig.Game.currentGiftScore);
        return rig;
    }

    /// <summary>Unlocks the box with the gift of <paramref name="giftIndex"/>, taps it, and returns once the popup is open.</summary>
    static void OpenGift(RewardsRig rig, int giftIndex)
    {
        rig.Game.UpdateScore(300 - rig.Game.currentGiftScore);
        rig.Store.SetInt(PENDING, giftIndex);
        rig.Host.RunFor(0.3f);
        rig.Host.TapUI(rig.Box.button);
        rig.Host.RunFor(0.4f);
        Assert.True(rig.GiftPopup.isShowing);
    }

    [Fact]
    public void TheBoxUnlocksAtThreeHundredAndPointsAtItselfUntilTheFirstTap()
    {
        var rig = Playing(250);
        var box = rig.Box;
        Assert.Equal(GiftBox.STATE_HIDE, box.State);
        rig.Game.UpdateScore(49);
        Assert.Equal(GiftBox.STATE_HIDE, box.State);
        Assert.Equal(-1, rig.Store.GetInt(PENDING, -1));
        Assert.InRange(rig.Game.giftboxProcessImge.fillAmount, 0.597f, 0.599f);

        rig.Game.UpdateScore(11);
        Assert.Equal(310, rig.Game.currentGiftScore);
        Assert.InRange(rig.Store.GetInt(PENDING, -1), 0, 1);
        // Before the first tap ever, the hand points at the still box instead of a shake.
        Assert.True(box.handGo.activeSelf);
        Assert.Equal(GiftBox.STATE_READY, box.State);

        rig.Host.RunFor(0.3f);
        rig.Host.TapUI(box.button);
        Assert.False(box.handGo.activeSelf);
        Assert.Equal(0, rig.Store.GetInt(StoreKeys.GIFT_FIRST_SHOW, 1));
        Assert.NotNull(rig.Analytics.Last("gift_click"));
        rig.Host.RunFor(0.4f);
        var popup = rig.GiftPopup;
        Assert.True(popup.isShowing);
        int index = rig.Store.GetInt(PENDING, -1);
        Assert.Equal(index, popup.boosterIndex);
        Assert.Equal(new[] { index == 0, index == 1 }, popup.boosterGos.Select(g => g.activeSelf));
        Assert.Equal("x4", popup.extraCountText.text);
    }

    [Theory]
    // The hammer is booster 0, the tray refresh booster 4.
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    public void TheFreeGiftAddsOneUseWhenTheIconArrivesAboutTwoAndTwoThirdSecondsAfterTheTap(int giftIndex, int booster)
    {
        var rig = Playing(200);
        OpenGift(rig, giftIndex);
        int before = rig.Boosters.GetBoosterCount(booster);
        int audio = rig.Scene.Audio.History.Count;

        rig.Host.TapUI(rig.GiftPopup.getButton);
        var get = rig.Analytics.Last("gift_get");
        Assert.Equal(booster, get.Parameters["booster"]);
        Assert.False(rig.GiftPopup.isShowing);

        // The box breaks open half a second later, with its sound.
        rig.Host.RunFor(0.55f);
        Assert.Equal(GiftBox.STATE_OPENING, rig.Box.State);
        Assert.Contains(rig.Scene.Audio.History.Skip(audio), c => c.Clip == SoundIds.BoxBreak);

        // The icon takes 7/6 s to leave and 1.5 s to arrive.
        rig.Host.RunFor(2.55f - 0.55f);
        Assert.Equal(before, rig.Boosters.GetBoosterCount(booster));
        Assert.Equal(giftIndex, rig.Store.GetInt(PENDING, -1));
        rig.Host.RunFor(0.2f);
        Assert.Equal(before + 1, rig.Boosters.GetBoosterCount(booster));
        Assert.Equal(before + 1, rig.Store.GetInt(((BoosterType)(booster + 1)).ToString()));
        Assert.Equal(-1, rig.Store.GetInt(PENDING, -1));
        Assert.Equal(GiftBox.STATE_OPENED, rig.Box.State);
        // The other boosters are untouched, and nothing is left of the flight.
        Assert.Equal(1, rig.Boosters.GetBoosterCount(booster == 0 ? 4 : 0));
        Assert.DoesNotContain(rig.Scene.FindObjectsOfType<RectTransform>(), r => r.gameObject.name.StartsWith("Fly_") && r.gameObject.activeInHierarchy);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheGiftWithAnAdAddsFourUses()
    {
        var rig = Playing(200);
        rig.WaitForRewardedAd();
        OpenGift(rig, 1);
        int before = rig.Boosters.GetBoosterCount(4);
        rig.Host.TapUI(rig.GiftPopup.getWithAdsButton);
        Assert.Equal(4, rig.Analytics.Last("gift_get_ads").Parameters["booster"]);
        // The popup waits for the reward.
        Assert.True(rig.GiftPopup.isShowing);
        rig.WatchRewardedAd();
        Assert.False(rig.GiftPopup.isShowing);
        rig.Host.RunFor(2.8f);
        Assert.Equal(before + 4, rig.Boosters.GetBoosterCount(4));
        Assert.Equal(-1, rig.Store.GetInt(PENDING, -1));
    }

    [Fact]
    public void WithNoAdTheAdButtonGivesNothingAndTheGiftWaits()
    {
        var rig = Playing(200, adsOn: false);
        OpenGift(rig, 0);
        int before = rig.Boosters.GetBoosterCount(0);
        rig.Host.TapUI(rig.GiftPopup.getWithAdsButton);
        rig.Host.RunFor(4f);
        Assert.True(rig.GiftPopup.isShowing);
        Assert.Equal(before, rig.Boosters.GetBoosterCount(0));
        Assert.Equal(0, rig.Store.GetInt(PENDING, -1));
        // The free gift still works.
        rig.Host.TapUI(rig.GiftPopup.getButton);
        rig.Host.RunFor(2.8f);
        Assert.Equal(before + 1, rig.Boosters.GetBoosterCount(0));
    }

    [Fact]
    public void ClosingThePopupKeepsTheGiftPendingAndTheBoxShakingForAnotherTap()
    {
        var rig = Playing(200);
        OpenGift(rig, 0);
        rig.Host.TapUI(rig.GiftPopup.closeButton);
        rig.Host.RunFor(0.5f);
        Assert.False(rig.GiftPopup.isShowing);
        Assert.Equal(0, rig.Store.GetInt(PENDING, -1));
        Assert.Equal(GiftBox.STATE_SHAKE, rig.Box.State);
        Assert.False(rig.Box.handGo.activeSelf);
        // A new unlock of the same bar shakes too, now that the box has been tapped once.
        rig.Box.Shake();
        Assert.Equal(GiftBox.STATE_SHAKE, rig.Box.State);

        rig.Host.TapUI(rig.Box.button);
        rig.Host.RunFor(0.4f);
        Assert.True(rig.GiftPopup.isShowing);
    }

    [Fact]
    public void AFullBarDropsAPendingGiftAndHidesTheBox()
    {
        var rig = Playing(200);
        rig.Game.UpdateScore(120);
        Assert.InRange(rig.Store.GetInt(PENDING, -1), 0, 1);
        rig.Game.UpdateScore(190);
        Assert.Equal(10, rig.Game.currentGiftScore);
        Assert.Equal(-1, rig.Store.GetInt(PENDING, -1));
        Assert.Equal(GiftBox.STATE_HIDE, rig.Box.State);
        Assert.False(rig.Box.handGo.activeSelf);
        // A tap on the locked box opens nothing.
        rig.Host.TapUI(rig.Box.button);
        rig.Host.RunFor(0.4f);
        Assert.False(rig.GiftPopup.isShowing);
    }

    [Fact]
    public void AGameStartsWithTheBoxOfItsOwnBar()
    {
        // A gift waits from the last session, and this slot's bar is past the threshold: the box shakes.
        var rig = Playing(320, seed: store =>
        {
            store.SetInt(PENDING, 1);
            store.SetInt(StoreKeys.GIFT_FIRST_SHOW, 0);
        });
        Assert.Equal(GiftBox.STATE_SHAKE, rig.Box.State);
        // The 9x9 slot's bar is below it: the box is locked there.
        rig.Game.GoHome();
        rig.Game.classicBoard = 1;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        Assert.Equal(GiftBox.STATE_HIDE, rig.Box.State);
    }
}
