using System.Globalization;
using Jigsaw;
using Ormond.Level;

/// <summary>
/// The adventure levels as a grid, one page of <see cref="levelsOnScreen"/> levels at a time, built on the
/// level progress store's level container. Each page carries one jigsaw, playable once every level of the page
/// is won; the grid opens on the first page whose jigsaw is not finished yet.
/// </summary>
public class LevelGridManager : MonoHandler
{
    public const string PAGE_FORMAT = "Page {0} of {1}";
    public const string LOCKED_CAPTION = "Win every level of this page to unlock its puzzle";
    public const string WON_FORMAT = "{0} of {1} won";
    public const string OPEN_CAPTION = "Puzzle unlocked!";
    public const string FINISHED_FORMAT = "Puzzle solved \u00b7 best {0}";

    /// <summary>[0] the previous page, [1] the next page.</summary>
    public GameObject[] arrows = Array.Empty<GameObject>();
    public LevelGridObject levelGridTemplate;
    /// <summary>Where the cells of the page go.</summary>
    public Transform grid;
    public int screen;
    public int num;
    public int lastLevel;
    public int levelsOnScreen = 9;
    public JigsawLevelSelect jigsawLevelSelect;
    public JigsawLevelHandler selectHandler;
    /// <summary>Opens the page's jigsaw; shown when every level of the page is won.</summary>
    public GameObject jigsawBtn;
    public Image jigsawImage;
    public Text pageText, jigsawCaption;
    /// <summary>How many levels of the page are won, under the caption while the jigsaw is locked.</summary>
    public Text wonText;

    readonly List<LevelGridObject> cells = new();
    GameManager subscribed;

    public int CurrentScene => screen;

    /// <summary>The cells of the page shown, first level first.</summary>
    public IReadOnlyList<LevelGridObject> Cells => cells;

    int Pages => Math.Max(1, (num + levelsOnScreen - 1) / levelsOnScreen);
    int LastPage => Math.Max(0, (num - 1) / levelsOnScreen);

    public override void Awake()
    {
        num = LevelGameManager.TOTAL_LEVELS;
        levelsOnScreen = Math.Max(1, levelsOnScreen);
    }

    public override void Start()
    {
        subscribed = GameManager.Instance;
        if (subscribed != null) subscribed.ReturnHome += RefreshScreen;
        var button = jigsawBtn?.GetComponent<Button>();
        button?.onClick.AddListener(OpenJigsaw);
    }

    public override void OnDestroy()
    {
        if (subscribed != null) subscribed.ReturnHome -= RefreshScreen;
        subscribed = null;
    }

    static LevelProgressStore Progress => LevelGameManager.Instance?.Progress;

    /// <summary>The page of the first level not won, or the first page whose jigsaw is not finished before it.</summary>
    public void RefreshScreen()
    {
        lastLevel = Progress?.LastLevelReached() ?? 1;
        screen = Math.Clamp((lastLevel - 1) / levelsOnScreen, 0, LastPage);
        int total = LevelGameManager.Instance?.totalLevels ?? LevelGameManager.TOTAL_LEVELS;
        for (int i = 0; i <= (total - 1) / levelsOnScreen && i <= LastPage; i++)
        {
            if (jigsawLevelSelect != null && jigsawLevelSelect.IsFinished(i)) continue;
            screen = i;
            break;
        }
        SwitchScreen();
    }

    /// <summary>Builds the cells of the page shown and its jigsaw.</summary>
    public void SwitchScreen()
    {
        foreach (var cell in cells)
        {
            if (cell == null || cell.IsDestroyed) continue;
            // Off at once, so the layout no longer counts it while it waits for the end of the frame.
            cell.gameObject.SetActive(false);
            GameObject.Destroy(cell.gameObject);
        }
        cells.Clear();
        int first = levelsOnScreen * screen + 1;
        int last = Math.Max(Math.Min(levelsOnScreen * screen + levelsOnScreen, num), 0);
        if (levelGridTemplate != null && grid != null)
        {
            for (int n = first; n <= last; n++)
            {
                var go = Instantiator.Instantiate(levelGridTemplate.gameObject, grid);
                go.name = "Level" + n.ToString(CultureInfo.InvariantCulture);
                go.SetActive(true);
                var cell = go.GetComponent<LevelGridObject>();
                cell.num = n;
                cell.levelGridManager = this;
                cell.Refresh();
                if (n <= lastLevel) cell.Unlock();
                else cell.Lock();
                cells.Add(cell);
            }
        }
        bool pageWon = PageWon;
        jigsawLevelSelect?.SetLevelButton(screen, locked: !pageWon);
        var config = (selectHandler ??= JigsawLevelHandler.Instance)?.GetConfiguration(screen + 1);
        if (jigsawImage != null && config != null) jigsawImage.sprite = JigsawArtKey.PictureSprite(config.picture);
        jigsawBtn?.SetActive(pageWon);
        if (pageText != null) pageText.text = string.Format(CultureInfo.InvariantCulture, PAGE_FORMAT, screen + 1, Pages);
        if (jigsawCaption != null) jigsawCaption.text = Caption(pageWon);
        if (wonText != null)
        {
            wonText.gameObject.SetActive(!pageWon);
            int won = Math.Clamp(lastLevel - first, 0, last - first + 1);
            wonText.text = string.Format(CultureInfo.InvariantCulture, WON_FORMAT, won, last - first + 1);
        }
        UpdateArrows();
    }

    /// <summary>Every level of the page shown has been won.</summary>
    public bool PageWon => screen < (lastLevel - 1) / levelsOnScreen;

    string Caption(bool pageWon)
    {
        if (!pageWon) return LOCKED_CAPTION;
        float best = jigsawLevelSelect?.BestScore(screen) ?? 0f;
        return best > 0f ? string.Format(CultureInfo.InvariantCulture, FINISHED_FORMAT, best.ToString("N0", CultureInfo.InvariantCulture)) : OPEN_CAPTION;
    }

    public void Next()
    {
        screen = Math.Clamp(screen + 1, 0, LastPage);
        SwitchScreen();
    }

    public void Prev()
    {
        screen = Math.Clamp(screen - 1, 0, LastPage);
        SwitchScreen();
    }

    public override void Update() => UpdateArrows();

    void UpdateArrows()
    {
        if (arrows.Length > 0) arrows[0]?.SetActive(screen != 0);
        if (arrows.Length > 1) arrows[1]?.SetActive(screen < num / levelsOnScreen - 1);
    }

    /// <summary>Plays a level from the grid: the level map's level-selected notification answers it.</summary>
    public void OpenLevel(int number)
    {
        AnalyticsLog.Instance?.GridOpenLevel();
        Progress?.SelectLevel(number);
    }

    /// <summary>The page's jigsaw button: the jigsaw's level button starts it, when the page has unlocked it.</summary>
    public void OpenJigsaw() => jigsawLevelSelect?.levelButton?.Press();
}
