using Blockwise.Tests.Screens;
using Ormond.Level;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Daily;

/// <summary>
/// The app opened onto the home screen on a manual clock (Wednesday 23 December 2026 unless told otherwise),
/// with the daily levels read from the test's fixtures (days 23 and 24: one gap to fill with the middle
/// piece, a gem in its row) unless the shipped ones are asked for. Everything is pressed through the pointer.
/// </summary>
sealed class DailyRig : IDisposable
{
    public static readonly ResourceLoader Fixtures = new(Path.Combine(AppContext.BaseDirectory, "Daily", "Fixtures"));

    public readonly AppRig App;

    public DailyRig(Action<KeyValueStore> seed = null, KeyValueStore store = null, DateTime? now = null, bool shipped = false)
    {
        App = new AppRig(seed, store: store);
        if (now is { } at) App.Clock.Now = at;
        App.RunToHome();
        if (!shipped) LevelManager.Instance.levelContent = Fixtures;
    }

    public HeadlessHost Host => App.Host;
    public KeyValueStore Store => App.Store;
    public ManualClock Clock => App.Clock;
    public GameManager Game => App.Game;
    public LevelManager Levels => LevelManager.Instance;
    public DailyChallengeManager Daily => DailyChallengeManager.Instance;
    public DailyScreen Screen => (DailyScreen)App.Screens.GetScreenById(ScreenIds.Daily);
    public DailyChallengePanel Panel => Screen.dailyPanel;
    public DatePicker Picker => Panel.datePicker;
    public DailyProgress Track => Panel.dailyProgress;
    public DailyPopup Popup => (DailyPopup)App.Popups.GetPopupById(PopupIds.Daily);
    public DailyButton HomeButton => App.Scene.FindObjectOfType<DailyButton>(true);
    public LevelWinPopup WinPopup => (LevelWinPopup)App.Popups.GetPopupById(PopupIds.LevelWin);
    public DateTime Today => Clock.Now.Date;

    /// <summary>The daily tab through the tab bar, once its panel and calendar are up.</summary>
    public DailyChallengePanel OpenTab()
    {
        App.Press(App.Tab(Tabbar.DAILY_TAB), 0.5f);
        Assert.Equal(ScreenIds.Daily, App.Current);
        Assert.True(Picker.m_dayTogglesGenerated);
        return Panel;
    }

    /// <summary>The calendar's cell of a day of the month shown.</summary>
    public DayToggle Cell(int day) =>
        Picker.DayToggles.Single(t => t.dateTime is { } d && d.Day == day && DateTimeHelpers.IsSameYearMonth(d, Picker.DisplayDate));

    public static string Label(DayToggle cell) => cell.GetComponentInChildren<Text>(true).text;

    public static bool StarShown(DayToggle cell) => cell.transform.Find(DayToggle.StarName).gameObject.activeSelf;

    public static bool MarkerShown(DayToggle cell) => cell.GetTodayMarker().gameObject.activeSelf;

    /// <summary>Presses a panel's play button and waits until today's level is in play.</summary>
    public void PlayFrom(DailyChallengePanel panel)
    {
        App.Press(panel.playButton.GetComponent<Button>(), 0.5f);
        Assert.Equal(ScreenIds.Game, App.Current);
        Assert.True(Game.IsDailyLevel);
    }

    /// <summary>Drags the piece of a tray slot through the pointer so that its first block lands on a cell; true when placed.</summary>
    public bool Place(int slot, int row, int column) => Core.FingerPlay.Place(Host, slot, row, column, 0.3f);

    /// <summary>Fills the fixture's gap with the single block and waits for the win popup.</summary>
    public void WinFixture()
    {
        Assert.True(Place(1, 0, 7));
        Assert.True(Host.RunUntil(() => WinPopup.isShowing, 5f), "the win popup did not open");
        Host.RunFor(0.3f);
    }

    public bool CellShown(int row, int column)
    {
        var board = App.Play.GetCurrentBoard;
        return board.allBlocksInBoard[row * board.width + column].IsBlockShown;
    }

    public bool PieceInSlot(int slot) => PieceManager.Instance.piecesInGame[slot] is { } piece && piece.gameObject.activeSelf;

    public void Dispose() => App.Dispose();
}
