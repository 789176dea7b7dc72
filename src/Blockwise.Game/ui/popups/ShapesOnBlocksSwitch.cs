/// <summary>
/// The "Shapes on blocks" switch of the settings: a press turns the block symbols on or off for good (the choice is
/// kept in the store) and the board, the tray and the bursts show the change at once.
/// </summary>
public class ShapesOnBlocksSwitch : MonoHandler
{
    public Button button;
    public Image track;
    public Sprite on, off;
    public float knobTravel = 40f;

    public override void Awake() => button?.onClick.AddListener(Toggle);

    public override void OnEnable() => Show();

    public void Toggle()
    {
        var sprites = SpriteManager.Instance;
        if (sprites == null) return;
        sprites.ShapesOnBlocks = !sprites.ShapesOnBlocks;
        Show();
    }

    void Show()
    {
        bool shown = SpriteManager.Instance?.ShapesOnBlocks ?? false;
        if (track == null) return;
        track.sprite = shown ? on : off;
        var knob = track.transform.Find("Knob")?.GetComponent<RectTransform>();
        if (knob != null) knob.anchoredPosition = new Vector2(shown ? knobTravel : -knobTravel, knob.anchoredPosition.Y);
    }
}
