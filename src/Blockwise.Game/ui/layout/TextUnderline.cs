/// <summary>Draws a line of underscores (or dashes) under a text, and can make the text a link.</summary>
public class TextUnderline : MonoHandler
{
    public enum UnderLineType { Bottom = 0, Center = 1 }

    public Text linkText;
    public UnderLineType underLineType;
    public bool autoLink = true;
    public string underLineText = "_";

    /// <summary>The copy that carries the line, once made.</summary>
    public Text Underline { get; private set; }

    public override void Awake() => underLineText = Glyph;

    public override void Start()
    {
        // Builders set the type after the component is added: take the glyph again before the first frame.
        underLineText = Glyph;
        if (autoLink) CreateLink(linkText, null);
    }

    string Glyph => underLineType == UnderLineType.Bottom ? "_" : "-";

    public void CreateLink(Text text, Action onClick)
    {
        if (text == null) return;
        // Copied loose and then put under the text: a copy made inside its own template would copy itself.
        var copyObject = Instantiator.Instantiate(text.gameObject);
        copyObject.transform.SetParent(text.transform, false);
        copyObject.name = "Underline";
        copyObject.transform.localScale = Vector3.One;
        copyObject.transform.localPosition = Vector3.Zero;
        var rt = copyObject.GetOrAddComponent<RectTransform>();
        rt.pivot = text.rectTransform.pivot;
        rt.Stretch();
        // The copy must not underline itself again once it starts.
        var own = copyObject.GetComponent<TextUnderline>();
        if (own != null) own.autoLink = false;
        foreach (var child in copyObject.transform.Children.ToList()) GameObject.Destroy(child.gameObject);

        var line = copyObject.GetComponent<Text>();
        line.raycastTarget = false;
        line.text = underLineText;
        float w1 = line.PreferredSize.X;
        float w = text.PreferredSize.X;
        int n = w1 <= 0f ? 1 : (int)Math.Round(w / w1, MidpointRounding.ToEven);
        if (n > 1) line.text = string.Concat(Enumerable.Repeat(underLineText, n));
        Underline = line;

        if (onClick != null)
        {
            text.raycastTarget = true;
            var button = text.gameObject.GetOrAddComponent<Button>();
            button.targetGraphic = text;
            button.onClick.AddListener(() => onClick());
        }
    }
}
