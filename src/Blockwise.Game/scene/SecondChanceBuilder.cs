/*
 * Builds the second-chance popup under the scene's root canvas, fills in the fields of its
 * SecondChancePopup and registers it with the PopupManager. The canvas and the manager must
 * therefore exist before Build is called. The countdown ring is three stacked discs, of which only
 * the middle one has a variable fill.
 */
using PopUpFrameWork;
using static UIBuild;
using static Palette;

/// <summary>The second-chance popup: a counting ring, "continue" through a rewarded ad, and "no thanks".</summary>
public static class SecondChanceBuilder
{
    public const string PopupName = "SecondChancePopup";
    public const float RingSize = 330f;

    public static SecondChancePopup Build(Scene scene)
    {
        var canvas = RootCanvas(scene);
        var popups = PopupManager.instance;
        // Checked before anything is created, so a scene without a root canvas or a manager gets
        // null and no half-built popup.
        if (canvas == null || popups == null) return null;

        var (popup, panel) = NewPopup<SecondChancePopup>(canvas.transform, PopupName, new Vector2(860, 1080));
        // The back key declines, like the button.
        popup.canAndroidBackClosePopup = true;
        popup.popupSecondChance = panel.gameObject;
        var p = panel.transform;

        Label(p, "Title", "Continue?", 92, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -125), new Vector2(760, 130));
        Label(p, "Body", "Watch a short ad and play on\nwith a fresh tray.", 44, SecondaryText)
            .rectTransform.Place(Top, new Vector2(0, -255), new Vector2(760, 130));

        // The ring's centre: its top edge is 345 units below the panel's top, so the centre is at
        // -345 - 165 = -510.
        var ringAt = new Vector2(0, -345 - RingSize * 0.5f);
        Picture(p, "RingBack", Disc(Rim), Top, ringAt, new Vector2(RingSize, RingSize)).raycastTarget = false;
        var ring = Picture(p, "Ring", Disc(Accent), Top, ringAt, new Vector2(RingSize, RingSize));
        ring.raycastTarget = false;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillClockwise = false;
        ring.fillAmount = 1f;
        popup.fillSecondChance = ring;
        // Drawn over the filled disc in the panel's own colour, which turns the disc into a band
        // (330 - 56) / 2 = 28 units wide. It has to be created after the ring and before the
        // seconds.
        Picture(p, "RingHole", Disc(PanelColor), Top, ringAt, new Vector2(RingSize - 56, RingSize - 56)).raycastTarget = false;
        popup.durationText = Label(p, "Seconds", "5", 150, TextColor, bold: true);
        popup.durationText.rectTransform.Place(Top, ringAt + new Vector2(0, 6), new Vector2(RingSize - 70, RingSize - 70));

        popup.yesButton = WideButton(p, "ContinueButton", "Continue", SpriteStyles.Play, Accent, PanelColor, PanelColor,
            new Vector2(0, 225), new Vector2(600, 165), 64);
        var no = Label(p, "NoThanksButton", "No thanks", 50, SecondaryText);
        no.rectTransform.Place(Bottom, new Vector2(0, 90), new Vector2(420, 100));
        // The text itself is the button's clickable surface, so it has to accept pointer hits.
        no.raycastTarget = true;
        popup.noButton = no.gameObject.AddComponent<Button>();
        popup.noButton.targetGraphic = no;

        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.SecondChance, popup = popup });
        return popup;
    }

    static Sprite Disc(Color color) => new() { name = "disc", shape = SpriteShape.Circle, color = color };

    internal static Canvas RootCanvas(Scene scene)
    {
        // A root canvas named "Canvas" wins wherever it comes in the index; otherwise the first
        // root found is used, and null is returned if there is none. Nested canvases are skipped.
        Canvas any = null;
        foreach (var c in scene.Index<Canvas>())
        {
            if (!c.IsRoot) continue;
            if (c.gameObject.name == "Canvas") return c;
            any ??= c;
        }
        return any;
    }
}
