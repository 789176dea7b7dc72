using System.Collections;
using System.Globalization;

namespace Jigsaw
{
    /// <summary>
    /// The jigsaw's canvas: the board with a faint guide of the picture, the tray the pieces are strewn on, the
    /// clock, its own pause and restart buttons, and the finish. Pieces are dragged with the pointer; one dropped
    /// near its place clicks in and stays; anywhere else it stays where it was dropped. The canvas runs only while
    /// its visibility group is shown, and keeps the puzzle in progress in the store as it goes.
    /// </summary>
    public class JigsawCanvas : MonoHandler
    {
        public const string CLOCK_FORMAT = "{0:00}:{1:00}", LONG_CLOCK_FORMAT = "{0}:{1:00}:{2:00}";
        public const string TITLE_FORMAT = "Puzzle {0}";
        public const string PROGRESS_FORMAT = "{0} / {1} placed";
        public const string PAUSED_TITLE = "Paused", RESTART_TITLE = "Start again?";
        public const string SCORE_FORMAT = "Score {0}", BEST_FORMAT = "Best {0}", NEW_BEST = "New best!", TIME_FORMAT = "Time {0}";
        /// <summary>Seconds of play between two saves of the clock (every drop saves too).</summary>
        public const float SAVE_EVERY = 10f;
        public const float REVEAL_DELAY = 0.3f, REVEAL_SECONDS = 0.5f;
        /// <summary>The animation an earned star plays on the finish card.</summary>
        public const string STAR_POP = "pop";

        public CanvasGroup group;
        /// <summary>The board and the tray: the pieces live in its space (origin at its centre, y up).</summary>
        public RectTransform playArea;
        public RectTransform board, tray;
        public Image ghost, finishedPicture;
        public RectTransform placedLayer, looseLayer;
        public JigsawPieceView pieceTemplate;
        public Text clockText, titleText, progressText;
        public Button pauseButton, restartButton;
        public GameObject pausePanel;
        public Text pauseTitle;
        public Button resumeButton, pauseRestartButton;
        public GameObject finishPanel;
        public Text finishTime, finishScore, finishBest;
        public GameObject[] finishStars = Array.Empty<GameObject>();
        public Button againButton;
        public JigsawGameManager manager;

        /// <summary>The guide picture's opacity on the board.</summary>
        public float ghostAlpha = 0.16f;
        /// <summary>Room at the sides of the board and between the board and the tray (canvas units).</summary>
        public float boardMargin = 70f, trayGap = 34f, trayMargin = 28f;
        /// <summary>The most of the play area's height the board may take.</summary>
        public float boardShare = 0.58f;

        public JigsawPuzzle Puzzle { get; private set; }
        public bool Paused { get; private set; }
        public IReadOnlyList<JigsawPieceView> Pieces => views;
        /// <summary>The size of a cell on the canvas, and the tray's pieces' scale.</summary>
        public float Cell { get; private set; }
        public float TrayScale { get; private set; } = 1f;

        readonly List<JigsawPieceView> views = new();
        Vector2 boardTopLeft;
        Vector2 laidOutFor;
        Rect trayCells;
        float sinceSave;
        bool wasRunning;
        Vector2 grabOffset;
        float grabScale = 1f;
        int clockShown = -1;

        /// <summary>The canvas is on screen and takes touches.</summary>
        public bool Running => group == null || (group.interactable && group.alpha > 0.5f);

        public bool CanTouch => Running && Puzzle != null && !Paused && !Puzzle.IsFinished;

        public override void Start()
        {
            pauseButton?.onClick.AddListener(() => ShowPause(false));
            restartButton?.onClick.AddListener(() => ShowPause(true));
            resumeButton?.onClick.AddListener(Resume);
            pauseRestartButton?.onClick.AddListener(Restart);
            againButton?.onClick.AddListener(Restart);
        }

        // ---- opening ----

        /// <summary>Lays out a puzzle: as saved when <paramref name="saved"/> is given, else freshly scattered for that attempt.</summary>
        public void Open(JigsawConfig config, JigsawProgress saved, int attempt)
        {
            StopAllCoroutines();
            foreach (var v in views)
                if (v != null && !v.IsDestroyed)
                {
                    v.gameObject.SetActive(false);
                    GameObject.Destroy(v.gameObject);
                }
            views.Clear();
            Paused = false;
            pausePanel?.SetActive(false);
            finishPanel?.SetActive(false);
            LayOut(config);
            Puzzle = (saved != null ? JigsawPuzzle.FromRecord(config, saved, out _) : null) ?? JigsawPuzzle.Scattered(config, attempt, ScatterArea());
            if (titleText != null) titleText.text = string.Format(CultureInfo.InvariantCulture, TITLE_FORMAT, config.number);
            var picture = JigsawArtKey.BoardSprite(config);
            if (ghost != null)
            {
                ghost.sprite = picture;
                ghost.color = Color.white.WithAlpha(ghostAlpha);
            }
            if (finishedPicture != null)
            {
                finishedPicture.sprite = picture;
                finishedPicture.gameObject.SetActive(false);
            }
            for (int i = 0; i < Puzzle.Count; i++) views.Add(MakeView(config, i));
            PlaceViews();
            sinceSave = 0f;
            clockShown = -1;
            ShowClock();
            ShowProgress();
        }

        JigsawPieceView MakeView(JigsawConfig config, int i)
        {
            var go = Instantiator.Instantiate(pieceTemplate.gameObject, (Puzzle.IsPlaced(i) ? placedLayer : looseLayer).transform);
            go.name = "Piece" + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var view = go.GetComponent<JigsawPieceView>();
            view.index = i;
            view.owner = this;
            if (view.picture != null) view.picture.sprite = JigsawArtKey.PieceSprite(config, i);
            if (view.shadow != null) view.shadow.sprite = JigsawArtKey.ShadowSprite(config, i);
            return view;
        }

        /// <summary>Sizes the board for the puzzle and works out the tray, from the play area's size now.</summary>
        void LayOut(JigsawConfig config)
        {
            var area = playArea.rect;
            laidOutFor = area.size;
            float width = area.width - 2f * boardMargin;
            Cell = MathF.Max(1f, MathF.Min(width / config.columns, area.height * boardShare / config.rows));
            var size = new Vector2(Cell * config.columns, Cell * config.rows);
            float top = area.y + area.height;
            boardTopLeft = new Vector2(-size.X / 2f, top);
            foreach (var rect in new[] { board, finishedPicture?.rectTransform })
            {
                if (rect == null) continue;
                rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
                rect.pivot = new Vector2(0.5f, 1f);
                rect.anchoredPosition = new Vector2(0f, top);
                rect.sizeDelta = size;
            }
            // The tray fills what is left below the board, in cells from the board's top-left corner (y down).
            float trayTop = top - size.Y - trayGap, trayBottom = area.y + trayMargin;
            float trayWidth = area.width - 2f * trayMargin;
            var trayRect = new Rect(-trayWidth / 2f, trayBottom, trayWidth, MathF.Max(trayTop - trayBottom, Cell * 0.5f));
            if (tray != null)
            {
                tray.anchorMin = tray.anchorMax = new Vector2(0.5f, 0.5f);
                tray.pivot = new Vector2(0.5f, 0.5f);
                tray.anchoredPosition = trayRect.center;
                tray.sizeDelta = trayRect.size;
            }
            trayCells = new Rect((trayRect.x - boardTopLeft.X) / Cell, (boardTopLeft.Y - (trayRect.y + trayRect.height)) / Cell,
                trayRect.width / Cell, trayRect.height / Cell);
            TrayScale = Math.Clamp(0.7f * BestSlot(config.Pieces, trayCells), 0.25f, 1f);
        }

        /// <summary>The side of the largest square slots that count pieces fill a rectangle with.</summary>
        static float BestSlot(int count, Rect area)
        {
            float best = 0f;
            for (int r = 1; r <= count; r++)
            {
                int c = (count + r - 1) / r;
                best = MathF.Max(best, MathF.Min(area.width / c, area.height / r));
            }
            return best;
        }

        /// <summary>The tray less a rim as wide as a small piece's tabs reach, so strewn pieces keep within it.</summary>
        Rect ScatterArea()
        {
            float rim = MathF.Min(0.4f * TrayScale, trayCells.height * 0.2f);
            return new Rect(trayCells.x + rim, trayCells.y + rim, trayCells.width - 2 * rim, trayCells.height - 2 * rim);
        }

        void PlaceViews()
        {
            float side = Cell * (1f + 2f * JigsawCut.MARGIN);
            foreach (var v in views)
            {
                v.rect.sizeDelta = new Vector2(side, side);
                bool placed = Puzzle.IsPlaced(v.index);
                v.Position = CellToLocal(Puzzle.Position(v.index));
                v.Rest(placed ? 1f : RestingScale(Puzzle.Position(v.index)), placed);
            }
        }

        // ---- cells and the canvas ----

        public Vector2 CellToLocal(Vector2 cells) => new(boardTopLeft.X + cells.X * Cell, boardTopLeft.Y - cells.Y * Cell);

        public Vector2 LocalToCell(Vector2 local) => new((local.X - boardTopLeft.X) / Cell, (boardTopLeft.Y - local.Y) / Cell);

        /// <summary>A screen pixel in the play area's space.</summary>
        public Vector2 ScreenToLocal(Vector2 screen)
        {
            var canvas = playArea.GetComponentInParent<Canvas>();
            var point = canvas != null ? canvas.ScreenToCanvas(screen) : screen;
            return System.Numerics.Matrix3x2.Invert(playArea.LocalToCanvas, out var inverse) ? Vector2.Transform(point, inverse) : point;
        }

        /// <summary>Small on the tray, full size on the board and around it.</summary>
        float RestingScale(Vector2 cells) => cells.Y > trayCells.y ? TrayScale : 1f;

        Vector2 Clamp(Vector2 local)
        {
            var area = playArea.rect;
            float rim = Cell * 0.3f;
            return new Vector2(Math.Clamp(local.X, area.x + rim, area.x + area.width - rim), Math.Clamp(local.Y, area.y + rim, area.y + area.height - rim));
        }

        // ---- the pointer ----

        public void Pick(JigsawPieceView view, Vector2 screen)
        {
            if (!CanTouch || view.Placed || view.Settling || views.Any(v => v.Held)) return;
            var pointer = ScreenToLocal(screen);
            grabScale = MathF.Max(view.Scale, 0.01f);
            grabOffset = (view.Position - pointer) / grabScale;
            view.Lift();
            SoundManager.Instance?.SoundPlayOneShot(SoundIds.JigsawPick);
        }

        public void DragTo(JigsawPieceView view, Vector2 screen)
        {
            if (!CanTouch) return;
            view.Position = Clamp(ScreenToLocal(screen) + grabOffset * view.Scale);
        }

        public void Drop(JigsawPieceView view, Vector2 screen)
        {
            DragTo(view, screen);
            DropHere(view);
        }

        /// <summary>Lets go of a held piece where it is now.</summary>
        void DropHere(JigsawPieceView view)
        {
            if (Puzzle == null) return;
            var at = LocalToCell(view.Position);
            if (Puzzle.Drop(view.index, at))
            {
                view.transform.SetParent(placedLayer.transform, false);
                view.SnapTo(CellToLocal(Puzzle.Home(view.index)));
                SoundManager.Instance?.SoundPlayOneShot(SoundIds.JigsawSnap);
                ShowProgress();
                if (Puzzle.IsFinished)
                {
                    Finish();
                    return;
                }
            }
            else
            {
                view.Release(RestingScale(at));
                SoundManager.Instance?.SoundPlayOneShot(SoundIds.JigsawDrop);
            }
            Save();
        }

        // ---- the clock and saving ----

        public override void Update()
        {
            bool running = Running && Puzzle != null;
            if (wasRunning && !running) Save();
            wasRunning = running;
            if (!running) return;
            if (playArea.rect.size != laidOutFor) Relayout();
            if (Paused || Puzzle.IsFinished) return;
            float dt = scene.time.deltaTime;
            Puzzle.Tick(dt);
            ShowClock();
            sinceSave += dt;
            if (sinceSave >= SAVE_EVERY) Save();
        }

        // The window changed shape: the same cells, laid out anew.
        void Relayout()
        {
            LayOut(Puzzle.config);
            foreach (var v in views.Where(v => !v.Placed && !v.Held))
            {
                var kept = Clamp(CellToLocal(Puzzle.Position(v.index)));
                Puzzle.Move(v.index, LocalToCell(kept));
            }
            PlaceViews();
        }

        void Save()
        {
            sinceSave = 0f;
            if (Puzzle != null && !Puzzle.IsFinished) manager?.SaveProgress(Puzzle);
        }

        void ShowClock()
        {
            int seconds = (int)(Puzzle?.elapsed ?? 0f);
            if (seconds == clockShown || clockText == null) return;
            clockShown = seconds;
            clockText.text = ClockText(seconds);
        }

        public static string ClockText(float elapsed)
        {
            int s = Math.Max(0, (int)elapsed);
            return s >= 3600
                ? string.Format(CultureInfo.InvariantCulture, LONG_CLOCK_FORMAT, s / 3600, s / 60 % 60, s % 60)
                : string.Format(CultureInfo.InvariantCulture, CLOCK_FORMAT, s / 60, s % 60);
        }

        void ShowProgress()
        {
            if (progressText != null && Puzzle != null)
                progressText.text = string.Format(CultureInfo.InvariantCulture, PROGRESS_FORMAT, Puzzle.PlacedCount, Puzzle.Count);
        }

        // ---- pause and restart ----

        /// <summary>Stops the clock and covers the pieces; asks first when the player wants to start again.</summary>
        public void ShowPause(bool askRestart)
        {
            if (Puzzle == null || Puzzle.IsFinished) return;
            Paused = true;
            foreach (var v in views.Where(v => v.Held).ToList()) DropHere(v);
            if (pauseTitle != null) pauseTitle.text = askRestart ? RESTART_TITLE : PAUSED_TITLE;
            pausePanel?.SetActive(true);
            Save();
        }

        public void Resume()
        {
            Paused = false;
            pausePanel?.SetActive(false);
        }

        public void Restart()
        {
            Paused = false;
            pausePanel?.SetActive(false);
            manager?.RestartPuzzle();
        }

        // ---- the end ----

        void Finish()
        {
            ShowClock();
            bool best = manager?.FinishPuzzle(Puzzle) ?? true;
            StartCoroutine(Reveal(best));
        }

        IEnumerator Reveal(bool newBest)
        {
            yield return new WaitForSeconds(REVEAL_DELAY);
            if (finishedPicture != null)
            {
                finishedPicture.gameObject.SetActive(true);
                var fade = UIAnimation.Alpha(finishedPicture.gameObject, 0f, 1f, REVEAL_SECONDS);
                fade.style = UIAnimation.Style.EaseOut;
                fade.Play();
            }
            yield return new WaitForSeconds(REVEAL_SECONDS);
            ShowFinish(newBest);
        }

        void ShowFinish(bool newBest)
        {
            var puzzle = Puzzle;
            float score = puzzle.Score;
            float best = scene.Store().GetFloat(StoreKeys.JigsawScore(puzzle.config.number - 1), score);
            int stars = JigsawScore.Stars(score, puzzle.Count);
            if (finishTime != null) finishTime.text = string.Format(CultureInfo.InvariantCulture, TIME_FORMAT, ClockText(puzzle.elapsed));
            if (finishScore != null) finishScore.text = string.Format(CultureInfo.InvariantCulture, SCORE_FORMAT, score.ToString("N0", CultureInfo.InvariantCulture));
            if (finishBest != null)
                finishBest.text = newBest ? NEW_BEST : string.Format(CultureInfo.InvariantCulture, BEST_FORMAT, best.ToString("N0", CultureInfo.InvariantCulture));
            for (int i = 0; i < finishStars.Length; i++)
            {
                var star = finishStars[i];
                if (star == null) continue;
                star.SetActive(i < stars);
                var pop = star.GetComponent<Animator>();
                if (i < stars && pop != null && pop.HasState(STAR_POP)) pop.Play(STAR_POP);
            }
            finishPanel?.SetActive(true);
            SoundManager.Instance?.SoundPlayOneShot(SoundIds.JigsawComplete);
        }
    }
}
