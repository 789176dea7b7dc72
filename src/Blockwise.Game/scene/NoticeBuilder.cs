using static UIBuild;
using static Palette;

/// <summary>
/// The slim banner that says progress cannot be saved: its own canvas above the screens and popups
/// and below the launch page, at the top of the safe area, in the panel look with a danger rim.
/// </summary>
public static class NoticeBuilder
{
    public const string NotSavedNoticeName = "NotSavedNotice";

    const float Width = 1000f, Height = 172f, Margin = 24f;

    public static NotSavedNotice Build()
    {
        var canvas = AppShellBuilder.OverlayCanvas("NoticeCanvas", 60);
        var root = new GameObject(NotSavedNoticeName, canvas).AddComponent<RectTransform>();
        root.Stretch();
        root.gameObject.AddComponent<SafeAreaAdjuster>().KeepAuthoredOffsets();
        var group = root.gameObject.AddComponent<CanvasGroup>();

        var banner = Picture(root.transform, "Banner", Styled(SpriteStyles.Panel, PanelColor, Danger, 0.2f), Top, new Vector2(0, -Margin), new Vector2(Width, Height));
        banner.rectTransform.pivot = new Vector2(0.5f, 1f);
        var button = banner.gameObject.AddComponent<Button>();
        button.targetGraphic = banner;
        var b = banner.transform;

        // A round warning mark, drawn from a circle and a bold "!".
        var mark = Picture(b, "Mark", new Sprite { name = "notice-mark", shape = SpriteShape.Circle, color = Danger }, new Vector2(0f, 0.5f), new Vector2(84, 0), new Vector2(84, 84));
        mark.raycastTarget = false;
        Label(mark.transform, "Bang", "!", 60, TextColor, bold: true).rectTransform.Place(Centre, new Vector2(0, 2), new Vector2(84, 84));

        var title = Label(b, "Title", NotSavedNotice.TITLE, 40, TextColor, bold: true, align: TextAnchor.MiddleLeft);
        title.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150, 28), new Vector2(Width - 240, 60), new Vector2(0f, 0.5f));
        title.wrap = false;
        title.bestFit = true;
        title.minFontSize = 28;
        var folder = Label(b, "Folder", "", 32, SecondaryText, align: TextAnchor.MiddleLeft);
        folder.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150, -30), new Vector2(Width - 240, 50), new Vector2(0f, 0.5f));
        folder.wrap = false;
        folder.bestFit = true;
        folder.minFontSize = 22;
        Picture(b, "Close", Styled(SpriteStyles.Close, SecondaryText), new Vector2(1f, 0.5f), new Vector2(-56, 0), new Vector2(40, 40)).raycastTarget = false;

        var notice = root.gameObject.AddComponent<NotSavedNotice>();
        notice.banner = banner.rectTransform;
        notice.group = group;
        notice.title = title;
        notice.folder = folder;
        notice.dismissButton = button;
        return notice;
    }
}
