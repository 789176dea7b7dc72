/*
 * Builds the daily challenge's objects through three separate entry points: Build for the manager
 * and the popup, BuildScreen for the daily tab, and AddDailyButton for a button on the home
 * screen. The tab and the popup each get their own DailyChallengePanel, made from the shared
 * BuildTrack and BuildPlay; the calendar goes only into the tab's. Both panels are templates under
 * an inactive holder, passed on through dailyChallengeTemplate. Dates, counts and the countdown
 * are left blank here for the components to fill. Build needs PopupManager.instance with the
 * game-over popup already registered.
 */
using PopUpFrameWork;
using ScreenFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// The daily challenge in the scene: its manager, the daily tab with its panel template (today's date, the
/// month calendar, the milestone track, play or done), the daily popup of the home screen's button with a
/// smaller panel (no calendar), and that button's badge.
/// </summary>
public static class DailyBuilder
{
    // Object names the tests and tools look for.
    public const string ManagerName = "DailyChallengeManager";
    /// <summary>
    /// Both the tab's template and the popup's root carry this name, so a search by name has to
    /// start from the right screen or popup.
    /// </summary>
    public const string PanelName = "DailyPanel";
    public const string PopupName = "DailyPopup";
    public const string BadgeName = "Badge";
    public const string CalendarName = "Calendar";
    public const string TrackName = "Track";
    public const string PlayButtonName = "PlayButton";
    public const string CompletePanelName = "CompletePanel";

    // The calendar's cells and the track's milestones.
    static readonly Vector2 CellSize = new(126, 96), CellSpacing = new(8, 6);
    /// <summary>
    /// The gap is measured from centre to centre, so a bar between two milestones gets 250 - 84 =
    /// 166, less 8 of clearance at each end.
    /// </summary>
    const float MilestoneGap = 250f, MilestoneSize = 84f, BarHeight = 22f;

    public static void Build(Scene scene)
    {
        new GameObject(ManagerName).AddComponent<DailyChallengeManager>();
        var popups = PopupManager.instance;
        // The popup is made a sibling of the game-over popup, which is how the right canvas is
        // found without being passed in.
        var canvas = popups.GetPopupById(PopupIds.GameOver).transform.parent;
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.Daily, popup = BuildPopup(canvas) });
    }

    /// <summary>Templates are built under a holder that never wakes, so only their copies run.</summary>
    static Transform TemplateHolder(Transform parent)
    {
        var holder = new GameObject("Templates", parent);
        holder.AddComponent<RectTransform>().Stretch();
        // Switched off before it is returned, so whatever a caller builds beneath it is inactive
        // from its first component on.
        holder.SetActive(false);
        return holder.transform;
    }

    static RectTransform PanelRoot(Transform parent)
    {
        var root = new GameObject(PanelName, parent).AddComponent<RectTransform>();
        // The root has no size of its own: a copy fills whatever parent it is given, and its
        // contents are placed from that parent's edges.
        root.Stretch();
        return root;
    }

    // ---- the daily tab ----

    public static DailyScreen BuildScreen(Transform canvas, string name)
    {
        var screen = AppShellBuilder.NewHomeScreen<DailyScreen>(canvas, name, ScreenIds.Daily, out var content);
        // Copies of the panel belong under the content area, while the template's holder hangs on
        // the screen itself and so stays out of the way of anything that goes through dailyRoot.
        screen.dailyRoot = content.GetComponent<RectTransform>();
        screen.dailyChallengeTemplate = BuildScreenPanel(TemplateHolder(screen.transform));
        return screen;
    }

    static DailyChallengePanel BuildScreenPanel(Transform holder)
    {
        var root = PanelRoot(holder);
        var panel = root.gameObject.AddComponent<DailyChallengePanel>();
        var t = root.transform;
        var title = Label(t, "Title", "Daily challenge", 104, TextColor, bold: true);
        title.rectTransform.Place(Top, new Vector2(0, -105), new Vector2(900, 140));
        title.outlineColor = PanelColor;
        title.outlineWidth = 0.05f;
        panel.dateText = Label(t, "Date", "", 46, Accent, bold: true);
        panel.dateText.rectTransform.Place(Top, new Vector2(0, -195), new Vector2(900, 64));

        panel.datePicker = BuildCalendar(t, new Vector2(0, -250));
        // Measured from the bottom edge, the track covers 225 to 445. The play button below it
        // reaches 195 and the done card 205, so the track must not go lower than this without
        // moving them.
        BuildTrack(panel, t, Bottom, new Vector2(0, 335), 960);
        BuildPlay(panel, t, new Vector2(0, 110));
        return panel;
    }

    // ---- the calendar ----

    static DatePicker BuildCalendar(Transform parent, Vector2 top)
    {
        // Seven columns give 7 x 126 + 6 x 8 = 930. Seven rows, enough for the day names and six
        // weeks, give 7 x 96 + 6 x 6 = 708.
        var grid = new Vector2(7 * CellSize.X + 6 * CellSpacing.X, 7 * CellSize.Y + 6 * CellSpacing.Y);
        // The extra 290 is the 165 above the grid for the month, year and arrows, plus 125 below
        // it for the selected day, so the card is 998 high.
        var card = Picture(parent, CalendarName, Styled(SpriteStyles.Panel, PanelColor, Rim, 0.06f), Top, top, new Vector2(980, grid.Y + 290));
        // With the pivot on the upper edge, the position passed in is the card's top and not its
        // centre, and a change of cell size makes the card grow downwards only.
        card.rectTransform.pivot = new Vector2(0.5f, 1f);
        card.raycastTarget = false;
        var c = card.transform;
        var picker = card.gameObject.AddComponent<DatePicker>();
        picker.startDayOfWeek = DayOfWeek.Monday;

        picker.CurrentMonth = Label(c, "Month", "", 62, TextColor, bold: true);
        picker.CurrentMonth.rectTransform.Place(Top, new Vector2(0, -64), new Vector2(520, 80));
        picker.CurrentYear = Label(c, "Year", "", 38, SecondaryText);
        picker.CurrentYear.rectTransform.Place(Top, new Vector2(0, -118), new Vector2(300, 50));
        picker.yearDecButton = Chevron(c, "YearBack", 2, back: true, new Vector2(-405, -85), 88);
        picker.monthDecButton = Chevron(c, "MonthBack", 1, back: true, new Vector2(-300, -85), 100);
        // The month-forward button shows only away from the current month; its place stays marked meanwhile.
        Picture(c, "MonthForwardSlot", new Sprite { name = "slot", shape = SpriteShape.Circle, color = CellColor.WithAlpha(0.45f) }, Top, new Vector2(300, -85), new Vector2(100, 100)).raycastTarget = false;
        // Same place and size as the slot and created after it, so the button covers the slot
        // whenever it is shown.
        picker.monthIncButton = Chevron(c, "MonthForward", 1, back: false, new Vector2(300, -85), 100);
        picker.yearIncButton = Chevron(c, "YearForward", 2, back: false, new Vector2(405, -85), 88);
        picker.monthDecGo = picker.monthDecButton.gameObject;
        picker.monthIncGo = picker.monthIncButton.gameObject;

        var days = new GameObject("Days", c).AddComponent<RectTransform>();
        // Hung from its upper edge 165 below the card's top; the footer's position below is worked
        // out from the same 165, so change both together.
        days.Place(Top, new Vector2(0, -165), grid, new Vector2(0.5f, 1f));
        var layout = days.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = CellSpacing;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // The grid's width above is computed for 7 columns and has to agree with this constant, or
        // the cells no longer fill the area exactly.
        layout.constraintCount = DatePicker.WEEK;
        layout.childAlignment = TextAnchor.UpperCenter;
        picker.DayContainer = days;
        picker.dayGroup = days.gameObject.AddComponent<ToggleGroup>();
        // Lets the group have no day selected; otherwise a toggle group refuses to turn off its
        // last active toggle.
        picker.dayGroup.allowSwitchOff = true;

        // The footer's centre lies 62 below the grid: -165 - 708 - 62 = -935. The card ends at
        // -998, so the row sits in the middle of the strip under the grid.
        float footer = -165 - grid.Y - 62;
        Label(c, "SelectedCaption", "Selected day", 36, SecondaryText, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(Top, new Vector2(-245, footer), new Vector2(400, 60));
        // This box starts at x -160, over the right end of the caption's box, which runs to -45.
        // Both texts are aligned left, so a longer caption would run into the date.
        picker.SelectedDateText = Label(c, "SelectedDate", "", 40, TextColor, bold: true, align: TextAnchor.MiddleLeft);
        picker.SelectedDateText.rectTransform.Place(Top, new Vector2(-10, footer), new Vector2(300, 60));
        picker.todayButton = WideButton(c, "TodayButton", "Today", null, Rim, TextColor, TextColor, Vector2.Zero, new Vector2(210, 80), 38, Top);
        // Sets the final position; the zero passed to WideButton is only a placeholder. At 210
        // wide the button ends at 455, inside the card's half width of 490.
        picker.todayButton.GetComponent<RectTransform>().anchoredPosition = new Vector2(350, footer);

        // The templates hang on the card and not under Days, so the grid's children are only the
        // cells that are put there.
        var templates = TemplateHolder(c);
        picker.DayNameLabelTemplate = Label(templates, "DayName", "", 34, SecondaryText, bold: true);
        picker.DayNameLabelTemplate.rectTransform.Place(Centre, Vector2.Zero, CellSize);
        picker.DayToggleTemplate = DayCell(templates);
        return picker;
    }

    /// <summary>A round button with one or two triangles pointing forward or back.</summary>
    static Button Chevron(Transform parent, string name, int count, bool back, Vector2 position, float size)
    {
        var img = Picture(parent, name, Styled(SpriteStyles.Button, CellColor), Top, position, new Vector2(size, size));
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Feedback(button);
        // Two triangles are drawn smaller to fit the same disc. For size 88 the icon is 35.2 and
        // the step about 14.8, less than half the icon, so the pair overlaps.
        float icon = size * (count == 1 ? 0.5f : 0.4f), step = icon * 0.42f;
        for (int i = 0; i < count; i++)
        {
            // Centres the row on the button: one triangle gets x 0, two get half a step to either
            // side, about -7.4 and 7.4 at size 88.
            float x = (i - (count - 1) / 2f) * step;
            // For back the offset is mirrored too, so the last triangle drawn is the foremost in
            // either direction and the overlap looks the same.
            var tri = Picture(img.transform, "Icon" + i, Styled(SpriteStyles.Play, TextColor), Centre, new Vector2(back ? -x : x, 2), new Vector2(icon, icon));
            tri.raycastTarget = false;
            // The play shape points forward, so a negative x scale turns it to point back without
            // needing another sprite.
            if (back) tri.transform.localScale = new Vector3(-1, 1, 1);
        }
        return button;
    }

    /// <summary>
    /// A day: its face, the gold ring of today, the selection, its number and a star for a won day. Days of
    /// other months are dimmed (they cannot be pressed).
    /// </summary>
    static DayToggle DayCell(Transform parent)
    {
        // The children are drawn in the order they are added: ring, selection, number, star.
        // Changing the order changes what covers what.
        var face = Picture(parent, "DayToggle", new Sprite { name = "dayface", shape = SpriteShape.RoundedRect, color = CellColor, cornerRadius = 0.22f }, Centre, Vector2.Zero, CellSize);
        var cell = face.gameObject.AddComponent<DayToggle>();
        cell.targetGraphic = face;
        // Dims the cell when its toggle is not interactable, so other months' days need no
        // separate face.
        face.gameObject.AddComponent<InteractableDim>().disabledAlpha = 0.3f;
        face.gameObject.AddComponent<SoundButton>();
        var f = face.transform;
        // The fill is clear and only the outline is coloured, so the face shows through. The
        // child's name comes from DayToggle, as the star's does; keep using those constants.
        var ring = Picture(f, DayToggle.TodayMarkerName, new Sprite { name = "todayring", shape = SpriteShape.RoundedRect, color = Color.clear, secondaryColor = Accent, cornerRadius = 0.22f, outline = 0.075f },
            Centre, Vector2.Zero, CellSize);
        ring.rectTransform.Stretch();
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        var selected = Picture(f, "Selected", new Sprite { name = "dayselected", shape = SpriteShape.RoundedRect, color = Indigo, secondaryColor = SecondaryText.WithAlpha(0.55f), cornerRadius = 0.2f, outline = 0.05f }, Centre, Vector2.Zero, Vector2.Zero);
        // Replaces the zero size above. The margin of 10 makes it 106 x 76 in a cell of 126 x 96,
        // so today's ring stays visible around a selected day.
        selected.rectTransform.Stretch(10, 10, 10, 10);
        selected.raycastTarget = false;
        // A toggle shows its graphic only while it is on, which is why the selection is not
        // switched off here as the ring and the star are.
        cell.graphic = selected;
        Label(f, "Number", "", 44, TextColor, bold: true).rectTransform.Place(Centre, new Vector2(0, 2), CellSize);
        // Added last and centred on the number, so on a won day the star lies over it.
        var star = Picture(f, DayToggle.StarName, Styled(SpriteStyles.Star, Accent), Centre, new Vector2(0, 2), new Vector2(66, 66));
        star.raycastTarget = false;
        star.gameObject.SetActive(false);
        return cell;
    }

    // ---- the milestone track, or its hint before the month's first win ----

    static void BuildTrack(DailyChallengePanel panel, Transform parent, Vector2 anchor, Vector2 centre, float width)
    {
        var card = Picture(parent, TrackName, Styled(SpriteStyles.Panel, CellColor, Rim, 0.12f), anchor, centre, new Vector2(width, 220));
        card.raycastTarget = false;
        // The track's card and the hint at the end of this method share anchor, centre and size,
        // so the panel has to show one or the other.
        panel.starSegmentRoot = card.gameObject;
        var c = card.transform;
        panel.wonText = Label(c, "Won", "", 40, TextColor, bold: true);
        panel.wonText.rectTransform.Place(Top, new Vector2(0, -46), new Vector2(width - 80, 60));

        // The component is added before anything is drawn because its segmentIndexs decides how
        // many milestones there are and what number each one shows.
        var progress = card.gameObject.AddComponent<DailyProgress>();
        int n = progress.segmentIndexs.Length;
        const float y = -145;
        // Spreads the centres evenly about the card's middle. Four milestones would lie at -375,
        // -125, 125 and 375, their discs reaching 417, just inside the popup card's half width of
        // 430; five would reach 542 and stick out of both cards.
        float X(int k) => (k - (n - 1) / 2f) * MilestoneGap;
        // There is one bar fewer than milestones, so segmentIndexs needs at least one entry: an
        // empty one would ask for an array of length -1 and throw.
        progress.starSegmentProgresses = new Image[n - 1];
        for (int k = 0; k < n - 1; k++)
        {
            // With four milestones the first bar starts at -375 + 42 + 8 = -325 and, 150 long,
            // ends at -175, 8 short of the next disc's edge at -167.
            float left = X(k) + MilestoneSize / 2 + 8, length = MilestoneGap - MilestoneSize - 16;
            var track = Picture(c, "BarTrack" + k, new Sprite { name = "bartrack", shape = SpriteShape.RoundedRect, color = PanelColor, secondaryColor = Rim, cornerRadius = 0.5f, outline = 0.14f },
                Top, new Vector2(left, y), new Vector2(length, BarHeight));
            // Pivot at the left end, since the x computed above is where the bar starts and not
            // its middle.
            track.rectTransform.pivot = new Vector2(0f, 0.5f);
            track.raycastTarget = false;
            var fill = Picture(c, "Bar" + k, new Sprite { name = "barfill", shape = SpriteShape.RoundedRect, color = Accent, cornerRadius = 0.5f }, Top, new Vector2(left, y), new Vector2(length, BarHeight));
            fill.rectTransform.pivot = new Vector2(0f, 0.5f);
            // A filled image is revealed by fillAmount, so progress from 0 to 1 uncovers the bar
            // in place and its size and position never need to change.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            fill.raycastTarget = false;
            // Bar k joins milestone k to milestone k + 1, and the progress component depends on
            // that order.
            progress.starSegmentProgresses[k] = fill;
        }
        progress.starSegments = new DailyStarSegment[n];
        for (int k = 0; k < n; k++)
        {
            var disc = Picture(c, "Milestone" + k, new Sprite { name = "milestone", shape = SpriteShape.Circle, color = PanelColor, secondaryColor = Rim, outline = 0.07f },
                Top, new Vector2(X(k), y), new Vector2(MilestoneSize, MilestoneSize));
            disc.raycastTarget = false;
            var segment = disc.gameObject.AddComponent<DailyStarSegment>();
            var star = Picture(disc.transform, "Star", Styled(SpriteStyles.Star, Accent), Centre, new Vector2(0, 2), new Vector2(72, 72));
            star.raycastTarget = false;
            star.gameObject.SetActive(false);
            segment.star = star.gameObject;
            // The label is added after the star and so is drawn on top of it. The number is
            // written with the invariant culture so it does not vary with the device's settings.
            segment.progressLb = Label(disc.transform, "Days", progress.segmentIndexs[k].ToString(System.Globalization.CultureInfo.InvariantCulture), 38, SecondaryText, bold: true);
            segment.progressLb.rectTransform.Place(Centre, new Vector2(0, 2), new Vector2(MilestoneSize, MilestoneSize));
            progress.starSegments[k] = segment;
        }
        // Created after the bars and discs, so it passes over them as it moves. It waits hidden on
        // the first milestone, and at 66 it leaves the rim of an 84 disc visible.
        var head = Picture(c, "Head", new Sprite { name = "trackhead", shape = SpriteShape.Circle, color = Accent, secondaryColor = PanelColor, outline = 0.08f }, Top, new Vector2(X(0), y), new Vector2(66, 66));
        head.raycastTarget = false;
        head.gameObject.SetActive(false);
        // Handed over as a RectTransform because the progress component moves the head along the
        // track; the count is its child and travels with it.
        progress.head = head.rectTransform;
        progress.headText = Label(head.transform, "Count", "", 34, PanelColor, bold: true);
        progress.headText.rectTransform.Place(Centre, new Vector2(0, 1), new Vector2(66, 66));
        panel.dailyProgress = progress;

        var hint = Picture(parent, "TrackHint", Styled(SpriteStyles.Panel, CellColor, Rim, 0.12f), anchor, centre, new Vector2(width, 220));
        hint.raycastTarget = false;
        Picture(hint.transform, "Star", Styled(SpriteStyles.Star, Slate), new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(110, 110)).raycastTarget = false;
        // Anchor and pivot are both on the left, so 200 is where the text starts, clear of the
        // star that ends at 165. A width of 960 leaves it 720, ending 40 before the card's edge.
        Label(hint.transform, "Text", "Win a daily challenge to light\nthe first star of the month", 40, SecondaryText, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(width - 240, 160), new Vector2(0f, 0.5f));
        panel.emptyTrackHint = hint.gameObject;
    }

    // ---- play, or done for today ----

    static void BuildPlay(DailyChallengePanel panel, Transform parent, Vector2 centre)
    {
        // The button and the done card share one centre and stand in for each other. The button
        // starts visible and the card hidden, and the panel gets both as objects so it can swap
        // them.
        panel.playButton = WideButton(parent, PlayButtonName, "Play today's challenge", SpriteStyles.Play, Accent, PanelColor, PanelColor, centre, new Vector2(800, 170), 58).gameObject;

        var done = Picture(parent, CompletePanelName, Styled(SpriteStyles.Panel, Indigo, Accent, 0.2f), Bottom, centre, new Vector2(880, 190));
        done.raycastTarget = false;
        var d = done.transform;
        Picture(d, "Glow", Styled(SpriteStyles.Glow, Accent.WithAlpha(0.4f)), new Vector2(0f, 0.5f), new Vector2(120, 0), new Vector2(200, 200)).raycastTarget = false;
        Picture(d, "Star", Styled(SpriteStyles.Star, Accent), new Vector2(0f, 0.5f), new Vector2(120, 0), new Vector2(120, 120)).raycastTarget = false;
        // The title and the countdown start at the same x of 220, right of the star that ends at
        // 180, one 32 above the middle and the other 38 below it.
        Label(d, "Title", "Done for today", 58, TextColor, bold: true, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(220, 32), new Vector2(620, 76), new Vector2(0f, 0.5f));
        panel.countdownText = Label(d, "Countdown", "", 38, SecondaryText, align: TextAnchor.MiddleLeft);
        panel.countdownText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(220, -38), new Vector2(620, 56), new Vector2(0f, 0.5f));
        done.gameObject.SetActive(false);
        panel.completePanel = done.gameObject;
    }

    // ---- the daily popup: the same panel without the calendar ----

    static DailyPopup BuildPopup(Transform canvas)
    {
        var (popup, box) = NewPopup<DailyPopup>(canvas, PopupName, new Vector2(940, 1000));
        popup.dailyChallengeTemplate = BuildPopupPanel(TemplateHolder(popup.transform));
        return popup;
    }

    static DailyChallengePanel BuildPopupPanel(Transform holder)
    {
        var root = PanelRoot(holder);
        var panel = root.gameObject.AddComponent<DailyChallengePanel>();
        var t = root.transform;
        Label(t, "Title", "Daily challenge", 84, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -115), new Vector2(760, 120));
        panel.dateText = Label(t, "Date", "", 44, Accent, bold: true);
        panel.dateText.rectTransform.Place(Top, new Vector2(0, -205), new Vector2(760, 60));
        // Only this panel gets a close button. The tab's leaves the field unset, so code shared by
        // both must allow for null.
        panel.closeButton = IconButton(t, "CloseButton", SpriteStyles.Close, Rim, TextColor, TopRight, new Vector2(-80, -80), 100);
        Picture(t, "Glow", Styled(SpriteStyles.Glow, Accent.WithAlpha(0.35f)), Top, new Vector2(0, -370), new Vector2(400, 300)).raycastTarget = false;
        Picture(t, "Star", Styled(SpriteStyles.Star, Accent), Top, new Vector2(0, -370), new Vector2(190, 190)).raycastTarget = false;
        // Placed from the top here, unlike in the tab. The card covers 490 to 710 below the top
        // edge; the glow reaches down to 520, and the track hides that end because it is drawn
        // later.
        BuildTrack(panel, t, Top, new Vector2(0, -600), 860);
        BuildPlay(panel, t, new Vector2(0, 110));
        return panel;
    }

    // ---- the home screen's daily button ----

    /// <summary>Makes the home screen's daily button open the daily popup, with a badge while today is not won.</summary>
    public static DailyButton AddDailyButton(Button button)
    {
        var daily = button.gameObject.AddComponent<DailyButton>();
        // The badge's offset is taken from sizeDelta, which equals the button's real size only
        // while its anchors are not stretched. A 200 x 200 button would get its badge at 76, 86,
        // by the upper right corner.
        var size = button.GetComponent<RectTransform>().sizeDelta;
        var badge = Picture(button.transform, BadgeName, new Sprite { name = "badge", shape = SpriteShape.Circle, color = Danger, secondaryColor = PanelColor, outline = 0.12f },
            Centre, new Vector2(size.X / 2 - 24, size.Y / 2 - 14), new Vector2(40, 40));
        // A tap on the badge must reach the button underneath it.
        badge.raycastTarget = false;
        // The badge is left visible here; DailyButton holds the object so that it can hide it once
        // today's challenge is won.
        daily.newEventGo = badge.gameObject;
        return daily;
    }
}
