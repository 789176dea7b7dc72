using System.Globalization;

/// <summary>
/// One level of the grid. A won level shows its won face; a level not won shows its cover, which holds the
/// unlocked face (with the pointing hand for new players) or, when the level is still locked, the lock.
/// Only an unlocked cell opens its level.
/// </summary>
public class LevelGridObject : MonoHandler
{
    /// <summary>The animation the unlocked face plays as it is shown.</summary>
    public const string FADE_STATE = "btnFade";
    /// <summary>Opening this level or a later one from the grid retires the pointing hand.</summary>
    public const int HAND_RETIRES_AT = 3;

    public int num;
    public GameObject lockObj, passedMark;
    /// <summary>Shown while the level has not been won.</summary>
    public GameObject rootGo;
    /// <summary>Shown when the level is unlocked; a cell whose unlock icon is hidden cannot be opened.</summary>
    public GameObject unlockIcon;
    public GameObject handGo;
    public Text[] numberTexts = Array.Empty<Text>();
    /// <summary>Hidden: a won level shows its won face instead.</summary>
    public GameObject[] stars = Array.Empty<GameObject>();
    public LevelGridManager levelGridManager;
    public Button button;

    public override void Awake() => button?.onClick.AddListener(OpenLevel);

    public override void Start() => Refresh();

    /// <summary>The number on every face and the won face or the cover; the grid calls it as it makes the cell, so its first frame is right.</summary>
    public void Refresh()
    {
        string text = num.ToString(CultureInfo.InvariantCulture);
        foreach (var label in numberTexts)
            if (label != null) label.text = text;
        foreach (var star in stars) star?.SetActive(false);
        var progress = Ormond.Level.LevelGameManager.Instance?.Progress;
        rootGo?.SetActive(progress == null || progress.GetStars(num) <= 0);
    }

    public void Unlock()
    {
        if (unlockIcon != null)
        {
            unlockIcon.SetActive(true);
            var animator = unlockIcon.GetComponent<Animator>();
            if (animator != null && animator.HasState(FADE_STATE)) animator.Play(FADE_STATE);
        }
        handGo?.SetActive(scene.Store().GetInt(StoreKeys.LEVEL_GRID_TUTORIAL_SHOWN, 0) == 0);
    }

    public void Lock()
    {
        unlockIcon?.SetActive(false);
        handGo?.SetActive(false);
    }

    public bool IsUnlocked => unlockIcon != null && unlockIcon.activeSelf;

    /// <summary>The cell's button: opens its level when it is unlocked.</summary>
    public void OpenLevel()
    {
        if (!IsUnlocked) return;
        if (num >= HAND_RETIRES_AT) scene.Store().SetInt(StoreKeys.LEVEL_GRID_TUTORIAL_SHOWN, 1);
        handGo?.SetActive(false);
        levelGridManager?.OpenLevel(num);
    }
}
