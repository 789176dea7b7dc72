using Blockwise.Engine;
using Pexar.Server.Network;

/// <summary>
/// The score of the game in play: points into the slot, the period records of the endless classic game,
/// the gift box, the score texts, the online best, and the ad break that enough points allow.
/// </summary>
public sealed class ScoreKeeper
{
    readonly GameManager game;

    public ScoreKeeper(GameManager game) => this.game = game;

    KeyValueStore Store => game.scene.Store();

    public void Add(int points)
    {
        var g = game;
        var slot = g.currentDataMode;
        g.currentScore += points;
        g.bestScore = Math.Max(g.bestScore, g.currentScore);
        g.currentAdBreakScore += points;
        if (slot != null)
        {
            slot.currentScore = g.currentScore;
            slot.bestScore = g.bestScore;
        }
        g.RaiseScoreUpdate(slot?.currentScore ?? g.currentScore);
        bool classic = g.gameMode == GameMode.CLASSIC && !g.InChallenge;
        if (classic) ScoreManager.Instance?.UpdateScore(g.bestScore);
        // The gift box below changes the same slot; the record is written once, at the end of the frame.
        g.SaveDataMode();
        if (g.gameMode is GameMode.COLLECTION or GameMode.SCORETARGET) return;

        if (g.EnableGiftbox) MoveGiftBox(points, slot);

        if (g.bestScoreText != null) g.bestScoreText.text = g.bestScore.ToString();
        if (g.currentScoreText != null) g.currentScoreText.text = g.currentScore.ToString();
        if (g.EnableGiftbox && g.giftboxProcessImge != null && g.MAX_SCORE_OF_GIFT_BOX > 0)
            g.giftboxProcessImge.fillAmount = g.currentGiftScore / (float)g.MAX_SCORE_OF_GIFT_BOX;

        if (classic && !g.InLevel) SendBestScore();
    }

    void MoveGiftBox(int points, DataMode slot)
    {
        var g = game;
        var segments = g.SCORE_GIFT_BOX_PROGRESS_SEGMENTS ?? Array.Empty<int>();
        int k = -1;
        for (int i = 0; i < segments.Length; i++)
            if (segments[i] <= g.currentGiftScore) k = i;

        g.currentGiftScore += points;
        if (slot != null) slot.currentGiftScore = g.currentGiftScore;

        for (int i = segments.Length - 2; i >= k + 1 && i >= 0; i--)
        {
            if (g.currentGiftScore < segments[i]) continue;
            int gifts = g.GIFT_BOOSTERS != null ? g.GIFT_BOOSTERS.Length : 0;
            Store.SetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, gifts > 0 ? g.scene.Random.Next(gifts) : 0);
            g.RaiseGiftboxOpen();
            break;
        }

        if (g.MAX_SCORE_OF_GIFT_BOX > 0 && g.currentGiftScore >= g.MAX_SCORE_OF_GIFT_BOX)
        {
            Store.SetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, -1);
            g.currentGiftScore %= g.MAX_SCORE_OF_GIFT_BOX;
            g.RaiseGiftBoxProgressFinish();
        }
        if (slot != null) slot.currentGiftScore = g.currentGiftScore;
    }

    /// <summary>The slot's best to its leaderboard; only the endless games have them, a level's score is not sent.</summary>
    public void SendBestScore()
    {
        var slot = game.currentDataMode;
        if (slot == null || game.InLevel) return;
        int index = (int)slot.dataGameMode;
        var names = ConstValue.ScoresIDGameModeAndroid;
        if (index < 0 || index >= names.Count) return;
        NetworkManager.Instance?.SetPlayerScore(names[index], game.bestScore);
    }

    /// <summary>After a placement that completed lines: a full-screen ad once enough points came in.</summary>
    public void TryAdBreak()
    {
        var g = game;
        if (g.gameMode != GameMode.CLASSIC) return;
        if (g.currentAdBreakScore < GameManager.AD_BREAK_SCORE) return;
        if (Store.GetInt(StoreKeys.SESSION_COUNTER) <= 2) return;
        var ads = AdManager.Instance;
        if (ads == null || !ads.CanShowInterstitial()) return;
        AnalyticsLog.Instance?.AdBreak(g.currentScore, g.currentAdBreakScore);
        ads.ShowInterstitial();
        g.currentAdBreakScore = 0;
    }
}
