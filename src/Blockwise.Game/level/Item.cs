using Blockwise.Engine;
using Ormond.Level.Pool;

namespace Ormond.Level.Items
{
    /// <summary>
    /// A level item on a cell (or carried by a piece block): it takes a step off per clear of its cell, peels
    /// its layers first when it has some, and once used up it plays its effect, announces itself to the
    /// targets, leaves the saved slot and goes back to its pool.
    /// </summary>
    public class Item : MonoHandler
    {
        /// <summary>Triggers of the item's animator.</summary>
        public const string SCALE_TRIGGER = "scale";
        /// <summary>Where a put-away item waits: far out of sight.</summary>
        public static readonly Vector3 PutAwayOffset = new(1f, 1f, 0f);
        public const float PUT_AWAY_DISTANCE = 2000f;
        /// <summary>The colour an item reports when it takes any colour, and when it has none.</summary>
        public const int ANY_COLOR = 999, NO_COLOR = -1000;

        public int ID = -1;
        /// <summary>sr[0] draws the item's picture; the targets know the item by its sprite.</summary>
        public SpriteRenderer[] sr = Array.Empty<SpriteRenderer>();
        public ColorComponent[] colorComponent = Array.Empty<ColorComponent>();
        /// <summary>The pool may hand this object out again.</summary>
        public bool canBePooled = true;
        public bool anyColor;
        /// <summary>A non-target item whose picture falls away when it is destroyed.</summary>
        public bool fallAfter;
        /// <summary>Its picture is already flying.</summary>
        public bool fallAnimated;
        public IntPair size = IntPair.One;
        /// <summary>Sound ids: when it appears, when it reacts, when it is destroyed.</summary>
        public string appearSound = "", activateSound = "", explosionSound = "";
        public Animator animator;
        public int score = 100;
        public int layerMultiplicator;
        /// <summary>The pooled effect played where it is destroyed; none when empty.</summary>
        public string itemsParticles = "";
        /// <summary>Raised when its destruction starts (configured on the template).</summary>
        public List<Action> OnDestroyEvent = new();
        public string sortingLayerName = "Default";
        public LayeredBlock layeredBlock;
        /// <summary>Shown while a piece would clear the item's cell.</summary>
        public GameObject highlight;

        public event Action<Sprite> OnItemDestroyed;
        public event Action<int> OnSetLayer;

        public BlockBoard blockBoard;
        /// <summary>Clears still needed.</summary>
        public int step = 1;
        /// <summary>The step a fresh item of this template starts with (scene data).</summary>
        public int templateStep = 1;
        public BlockItemDetail itemDetail;

        bool hightLight;
        public bool HightLight
        {
            get => hightLight;
            set
            {
                hightLight = value;
                if (highlight != null) highlight.SetActive(value);
            }
        }

        /// <summary>The pool this item comes from; an item without one cannot be placed.</summary>
        public string poolName => GetComponent<PoolBehaviour>()?.poolName ?? "";

        /// <summary>The picture that identifies it (its first renderer's sprite).</summary>
        public Sprite Picture => sr.Length > 0 && sr[0] != null ? sr[0].sprite : null;

        /// <summary>999 for any colour, the first colour component's colour, or -1000 without one.</summary>
        public int Color
        {
            get
            {
                if (anyColor) return ANY_COLOR;
                return colorComponent.Length > 0 && colorComponent[0] != null ? colorComponent[0].color : NO_COLOR;
            }
            set
            {
                foreach (var c in colorComponent) c?.SetColor(value);
            }
        }

        bool LayersLeft => layeredBlock != null && layeredBlock.currentLayer > 0;

        // Handed out by the pool: a fresh item of its template, whatever its last use left.
        public override void OnEnable()
        {
            step = templateStep;
            fallAnimated = false;
            HightLight = false;
        }

        /// <summary>Anchors the item on a cell with its saved record.</summary>
        public virtual void Setup(BlockBoard cell, int newStep, BlockItemDetail detail)
        {
            itemDetail = detail;
            blockBoard = cell;
            fallAnimated = false;
            if (newStep > 0) step = newStep;
            if (detail != null) detail.step = step;
            UpdateStep(0);
            if (layeredBlock != null)
            {
                layeredBlock.currentLayer = 0;
                layeredBlock.ChangeLayer(this is OverlapItem ? detail?.overlapLayer ?? 0 : detail?.layer ?? 0);
            }
        }

        /// <summary>Takes steps off, peeling a layer first when there is one; a used-up item is removed.</summary>
        public virtual void UpdateStep(int value)
        {
            if (value > 0 && LayersLeft)
            {
                layeredBlock.ChangeLayer(-1);
                if (itemDetail != null)
                {
                    if (this is OverlapItem) itemDetail.overlapLayer--;
                    else itemDetail.layer--;
                }
                if (layeredBlock.currentLayer < 1)
                {
                    step = Math.Max(0, step - value);
                    if (this is OverlapItem) step = 0;
                }
            }
            else step = Math.Max(0, step - value);
            if (itemDetail != null) itemDetail.step = step;
            if (step == 0) RemoveItem();
        }

        /// <summary>A used-up item is destroyed and leaves the saved slot, which is saved.</summary>
        public virtual void RemoveItem()
        {
            DestroyItemStart(false, 0f, false, "", false);
            if (!LayersLeft) ForgetRecord();
            GameManager.Instance?.SaveDataMode();
        }

        protected virtual void ForgetRecord()
        {
            GameManager.Instance?.GetCurrentDataMode()?.itemDetails?.Remove(itemDetail);
            if (itemDetail != null) itemDetail.itemName = "";
        }

        public virtual void DestroyItemStart(bool noScore, float delay, bool noEffect, string effectName, bool destroyAround)
        {
            if (LayersLeft)
            {
                layeredBlock.ChangeLayer(-1);
                if (itemDetail != null) itemDetail.layer--;
            }
            foreach (var action in OnDestroyEvent) action?.Invoke();
            DestroyItemFinish(delay, noEffect, effectName, noScore);
        }

        public void DestroyItemFinish(float delay, bool noEffect, string effectName, bool noScore)
        {
            if (!string.IsNullOrEmpty(explosionSound)) SoundBase.Instance?.PlayLimitSound(explosionSound);
            if (!noEffect) PlayEffect(string.IsNullOrEmpty(effectName) ? itemsParticles : effectName);
            bool gone = !LayersLeft;
            if (gone) Announce();
            OnItemDestroyed?.Invoke(Picture);
            if (gone) PutBackIntoPool(delay);
        }

        /// <summary>Tells the targets the item is gone: its picture and where it was.</summary>
        protected void Announce()
        {
            var at = sr.Length > 0 && sr[0] != null ? sr[0].transform.position : transform.position;
            LevelManager.Instance?.DestroySpriteEvent(Picture, new Vector2(at.X, at.Y), this, null);
        }

        void PlayEffect(string name)
        {
            if (string.IsNullOrEmpty(name)) return;
            var effect = ObjectPooler.Instance?.GetPooledObject(name, null, true, false);
            if (effect == null) return;
            var p = (sr.Length > 0 && sr[0] != null ? sr[0].transform : transform).position;
            effect.transform.position = new Vector3(p.X, p.Y, -2f);
            var burst = effect.GetComponent<EffectObj>();
            if (burst == null) return;
            if (burst.particleSystems.Count == 0) burst.Setup();
            var colors = GetComponent<ExplosionColors>();
            if (colors != null) burst.SetColor(colors.For(Color));
            burst.Play();
        }

        public virtual void DestroyObstacle(Item itemDestroyed) { }

        /// <summary>Back to the pool: out of sight and inactive, at once or after <paramref name="delay"/> seconds.</summary>
        public void PutBackIntoPool(float delay)
        {
            SetLayer(layerMultiplicator + 1, "Default");
            OnSetLayer?.Invoke(2);
            if (delay <= 0f || !gameObject.activeInHierarchy) PutAway();
            else Timer.Schedule(this, delay, PutAway);
        }

        void PutAway()
        {
            transform.position = PutAwayOffset * PUT_AWAY_DISTANCE;
            blockBoard = null;
            HightLight = false;
            gameObject.SetActive(false);
        }

        public void SetLayer(int layer, string layerName)
        {
            foreach (var r in GetComponentsInChildren<SpriteRenderer>(true))
            {
                if (r == null) continue;
                // The item's own pictures keep their order among themselves.
                int offset = r.sortingOrder - (sr.Length > 0 && sr[0] != null ? sr[0].sortingOrder : 0);
                r.sortingOrder = layer + Math.Max(0, offset);
                r.sortingLayerName = layerName;
            }
        }

        /// <summary>Redraws the layer pictures after the saved layer count changed.</summary>
        public void RefreshLayer()
        {
            if (layeredBlock == null) return;
            layeredBlock.currentLayer = 0;
            layeredBlock.ChangeLayer(this is OverlapItem ? itemDetail?.overlapLayer ?? 0 : itemDetail?.layer ?? 0);
        }

        protected void Trigger(Animator target, string trigger)
        {
            if (target != null && target.isActiveAndEnabled) target.SetTrigger(trigger);
        }
    }

    /// <summary>A large item (2x2 and up) that opens when it goes.</summary>
    public class Box : Item
    {
        public const string OPEN_TRIGGER = "fish";

        /// <summary>Shown once the box has been hit and still stands.</summary>
        public GameObject damaged;
        [NotCopied] int fullStep;

        public override void Setup(BlockBoard cell, int newStep, BlockItemDetail detail)
        {
            fullStep = Math.Max(fullStep, step);
            base.Setup(cell, newStep, detail);
        }

        public override void UpdateStep(int value)
        {
            base.UpdateStep(value);
            damaged?.SetActive(step > 0 && step < fullStep);
        }

        public override void DestroyItemStart(bool noScore, float delay, bool noEffect, string effectName, bool destroyAround)
        {
            Trigger(animator, OPEN_TRIGGER);
            base.DestroyItemStart(noScore, delay, noEffect, effectName, destroyAround);
        }
    }

    /// <summary>Sleeps until the first clear wakes it; a later one takes it.</summary>
    public class Snail : Item
    {
        public const string WAKE_TRIGGER = "wake";

        public Animator eyeAnimator;
        public AudioSource audioSource;
        public int hp = 2;

        public override void UpdateStep(int value)
        {
            base.UpdateStep(value);
            if (step > 0 && step < hp) Wake();
        }

        public override void DestroyItemStart(bool noScore, float delay, bool noEffect, string effectName, bool destroyAround)
        {
            if (step > 0) { DestroyObstacle(this); return; }
            base.DestroyItemStart(noScore, delay, noEffect, effectName, destroyAround);
        }

        public override void DestroyObstacle(Item itemDestroyed)
        {
            if (step > 0) Wake();
            else base.DestroyObstacle(itemDestroyed);
            Trigger(animator, SCALE_TRIGGER);
        }

        void Wake()
        {
            if (!string.IsNullOrEmpty(activateSound)) SoundBase.Instance?.PlayLimitSound(activateSound);
            Trigger(eyeAnimator, WAKE_TRIGGER);
            Trigger(animator, SCALE_TRIGGER);
        }
    }

    /// <summary>An overlay lying over a cell's block or item (ice): it takes the clears first.</summary>
    public class OverlapItem : Item
    {
        public bool fixedItem, canBeTouch, destroyWithItem;

        // Used up: destroyed like any item, so it counts for its target and does not come back on resume.
        public override void RemoveItem()
        {
            DestroyItemStart(false, 0f, false, "", false);
            ForgetRecord();
            GameManager.Instance?.SaveDataMode();
        }

        // The record is shared with what lies under the overlay; only a plain block under it goes with it.
        protected override void ForgetRecord()
        {
            if (itemDetail == null) return;
            itemDetail.overlayItemName = "";
            itemDetail.overlapLayer = 0;
            if (string.IsNullOrEmpty(itemDetail.itemName) || itemDetail.itemName == LevelItemNames.BaseBlock)
            {
                GameManager.Instance?.GetCurrentDataMode()?.itemDetails?.Remove(itemDetail);
                itemDetail.itemName = "";
            }
        }

        public override void DestroyItemStart(bool noScore, float delay, bool noEffect, string effectName, bool destroyAround)
        {
            if (!string.IsNullOrEmpty(explosionSound)) SoundBase.Instance?.PlayLimitSound(explosionSound);
            DestroyObstacle(this);
        }

        public override void DestroyObstacle(Item itemDestroyed)
        {
            Announce();
            base.DestroyObstacle(itemDestroyed);
            PutBackIntoPool(0f);
        }
    }

    /// <summary>The layer pictures of an item that takes several clears.</summary>
    public class LayeredBlock : MonoHandler
    {
        /// <summary>The pictures of the layers above the first, bottom up; the item's own picture is the first layer.</summary>
        public GameObject[] objects = Array.Empty<GameObject>();
        /// <summary>Layers left; not limited by the number of pictures, so an item takes every clear it was given.</summary>
        public int currentLayer;

        public bool AnyLayersExist() => currentLayer > 0;

        public void ChangeLayer(int n, Action callback = null)
        {
            currentLayer += n;
            int k = currentLayer < 0 ? 0 : Math.Min(currentLayer, objects.Length + 1);
            for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(i < k - 1);
            callback?.Invoke();
        }

        public void SetColor(int color)
        {
            foreach (var c in GetComponentsInChildren<ColorComponent>(true)) c.SetColor(color);
        }
    }

    /// <summary>An item's colour: shows the picture of that colour and tells its listeners.</summary>
    public class ColorComponent : MonoHandler
    {
        public int color;
        public List<Sprite> Sprites = new();
        public event Action<int> OnColorChanged;
        public SpriteRenderer spriteRenderer;
        /// <summary>The colour components of the object and its children, collected when it is created.</summary>
        public List<ColorComponent> colorComponents = new();
        public bool RandomColorWhenShown;

        public override void Awake()
        {
            colorComponents = GetComponentsInChildren<ColorComponent>(true).Where(c => c != this).ToList();
        }

        public override void OnEnable()
        {
            if (!RandomColorWhenShown) return;
            int c = ColorGenerator.GenColor(LevelManager.Instance?.maxColors ?? 0, null, false, scene.Random);
            SetColor(c);
            foreach (var other in colorComponents) other.SetColor(c);
        }

        public void SetColor(int c)
        {
            if (Sprites.Count > 0)
            {
                c = Math.Clamp(c, 0, Sprites.Count - 1);
                if (spriteRenderer != null) spriteRenderer.sprite = Sprites[c];
            }
            color = c;
            OnColorChanged?.Invoke(c);
        }
    }

    public static class ColorGenerator
    {
        /// <summary>A colour from 0 to maxColors - 1, drawn again while it is excepted (as long as another is left).</summary>
        public static int GenColor(int maxColors, int[] exceptColors, bool onlyNONEType, Random random)
        {
            if (maxColors <= 0) return 0;
            int c = random.Next(maxColors);
            if (exceptColors == null) return c;
            while (exceptColors.Contains(c) && exceptColors.Length < maxColors - 1) c = random.Next(maxColors);
            return c;
        }
    }

    /// <summary>An effect from the pool that goes back to it once it has played.</summary>
    public class PooledEffect : MonoHandler
    {
        public float lifetime = 0.6f;

        public override void OnEnable() => Timer.Schedule(this, lifetime, () => gameObject.SetActive(false));
    }

    /// <summary>A picture lying over an item; its flight to the bar carries it along.</summary>
    public class Icon : MonoHandler
    {
        public SpriteRenderer spriteRenderer;
    }

    /// <summary>The colours of the destruction effect, by item colour.</summary>
    public class ExplosionColors : MonoHandler
    {
        public List<Blockwise.Engine.Color> colors = new();
        public Blockwise.Engine.Color anyColor = Blockwise.Engine.Color.white;

        public Blockwise.Engine.Color For(int color)
        {
            if (color == Item.ANY_COLOR || colors.Count == 0) return anyColor;
            return colors[Math.Clamp(color, 0, colors.Count - 1)];
        }
    }
}
