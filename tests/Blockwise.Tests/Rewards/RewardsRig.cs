using Blockwise.Tests.Core;
using PopUpFrameWork;

namespace Blockwise.Tests.Rewards;

/// <summary>
/// The game's scene with the sample ad networks on (always filled, quick, no consent form, a short rewarded
/// ad) or every network off, and no automatic start. Plain games: the tutorial is skipped.
/// </summary>
sealed class RewardsRig
{
    public const float REWARDED_SECONDS = 1f;

    public readonly HeadlessHost Host;
    public readonly List<string> Errors = new();

    public RewardsRig(bool adsOn = true, Action<KeyValueStore> seed = null, int seedValue = 7)
    {
        Host = new HeadlessHost(new SceneOptions
        {
            RandomSeed = seedValue,
            LogSink = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); },
        }, scene =>
        {
            // A player who has agreed to the privacy notice, so that it does not cover the popups under test.
            scene.Store().SetInt(StoreKeys.PRIVACY_AGREE, 1);
            seed?.Invoke(scene.Store());
            scene.SetService(adsOn
                ? AdSettings.Default with
                {
                    consentForm = false,
                    primaryFillRate = 1f,
                    secondaryFillRate = 1f,
                    primaryLatency = 0.2f,
                    secondaryLatency = 0.2f,
                    rewardedDuration = REWARDED_SECONDS,
                }
                : AdSettings.Off);
            GameSceneBuilder.Build(scene, new GameLaunch { startGame = false, skipTutorial = true });
        });
        Host.RunFrames(1);
        PieceManager.Instance.SetRandom(new Random(seedValue));
    }

    public Scene Scene => Host.Scene;
    public KeyValueStore Store => Scene.Store();
    public GameManager Game => GameManager.Instance;
    public PlayingManager Playing => PlayingManager.Instance;
    public PieceManager Dealer => PieceManager.Instance;
    public AdManager Ads => AdManager.Instance;
    public BoosterManager Boosters => BoosterManager.Instance;
    public PopupManager Popups => PopupManager.instance;
    public AnalyticsLog Analytics => AnalyticsLog.Instance;
    public SecondChancePopup SecondChance => (SecondChancePopup)Popups.GetPopupById(PopupIds.SecondChance);
    public GiftBoxGetPopup GiftPopup => (GiftBoxGetPopup)Popups.GetPopupById(PopupIds.GiftGet);
    public Popup GameOverPopup => Popups.GetPopupById(PopupIds.GameOver);
    public GiftBoxProcessPanel GiftPanel => Scene.FindObjectOfType<GiftBoxProcessPanel>();
    public GiftBox Box => GiftPanel.giftBoxes[0];

    /// <summary>Waits for the ad manager's first loads (it asks one second after start).</summary>
    public void WaitForRewardedAd() => Assert.True(Host.RunUntil(() => Ads.CheckRewardBasedVideo(), 5f));

    /// <summary>The classic game on the 8x8 board, continued from the store.</summary>
    public void PlayClassic8()
    {
        Game.classicBoard = 0;
        Game.OnPlayClassicMode();
        Game.PlayGame();
        Host.RunFor(0.3f);
    }

    public int[] TrayIds() => Enumerable.Range(0, 3)
        .Select(i => Dealer.piecesInGame[i] != null && Dealer.piecesInGame[i].gameObject.activeSelf ? Dealer.piecesInGame[i].pieceID : -1)
        .ToArray();

    static List<PieceTemplateData> classic;
    public static int Template(string name)
    {
        classic ??= PieceTemplateBuilder.LoadSet(null, false);
        int id = classic.FindIndex(t => t.name == name);
        if (id < 0) throw new InvalidOperationException($"no square template '{name}'");
        return id;
    }

    /// <summary>
    /// A saved 8x8 game that is lost as soon as it is resumed: every other cell taken, so no free cell has a free
    /// neighbour, and a tray of pieces of two or more blocks.
    /// </summary>
    public static void SeedLostBoard(KeyValueStore store) => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s =>
    {
        s.blocksModeIndex = Enumerable.Range(0, 64).Where(i => (i / 8 + i % 8) % 2 == 1).ToList();
        s.piecesId = new[] { Template("line3_h"), Template("square2"), Template("line2_v"), -1 };
        s.currentScore = 40;
        s.bestScore = 40;
    });

    /// <summary>The sample ad on screen now, or null.</summary>
    public SampleAdOverlay ShowingAd => SampleAdOverlay.Showing(Scene);

    /// <summary>Waits for the sample rewarded ad (closing an interstitial on the way), lets it play to the end and closes it.</summary>
    public void WatchRewardedAd()
    {
        Assert.True(Host.RunUntil(() =>
        {
            var showing = ShowingAd;
            if (showing != null && showing.kind == SampleAdOverlay.Kind.Interstitial && showing.CanClose) showing.Close();
            return ShowingAd?.kind == SampleAdOverlay.Kind.Rewarded;
        }, 8f));
        var ad = ShowingAd;
        Assert.True(Host.RunUntil(() => ad.rewardEarned, REWARDED_SECONDS + 1f));
        Host.RunFrames(2);
        ad.Close();
        Host.RunFrames(1);
    }
}
