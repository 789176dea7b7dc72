/*
 * Builds the score-driven gift feature: a progress bar on the game screen with tappable boxes
 * along it, hidden icon templates for the flight to the booster buttons, and the popup that offers
 * the gift. Build needs the root canvas, the game screen and the game manager, and gives the fill
 * image to the manager and the boxes and icons to a GiftBoxProcessPanel. BuildBox draws a box and
 * defines its animation states, while BuildPopup registers the popup. The Gifts table drives both
 * the flying icons and the popup pictures, so the two lists share one order.
 */
using PopUpFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// The gift bar beside the score (its fill, its box, the pointing hand), the icons that fly to the booster
/// buttons, and the gift popup "giftGet". Switches the flow controller's gift box on.
/// </summary>
public static class GiftBoxBuilder
{
    public const string BarName = "GiftBar";
    public const string BoxName = "GiftBox";
    public const string PopupName = "GiftGetPopup";
    /// <summary>
    /// Measured from the top centre, at the height of the score text. With its 270 wide root the
    /// bar spans x 220 to 490, inside the canvas half width of 540.
    /// </summary>
    public static readonly Vector2 BarPosition = new(355, -235);
    public const float BarWidth = 250f, BarHeight = 26f, BoxSize = 100f, HandSize = 120f;

    static readonly Color Ribbon = Vermillion;
    static readonly Color BoxColor = Orange;

    // The gifts: the hammer (booster 0) and the tray refresh (booster 4), drawn as on their buttons.
    static readonly (string icon, Color color, string name)[] Gifts =
    {
        (SpriteStyles.Hammer, Orange, "Hammer"),
        (SpriteStyles.Refresh, BluishGreen, "New tray"),
    };

    public static void Build(Scene scene, GameManager game)
    {
        var canvas = SecondChanceBuilder.RootCanvas(scene);
        var screen = ScreenFrameWork.ScreenManager.Instance?.GetScreenById(ScreenIds.Game);
        // Leaves before anything is created or switched on, so a scene without these parts simply
        // has no gift bar.
        if (canvas == null || screen == null || game == null) return;

        var bar = new GameObject(BarName, screen.transform).AddComponent<RectTransform>();
        bar.Place(Top, BarPosition, new Vector2(BarWidth + 20, 150));
        Picture(bar.transform, "Track", Styled(SpriteStyles.Button, Rim), Centre, new Vector2(0, -36), new Vector2(BarWidth, BarHeight)).raycastTarget = false;
        var fill = Picture(bar.transform, "Fill", Styled(SpriteStyles.Button, Accent), Centre, new Vector2(0, -36), new Vector2(BarWidth, BarHeight));
        fill.raycastTarget = false;
        // Drawn as a horizontal fill starting empty; the manager gets this image below and shows
        // progress through its fill amount, so the width stays fixed.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        game.giftboxProcessImge = fill;
        game.EnableGiftbox = true;

        var panel = bar.gameObject.AddComponent<GiftBoxProcessPanel>();
        var segments = game.SCORE_GIFT_BOX_PROGRESS_SEGMENTS;
        // At least 1, so the division below cannot be by zero.
        int max = Math.Max(1, game.MAX_SCORE_OF_GIFT_BOX);
        // One box per threshold between the first and the last.
        for (int i = 1; i + 1 < segments.Length; i++)
        {
            // Maps a score threshold onto the bar, whose centre is x 0. With a maximum of 100 and
            // a threshold of 40, x is -125 + 250 * 40 / 100 = -25. The product is a float before
            // the division, so no fraction is lost.
            float x = -BarWidth * 0.5f + BarWidth * segments[i] / max;
            // The first and last thresholds get no box, so four segments make two boxes, with
            // indices 0 and 1, and fewer than three make none.
            panel.giftBoxes.Add(BuildBox(bar.transform, new Vector2(x, 18), i - 1));
        }

        var templates = new GameObject("GiftIcons", bar.transform).AddComponent<RectTransform>();
        templates.Place(Centre, Vector2.Zero, Vector2.Zero);
        foreach (var (icon, color, _) in Gifts)
        {
            var t = BoosterPicture(templates.transform, "Fly_" + icon, icon, color, 190);
            // Kept inactive because these are templates for the flying icons, not part of the
            // visible bar.
            t.gameObject.SetActive(false);
            panel.boosterTemplates.Add(t);
        }
        // The flight uses the root canvas as its layer, since the icons leave the bar's own area
        // on their way to the booster buttons.
        panel.flightLayer = canvas.rectTransform;

        BuildPopup(canvas.transform);
    }

    static GiftBox BuildBox(Transform bar, Vector2 at, int index)
    {
        // The first box keeps the plain name GiftBox and later ones add their index, as in
        // GiftBox_1, so a lookup by BoxName finds the first.
        var root = new GameObject(BoxName + (index == 0 ? "" : "_" + index), bar).AddComponent<RectTransform>();
        root.Place(Centre, at, new Vector2(BoxSize, BoxSize));
        // A hit area a little larger than the art, so the small box is easy to tap.
        var hit = Picture(root.transform, "Hit", new Sprite { name = "hit", color = Color.clear }, Centre, Vector2.Zero, new Vector2(BoxSize + 40, BoxSize + 40));
        hit.color = Color.clear;
        var box = root.gameObject.AddComponent<GiftBox>();
        box.button = root.gameObject.AddComponent<Button>();
        // The button reacts through the invisible 140 unit square, not through the 100 unit art.
        box.button.targetGraphic = hit;

        // The art hangs on its own child, so the scaling and turning in the animation leave the
        // hit area and the hand where they are.
        var art = new GameObject("Art", root.transform).AddComponent<RectTransform>();
        art.Place(Centre, Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var group = art.gameObject.AddComponent<CanvasGroup>();
        // Lets taps pass through the drawing to the hit area behind it.
        group.blocksRaycasts = false;
        Part(art.transform, "Body", Styled(SpriteStyles.Button, BoxColor, corner: 0.12f), new Vector2(0, -14), new Vector2(78, 60));
        Part(art.transform, "RibbonDown", new Sprite { name = "ribbon", color = Ribbon }, new Vector2(0, -14), new Vector2(16, 60));
        // The lid is a separate transform with its ribbon and bow as children, so they lift and
        // turn as one.
        var lid = new GameObject("Lid", art.transform).AddComponent<RectTransform>();
        lid.Place(Centre, new Vector2(0, 22), new Vector2(92, 26));
        Part(lid.transform, "LidFace", Styled(SpriteStyles.Button, BoxColor, corner: 0.12f), Vector2.Zero, new Vector2(92, 26));
        Part(lid.transform, "RibbonAcross", new Sprite { name = "ribbon", color = Ribbon }, Vector2.Zero, new Vector2(16, 26));
        Part(lid.transform, "BowLeft", new Sprite { name = "bow", shape = SpriteShape.Circle, color = Ribbon }, new Vector2(-13, 20), new Vector2(24, 20));
        Part(lid.transform, "BowRight", new Sprite { name = "bow", shape = SpriteShape.Circle, color = Ribbon }, new Vector2(13, 20), new Vector2(24, 20));
        var spark = Part(art.transform, "Spark", Styled(SpriteStyles.Star, Accent), new Vector2(0, 30), new Vector2(70, 70));

        var animator = art.gameObject.AddComponent<Animator>();
        // Sets the full pose on each call, so no state inherits a leftover tilt, lid position or
        // flash from the one before. A new animated property belongs here, with a value passed by
        // each state.
        void Look(float alpha, float scale, float rotation, float lidLift, float lidTurn, float sparkAlpha)
        {
            group.alpha = alpha;
            art.transform.localScale = new Vector3(scale, scale, 1f);
            art.transform.localRotation = rotation;
            // The lid drifts sideways by 0.35 of its lift: a lift of 40 puts it at x 14, y 62,
            // while 0 rests it at y 22.
            lid.anchoredPosition = new Vector2(lidLift * 0.35f, 22 + lidLift);
            lid.transform.localRotation = lidTurn;
            spark.color = spark.color.WithAlpha(sparkAlpha);
        }
        // Locked: a faint closed box marks where the gift waits.
        animator.AddState(GiftBox.STATE_HIDE, 0.2f, false, (_, t) => Look(0.3f, 0.85f, 0f, 0f, 0f, 0f));
        animator.AddState(GiftBox.STATE_READY, 0.2f, false, (_, t) => Look(1f, 1f, 0f, 0f, 0f, 0f));
        // Unlocked and waiting: a wobble with a pause, over and over.
        animator.AddState(GiftBox.STATE_SHAKE, 1.1f, true, (_, t) =>
        {
            // Time t runs from 0 to 1 over the state. The first 45 percent holds two full swings
            // that fade out, and the rest is the pause. At t 0.05625 the sine is 1 and the fade
            // 0.875, so the turn is 12.25.
            float wobble = t < 0.45f ? MathF.Sin(t / 0.45f * MathF.PI * 4f) * (1f - t / 0.45f) * 14f : 0f;
            // One gentle swell in the same stretch, peaking at 1.08 at t 0.225. The Min holds the
            // sine at its end, so the scale stays at 1 through the pause.
            float swell = 1f + 0.08f * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.45f));
            Look(1f, swell, wobble, 0f, 0f, 0f);
        });
        // Breaking open: the lid flies off with a flash.
        animator.AddState(GiftBox.STATE_OPENING, 0.5f, false, (_, t) =>
            Look(1f, 1f + 0.25f * MathF.Sin(MathF.PI * t), 0f, 40f * t, -35f * t, MathF.Sin(MathF.PI * t))).Then(GiftBox.STATE_OPENED);
        // Lift 40 and turn -35 are where the opening state ends at t 1, so the lid does not jump
        // when that state hands over. Change both places together.
        animator.AddState(GiftBox.STATE_OPENED, 0.2f, false, (_, t) => Look(0.75f, 0.95f, 0f, 40f, -35f, 0f));
        box.animator = animator;

        // The hand points up at the box from below; its fingertip sits under the box.
        var hand = new GameObject("Hand", root.transform).AddComponent<RectTransform>();
        // Works out to x -1.2, y -87.2 for the present sizes; the picture's top edge is then at
        // -27.2, so it overlaps the lower part of the box.
        hand.Place(Centre, new Vector2(-0.06f * HandSize + 6, -BoxSize * 0.32f - 0.46f * HandSize), new Vector2(HandSize, HandSize));
        Part(hand.transform, "Picture", Styled(SpriteStyles.Hand, Skin), Vector2.Zero, new Vector2(HandSize, HandSize));
        var bob = hand.gameObject.AddComponent<Animator>();
        // Read once, after placing, so the bobbing is measured from a fixed point; adding to the
        // current position each frame would make the hand drift.
        var rest = hand.anchoredPosition;
        // A full sine wave of 12 units up and down, back at rest when the state loops, so there is
        // no jerk.
        bob.AddState("point", 0.9f, true, (_, t) => hand.anchoredPosition = rest + new Vector2(0, 12f * MathF.Sin(2f * MathF.PI * t)));
        bob.SetDefaultState("point");
        hand.gameObject.SetActive(false);
        box.handGo = hand.gameObject;
        return box;
    }

    static Image Part(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size)
    {
        var img = Picture(parent, name, sprite, Centre, at, size);
        // Decoration must not catch taps meant for a button beneath it.
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A booster as on its button: the round face with its icon.</summary>
    static RectTransform BoosterPicture(Transform parent, string name, string icon, Color color, float size)
    {
        var face = Picture(parent, name, Styled(SpriteStyles.Button, Rim), Centre, Vector2.Zero, new Vector2(size, size));
        face.raycastTarget = false;
        // The icon takes 55 percent of the face, so the same drawing works for the 190 unit flying
        // icon and the 270 unit popup picture.
        Part(face.transform, "Icon", Styled(icon, color), new Vector2(0, 4), new Vector2(size * 0.55f, size * 0.55f));
        return face.rectTransform;
    }

    static void BuildPopup(Transform canvas)
    {
        var popups = PopupManager.instance;
        // Without a popup manager the bar and its boxes still exist, but no gift popup is
        // registered.
        if (popups == null) return;
        var (popup, panel) = NewPopup<GiftBoxGetPopup>(canvas, PopupName, new Vector2(860, 1060));
        var p = panel.transform;
        Label(p, "Title", "A gift for you!", 86, Accent, bold: true).rectTransform.Place(Top, new Vector2(0, -120), new Vector2(780, 130));

        Picture(p, "Glow", Styled(SpriteStyles.Glow, Accent.WithAlpha(0.5f)), Top, new Vector2(0, -420), new Vector2(480, 480)).raycastTarget = false;
        for (int i = 0; i < Gifts.Length; i++)
        {
            var (icon, color, name) = Gifts[i];
            var picture = BoosterPicture(p, "Booster_" + icon, icon, color, 270);
            // The booster pictures share one spot over the glow and start hidden, so showing two
            // at once would stack them.
            picture.Place(Top, new Vector2(0, -420), new Vector2(270, 270));
            Label(picture.transform, "Name", name, 50, TextColor, bold: true).rectTransform.Place(Bottom, new Vector2(0, -60), new Vector2(500, 70));
            picture.gameObject.SetActive(false);
            // Added in Gifts order, the same as the panel's flying icons, so one index names the
            // same booster in both lists.
            popup.boosterGos.Add(picture.gameObject);
        }

        popup.getWithAdsButton = WideButton(p, "GetWithAdsButton", "Watch ad", SpriteStyles.Play, Accent, PanelColor, PanelColor,
            new Vector2(0, 250), new Vector2(620, 165), 58);
        // A child of the ad button, so the count moves and hides with it; raycasts are off so that
        // it does not block the press.
        var badge = Picture(popup.getWithAdsButton.transform, "Count", Styled(SpriteStyles.Button, Ribbon), Centre, new Vector2(250, 62), new Vector2(130, 72));
        badge.raycastTarget = false;
        popup.extraCountText = Label(badge.transform, "Text", "x4", 46, TextColor, bold: true);
        popup.extraCountText.rectTransform.Place(Centre, new Vector2(0, 3), new Vector2(130, 72));
        popup.getButton = WideButton(p, "GetButton", "Take 1 free", null, Rim, TextColor, TextColor,
            new Vector2(0, 90), new Vector2(520, 120), 48);
        popup.closeButton = IconButton(p, "CloseButton", SpriteStyles.Close, Rim, TextColor, TopRight, new Vector2(-70, -70), 96);
        // Registered under its id after its parts are wired, so a lookup through the popup manager
        // returns a complete popup.
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.GiftGet, popup = popup });
    }
}
