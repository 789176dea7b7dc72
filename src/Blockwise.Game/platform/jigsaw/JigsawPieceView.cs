namespace Jigsaw
{
    /// <summary>
    /// One piece on the canvas: its part of the picture, a shadow while it is held, and the pointer. It follows
    /// the finger while held, eases between its sizes (small in the tray, full size anywhere else) and, when it
    /// snaps in, glides home and settles with a small bounce. Its canvas decides where it goes.
    /// </summary>
    public class JigsawPieceView : MonoHandler, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public const float SNAP_SECONDS = 0.09f, SETTLE_SECONDS = 0.22f, SETTLE_SWELL = 0.07f;
        /// <summary>How much larger a held piece is drawn: it is lifted off the table.</summary>
        public const float LIFT = 1.04f;
        /// <summary>Scale change per second, as a share of the remaining difference.</summary>
        public const float SCALE_RATE = 16f;

        public int index;
        public JigsawCanvas owner;
        public Image picture, shadow;
        public RectTransform rect;

        public bool Held { get; private set; }
        public bool Placed { get; private set; }
        /// <summary>The scale drawn now and the one it eases towards.</summary>
        public float Scale { get; private set; } = 1f;
        public float TargetScale { get; private set; } = 1f;
        public bool Settling => snapT >= 0f || settleT >= 0f;

        Vector2 snapFrom, snapTo;
        float snapT = -1f, settleT = -1f;

        public Vector2 Position
        {
            get => rect.anchoredPosition;
            set => rect.anchoredPosition = value;
        }

        public void OnPointerDown(PointerEventData e) => owner?.Pick(this, e.position);

        public void OnDrag(PointerEventData e)
        {
            if (Held) owner?.DragTo(this, e.position);
        }

        public void OnPointerUp(PointerEventData e)
        {
            if (Held) owner?.Drop(this, e.position);
        }

        public void Lift()
        {
            Held = true;
            TargetScale = LIFT;
            shadow?.gameObject.SetActive(true);
            transform.SetAsLastSibling();
        }

        public void Release(float restingScale)
        {
            Held = false;
            TargetScale = restingScale;
            shadow?.gameObject.SetActive(false);
        }

        /// <summary>Sets the piece at a size at once, with no easing (when a puzzle is laid out).</summary>
        public void Rest(float scale, bool placed)
        {
            Held = false;
            Placed = placed;
            Scale = TargetScale = scale;
            snapT = settleT = -1f;
            shadow?.gameObject.SetActive(false);
            Apply();
        }

        /// <summary>Glides to its home and settles there; it takes no more touches.</summary>
        public void SnapTo(Vector2 home)
        {
            Held = false;
            Placed = true;
            shadow?.gameObject.SetActive(false);
            snapFrom = Position;
            snapTo = home;
            snapT = 0f;
            TargetScale = 1f;
        }

        public override void Update()
        {
            float dt = scene.time.deltaTime;
            if (snapT >= 0f)
            {
                snapT += dt;
                float u = Math.Clamp(snapT / SNAP_SECONDS, 0f, 1f);
                float eased = 1f - (1f - u) * (1f - u);
                Position = Vector2.Lerp(snapFrom, snapTo, eased);
                if (u >= 1f)
                {
                    snapT = -1f;
                    settleT = 0f;
                }
            }
            else if (settleT >= 0f)
            {
                settleT += dt;
                float u = Math.Clamp(settleT / SETTLE_SECONDS, 0f, 1f);
                Scale = 1f + SETTLE_SWELL * MathF.Sin(MathF.PI * u) * (1f - u);
                if (u >= 1f)
                {
                    settleT = -1f;
                    Scale = 1f;
                }
                Apply();
                return;
            }
            if (MathF.Abs(Scale - TargetScale) > 1e-4f)
            {
                float k = 1f - MathF.Exp(-SCALE_RATE * dt);
                Scale += (TargetScale - Scale) * k;
                if (MathF.Abs(Scale - TargetScale) < 0.002f) Scale = TargetScale;
                Apply();
            }
        }

        void Apply() => transform.localScale = new Vector3(Scale, Scale, 1f);
    }
}
