using Blockwise.Engine;

/// <summary>
/// The game screen's two arrangements. Portrait is the scene as built. Landscape (a view wider than it is tall)
/// puts the board on the left as large as the height allows and, on the right, the score and best over the tray
/// stacked top to bottom, with the boosters in a column beside it. The board stays where it is in the world: the
/// camera moves to put it on the left, the tray's slots and the things beside it move to the right, and the
/// game screen's controls move onto a stage laid over the same part of the view, so that a held piece, an open
/// popup or a game in progress see nothing change when the window changes shape.
/// </summary>
public class LandscapeLayout : MonoHandler
{
    /// <summary>A world object's place, turn and scale in each arrangement.</summary>
    public sealed class WorldPlace
    {
        public Transform target;
        public Vector3 portrait, landscape;
        public float portraitTurn, landscapeTurn;
        public Vector3 portraitScale = Vector3.One, landscapeScale = Vector3.One;
    }

    /// <summary>Where a rectangle sits: its anchors, pivot, position and size in its parent.</summary>
    public struct Placement
    {
        public Vector2 anchorMin, anchorMax, pivot, position, size;

        public static Placement Of(RectTransform rt) => new()
        {
            anchorMin = rt.anchorMin, anchorMax = rt.anchorMax, pivot = rt.pivot, position = rt.anchoredPosition, size = rt.sizeDelta,
        };

        /// <summary>Centred on a point of the stage (stage units from its lower-left corner) with a size.</summary>
        public static Placement At(Vector2 position, Vector2 size, Vector2? pivot = null) => new()
        {
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = pivot ?? new Vector2(0.5f, 0.5f), position = position, size = size,
        };

        public void ApplyTo(RectTransform rt)
        {
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = pivot;
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
        }
    }

    /// <summary>
    /// A control of the game screen: in landscape it moves onto <see cref="stage"/> at <see cref="landscape"/>
    /// (or only changes its placement within its own parent, when <see cref="staysInParent"/>).
    /// </summary>
    public sealed class UiPlace
    {
        public RectTransform target;
        public Placement portrait, landscape;
        public bool staysInParent;
        public Transform portraitParent;
        public int portraitIndex;
    }

    public Camera cam;
    public CameraSize cameraSize;
    /// <summary>The landscape arrangement's extent in the world (the board square on its left, the column on its right).</summary>
    public Rect worldStage;
    /// <summary>The game screen's controls in landscape: a rectangle over <see cref="worldStage"/>, scaled with the view.</summary>
    public RectTransform stage;
    /// <summary>The stage's size in its own units (its height is the canvas height of a view the stage fills).</summary>
    public Vector2 stageSize;
    /// <summary>Pixels a banner takes at the bottom of the view now (0 with none); the stage stands above it.</summary>
    public Func<int> bannerHeight;
    public readonly List<WorldPlace> world = new();
    public readonly List<UiPlace> ui = new();

    public bool Landscape { get; private set; }

    /// <summary>Raised after each change of arrangement, for what was worked out from where things were.</summary>
    public event Action Rearranged;

    public override void Start()
    {
        foreach (var place in ui)
        {
            place.portrait = Placement.Of(place.target);
            place.portraitParent = place.target.transform.parent;
            place.portraitIndex = place.target.transform.GetSiblingIndex();
        }
        if (stage != null) stage.gameObject.SetActive(false);
        // Arranged from the first late update on: every other component has started by then, the camera's
        // fitting with the camera where it was built.
    }

    public override void LateUpdate() => Refresh();

    void Refresh()
    {
        bool wide = ScreenShape.IsLandscape(scene.display);
        if (wide != Landscape)
        {
            Landscape = wide;
            Arrange();
            if (Landscape) FitStage();
            Rearranged?.Invoke();
        }
        else if (Landscape) FitStage();
    }

    void Arrange()
    {
        foreach (var w in world)
        {
            if (w.target == null || w.target.IsDestroyed) continue;
            w.target.position = Landscape ? w.landscape : w.portrait;
            w.target.localRotation = Landscape ? w.landscapeTurn : w.portraitTurn;
            w.target.localScale = Landscape ? w.landscapeScale : w.portraitScale;
        }
        if (stage != null) stage.gameObject.SetActive(Landscape);
        // Moved in the order given, and back in the opposite order, so each returns to its own place among its siblings.
        if (Landscape)
        {
            foreach (var u in ui)
            {
                if (!u.staysInParent && stage != null) u.target.transform.SetParent(stage.transform, false);
                u.landscape.ApplyTo(u.target);
            }
        }
        else
        {
            for (int i = ui.Count - 1; i >= 0; i--)
            {
                var u = ui[i];
                if (!u.staysInParent && u.portraitParent != null)
                {
                    u.target.transform.SetParent(u.portraitParent, false);
                    u.target.transform.SetSiblingIndex(Math.Min(u.portraitIndex, u.portraitParent.childCount - 1));
                }
                u.portrait.ApplyTo(u.target);
            }
            if (cam != null && cameraSize != null)
            {
                cam.transform.position = cameraSize.originPosition;
                cameraSize.Initialize();
            }
        }
    }

    /// <summary>
    /// The camera shows the whole stage as large as the view allows above a banner at the bottom (when one is shown),
    /// centred there; the controls' stage lies over it.
    /// </summary>
    void FitStage()
    {
        if (cam == null) return;
        var d = scene.display;
        float banner = Math.Clamp(bannerHeight?.Invoke() ?? 0, 0, d.height / 3);
        float room = Math.Max(1f, d.height - banner);
        float pixelsPerUnit = Math.Min(room / worldStage.height, d.width / worldStage.width);
        cam.orthographicSize = d.height / (2f * pixelsPerUnit);
        var centre = worldStage.center;
        cam.transform.position = new Vector3(centre.X, centre.Y - banner / 2f / pixelsPerUnit, cam.transform.position.Z);
        if (stage == null) return;
        var canvas = stage.RootCanvas;
        if (canvas == null) return;
        var min = canvas.ScreenToCanvas(cam.WorldToScreenPoint(new Vector3(worldStage.x, worldStage.y, 0)));
        var max = canvas.ScreenToCanvas(cam.WorldToScreenPoint(new Vector3(worldStage.x + worldStage.width, worldStage.y + worldStage.height, 0)));
        float k = stageSize.Y > 0 ? (max.Y - min.Y) / stageSize.Y : 1f;
        stage.anchorMin = stage.anchorMax = Vector2.Zero;
        stage.pivot = Vector2.Zero;
        stage.sizeDelta = stageSize;
        // The canvas's lower-left corner is its parent's; the game screen fills the canvas.
        stage.anchoredPosition = min;
        stage.transform.localScale = new Vector3(k, k, 1f);
    }
}
