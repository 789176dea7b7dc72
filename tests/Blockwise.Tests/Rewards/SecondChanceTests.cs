namespace Blockwise.Tests.Rewards;

public class SecondChanceTests
{
    /// <summary>A rig whose resumed game is lost at once, with a rewarded ad ready; returns when the offer opens.</summary>
    static RewardsRig LostWithAnAdReady()
    {
        var rig = new RewardsRig(seed: RewardsRig.SeedLostBoard);
        rig.WaitForRewardedAd();
        rig.PlayClassic8();
        Assert.True(rig.Host.RunUntil(() => rig.SecondChance.isShowing, 5f));
        return rig;
    }

    [Fact]
    public void WithoutATouchTheGameEndsAboutFiveAndAHalfSecondsAfterTheOfferOpens()
    {
        var rig = LostWithAnAdReady();
        var popup = rig.SecondChance;
        double opened = rig.Scene.time.timeAsDouble;
        Assert.True(rig.Game.secondChance);
        Assert.False(rig.Playing.CanClickPiece);

        // The seconds shown: 5 while the countdown waits, then 4 down to 0.
        var shown = new List<(double at, string text)>();
        while (!rig.GameOverPopup.isShowing && rig.Scene.time.timeAsDouble - opened < 8)
        {
            rig.Host.RunFrames(1);
            var text = popup.durationText.text;
            if (shown.Count == 0 || shown[^1].text != text) shown.Add((rig.Scene.time.timeAsDouble - opened, text));
        }
        double over = rig.Scene.time.timeAsDouble - opened;
        Assert.True(rig.GameOverPopup.isShowing);
        Assert.InRange(over, 5.55, 5.7);
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown.Select(s => s.text));
        Assert.InRange(shown[1].at, 0.4, 0.45);
        for (int i = 2; i < shown.Count; i++) Assert.InRange(shown[i].at - shown[i - 1].at, 0.97, 1.03);
        Assert.False(popup.isShowing);
        Assert.Equal(0f, popup.fillSecondChance.fillAmount);
        Assert.DoesNotContain(rig.Analytics.Events, e => e.Name == "second_chance_click");
        // The lost game was cleared; its best score stays.
        var slot = SavedRecords.LoadDataInGame(rig.Store.GetString(StoreKeys.DATA_IN_GAME)).FindDataMode(DataGameMode.CLASSIC_8X8);
        Assert.Equal((0, 40), (slot.currentScore, slot.bestScore));
    }

    [Fact]
    public void TheRingEmptiesWithTheCountdown()
    {
        var rig = LostWithAnAdReady();
        var ring = rig.SecondChance.fillSecondChance;
        Assert.Equal(1f, ring.fillAmount);
        rig.Host.RunFor(0.4f + 2.5f);
        Assert.InRange(ring.fillAmount, 0.45f, 0.55f);
    }

    [Fact]
    public void AcceptingAndWatchingTheAdGivesANewTrayAndTheNextLossEndsTheGame()
    {
        var rig = LostWithAnAdReady();
        var before = rig.Dealer.piecesInGame.Take(3).ToArray();
        // Late in the countdown: the second of loading before the ad must not use up the half second left.
        rig.Host.RunFor(0.4f + 4.5f);
        rig.Host.TapUI(rig.SecondChance.yesButton);
        Assert.NotNull(rig.Analytics.Last("second_chance_click"));

        // The ad takes its time (game time stands still meanwhile), so the countdown does not run out under it.
        rig.WatchRewardedAd();
        rig.Host.RunFor(0.3f);
        Assert.False(rig.SecondChance.isShowing);
        Assert.False(rig.GameOverPopup.isShowing);
        Assert.False(rig.Playing.IsGameOver);
        Assert.True(rig.Playing.CanClickPiece);
        var after = rig.Dealer.piecesInGame.Take(3).ToArray();
        Assert.All(after, p => Assert.True(p != null && p.gameObject.activeSelf));
        Assert.Empty(after.Intersect(before));
        // The next two deals are assisted as well.
        Assert.Equal(2, rig.Playing.ProtectStep);

        // On the checkerboard the new tray fits nowhere either: lost again in the same game, and this time
        // the game ends, with no second offer even with an ad ready.
        Assert.All(after, p => { p.CheckPieceCanPlaceBoard(); Assert.False(p.CanSeleted); });
        rig.WaitForRewardedAd();
        Assert.True(rig.Host.RunUntil(() => rig.GameOverPopup.isShowing, 6f));
        Assert.False(rig.SecondChance.isShowing);
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, DataGameMode.CLASSIC_8X8)]
    [InlineData(GameMode.TIME, DataGameMode.TIME_8X8)]
    [InlineData(GameMode.BOMB, DataGameMode.BOMB_8X8)]
    public void TheTrayOfAnAcceptedSecondChanceIsSavedAtOnceSoTheContinuedGameGoesOn(GameMode mode, DataGameMode slot)
    {
        // Column 4 taken in every row: no five-block row fits anywhere, nearly anything else does.
        int line5 = RewardsRig.Template("line5_h");
        var rig = new RewardsRig(seed: store => Core.SceneRig.SeedSlot(store, slot, s =>
        {
            s.blocksModeIndex = Enumerable.Range(0, 8).Select(row => row * 8 + 4).ToList();
            s.piecesId = new[] { line5, line5, line5, -1 };
        }));
        rig.WaitForRewardedAd();
        rig.Game.PlayEndless(mode, BoardType.Classic_8x8);
        Assert.True(rig.Host.RunUntil(() => rig.SecondChance.isShowing, 5f));
        rig.Host.RunFor(1f);
        rig.Host.TapUI(rig.SecondChance.yesButton);
        rig.WatchRewardedAd();
        rig.Host.RunFor(0.6f);
        Assert.False(rig.Playing.IsGameOver);
        var tray = rig.TrayIds();
        Assert.Equal(tray, SavedRecords.LoadDataInGame(rig.Store.GetString(StoreKeys.DATA_IN_GAME)).FindDataMode(slot).piecesId.Take(3));

        // Home and back: the new tray is there and the game goes on, with no loss and no second offer.
        rig.Game.GoHome();
        rig.Host.RunFor(0.5f);
        rig.Game.PlayEndless(mode, BoardType.Classic_8x8);
        rig.Host.RunFor(3f);
        Assert.Equal(tray, rig.TrayIds());
        Assert.False(rig.Playing.IsGameOver);
        Assert.False(rig.SecondChance.isShowing);
        Assert.False(rig.GameOverPopup.isShowing);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ASecondChanceTrayThatFitsNowhereEndsTheGameInsteadOfWaitingForAMove()
    {
        // Column 4 taken in every row: no five-block row fits anywhere.
        int line5 = RewardsRig.Template("line5_h");
        var rig = new RewardsRig(seed: store => Core.SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s =>
        {
            s.blocksModeIndex = Enumerable.Range(0, 8).Select(row => row * 8 + 4).ToList();
            s.piecesId = new[] { line5, line5, line5, -1 };
        }));
        rig.WaitForRewardedAd();
        rig.PlayClassic8();
        Assert.True(rig.Host.RunUntil(() => rig.SecondChance.isShowing, 5f));
        rig.Host.RunFor(1f);
        rig.Host.TapUI(rig.SecondChance.yesButton);
        rig.WatchRewardedAd();
        // The assisted deal is not sure to fit: here it happens to deal three rows of five again.
        rig.Dealer.Undo(new[] { line5, line5, line5, -1 });
        Assert.False(rig.Playing.IsGameOver);

        Assert.True(rig.Host.RunUntil(() => rig.GameOverPopup.isShowing, 6f), "the lost second-chance tray left the game waiting");
        Assert.False(rig.SecondChance.isShowing);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AcceptingWithNothingToWatchChangesNothingAndTheCountdownEndsTheGame()
    {
        var rig = new RewardsRig(adsOn: false, seed: RewardsRig.SeedLostBoard);
        rig.PlayClassic8();
        // Without a rewarded ad there is no offer: the lost game ends at once.
        Assert.True(rig.Host.RunUntil(() => rig.GameOverPopup.isShowing, 5f));
        Assert.False(rig.Game.secondChance);

        // Offered anyway (as the flow controller would with an ad that has gone since), the button changes nothing.
        var other = new RewardsRig(adsOn: false);
        other.PlayClassic8();
        other.Playing.IsGameOver = true;
        other.Game.SecondChance();
        double opened = other.Scene.time.timeAsDouble;
        other.Host.RunFor(1f);
        other.Host.TapUI(other.SecondChance.yesButton);
        other.Host.RunFor(0.5f);
        Assert.True(other.SecondChance.isShowing);
        Assert.Null(other.ShowingAd);
        Assert.True(other.Host.RunUntil(() => other.GameOverPopup.isShowing, 6f));
        Assert.InRange(other.Scene.time.timeAsDouble - opened, 5.55, 5.7);
        Assert.True(other.Playing.IsGameOver);
    }

    [Fact]
    public void TheDeclineButtonAndTheBackKeyEndTheGameAFifthOfASecondLater()
    {
        foreach (bool back in new[] { false, true })
        {
            var rig = LostWithAnAdReady();
            rig.Host.RunFor(1f);
            if (back) rig.Host.PressBack();
            else rig.Host.TapUI(rig.SecondChance.noButton);
            Assert.False(rig.SecondChance.isShowing);
            Assert.False(rig.GameOverPopup.isShowing);
            rig.Host.RunFor(0.25f);
            Assert.True(rig.GameOverPopup.isShowing, back ? "back key" : "button");
            // The countdown stopped with the decline: it does not end the game a second time.
            int events = rig.Analytics.Events.Count(e => e.Name == "classic_end");
            rig.Host.RunFor(6f);
            Assert.Equal(events, rig.Analytics.Events.Count(e => e.Name == "classic_end"));
        }
    }

    [Fact]
    public void ARewardArrivingAfterTheOfferEndedDoesNotReviveTheGame()
    {
        var rig = LostWithAnAdReady();
        rig.Host.RunFor(0.5f);
        rig.Host.TapUI(rig.SecondChance.noButton);
        rig.Host.RunFor(0.3f);
        Assert.True(rig.GameOverPopup.isShowing);
        // The popup's accept path, reached late.
        rig.SecondChance.OnEventYes();
        rig.WatchRewardedAd();
        rig.Host.RunFor(0.6f);
        Assert.True(rig.Playing.IsGameOver);
        Assert.True(rig.GameOverPopup.isShowing);
    }
}
