using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>Opens the rate popup now and then (the tab bar asks on the fifth return home) until the game is rated.</summary>
public class RatePrompt : SingletonComponent<RatePrompt>
{
    int playCount;

    /// <summary>Returns home in this run of the application; 0 at every start.</summary>
    public static int PlayCount
    {
        get => Instance?.playCount ?? 0;
        set { var prompt = Instance; if (prompt != null) prompt.playCount = value; }
    }

    public static bool IsRated => Scene.Current != null && Scene.Current.Store().GetInt(StoreKeys.APP_RATED) != 0;

    public void ShowRateDelay()
    {
        if (IsRated) return;
        PopupManager.instance?.Show(PopupIds.Rate);
    }
}
