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

    public new int CurrentScene => screen;

    /// <summary>The cells of the page shown, first level first.</summary>
    public IReadOnlyList<LevelGridObject> Cells => cells.Where(c => c.gameObject.activeSelf).ToList();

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
        // A page's cells are made while the game starts, not when the grid is first opened.
        MakeCells(levelsOnScreen);
    }

    void MakeCells(int count)
    {
        while (cells.Count < count && levelGridTemplate != null && grid != null)
        {
            var go = Instantiator.Instantiate(levelGridTemplate.gameObject, grid);
            var made = go.GetComponent<LevelGridObject>();
            made.levelGridManager = this;
            cells.Add(made);
        }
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

    /// <summary>Lays out the cells of the page shown and its jigsaw.</summary>
    public void SwitchScreen()
    {
        int first = levelsOnScreen * screen + 1;
        int last = Math.Max(Math.Min(levelsOnScreen * screen + levelsOnScreen, num), 0);
        int count = Math.Max(0, last - first + 1);
        // The page's cells are made from the template once and given the page's levels each time: a page turn
        // costs no new objects.
        MakeCells(count);
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            bool used = i < count;
            cell.gameObject.SetActive(used);
            if (!used) continue;
            int n = first + i;
            cell.num = n;
            cell.gameObject.name = "Level" + n.ToString(CultureInfo.InvariantCulture);
            cell.Refresh();
            if (n <= lastLevel) cell.Unlock();
            else cell.Lock();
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
