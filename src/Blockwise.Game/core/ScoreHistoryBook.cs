using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>
/// Keeps the score history of the endless games: each game that ends adds its final score to its slot's list
/// (a challenge game is no endless game of a slot and adds nothing). The record is read once, on first use,
/// repaired like every saved record when it cannot be read as stored, and written at the end of the frame that
/// changed it.
/// </summary>
public class ScoreHistoryBook : SingletonComponent<ScoreHistoryBook>
{
    ScoreHistory history;
    GameManager subscribed;

    KeyValueStore Store => scene.Store();

    public override void Start()
    {
        subscribed = GameManager.Instance;
        if (subscribed != null) subscribed.EndlessGameEnded += Record;
    }

    public override void OnDestroy()
    {
        if (subscribed != null) subscribed.EndlessGameEnded -= Record;
        subscribed = null;
        base.OnDestroy();
    }

    /// <summary>The history as it is now (read from the store on first use).</summary>
    public ScoreHistory History
    {
        get
        {
            if (history != null) return history;
            var repairs = new RecordRepairs();
            history = ScoreHistory.Read(Store.GetString(StoreKeys.SCORE_HISTORY, ""), repairs);
            if (repairs.Any)
                DamagedRecords.Replace(Store, scene.Log, StoreKeys.SCORE_HISTORY, "the score history", history.Write(), repairs);
            return history;
        }
    }

    public void Record(DataGameMode slot, int score)
    {
        History.Add(slot, score);
        Store.MarkDirty(StoreKeys.SCORE_HISTORY, () => history.Write());
    }
}
