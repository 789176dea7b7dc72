using System.Collections;
using Ormond.Level.Items;

namespace Ormond.Level
{
    /// <summary>
    /// The target bar: one view per goal of the level, built anew each time the bar is enabled (so every
    /// attempt starts with its own goals), and registered with the level controller, which reads them to
    /// decide the win.
    /// </summary>
    public class TargetContainer : MonoHandler
    {
        public const float FIRST_CHECK_DELAY = 0.1f;

        public TargetObject targetTemplate;
        /// <summary>A display-only bar: its targets show the full amount and are not registered.</summary>
        public bool tempGUI;
        /// <summary>A bar on a popup: its targets show what is left of the attempt and are not registered.</summary>
        public bool popupGUI;

        public override void OnEnable() => StartCoroutine(Build());

        IEnumerator Build()
        {
            for (int i = transform.childCount - 1; i >= 0; i--)
            {
                var child = transform.GetChild(i).gameObject;
                child.SetActive(false);
                GameObject.Destroy(child);
            }
            yield return new WaitUntil(() => LevelManager.Instance != null);
            yield return new WaitUntil(() => LevelManager.Instance.targets.Count > 0);
            AddTargets(LevelManager.Instance.targets);
            yield return new WaitForSeconds(FIRST_CHECK_DELAY);
            if (!tempGUI && !popupGUI) LevelManager.Instance?.CheckMovesAndTargets();
        }

        public void AddTargets(List<TargetSprite> instanceTargets)
        {
            if (targetTemplate == null) return;
            foreach (var description in instanceTargets.ToArray())
            {
                var view = Instantiator.Instantiate(targetTemplate.gameObject, transform);
                view.SetActive(true);
                view.transform.localPosition = Vector3.Zero;
                view.transform.localScale = Vector3.One;
                var target = view.GetComponent<TargetObject>();
                if (target == null) continue;
                target.TargetBind = description;
                if (target.image != null && description.sprites.Count > 0) target.image.sprite = description.sprites[0];
                if (tempGUI)
                {
                    target.count = 0;
                    target.UpdateTarget();
                    continue;
                }
                if (!popupGUI) LevelManager.Instance?.targetObjects.Add(target);
            }
        }
    }

    /// <summary>
    /// One goal in the bar: how many of its items are still to take. Every destroyed item is offered to it;
    /// a matching one flies from the board to its icon, where it counts and the progress is saved.
    /// </summary>
    public class TargetObject : MonoHandler
    {
        /// <summary>Seconds a collected item's picture takes to fly to the bar.</summary>
        public const float FLIGHT_TIME = 0.7f;
        /// <summary>The picture turns this far (degrees) over twice the flight time.</summary>
        public const float FLIGHT_TURN = -1000f;
        public const string FLIGHT_NAME = "target_sprite";
        public const string FLIGHT_TAG = "AnimatedTarget";
        public const string FLIGHT_LAYER = "UI";
        public const int FLIGHT_ORDER = 10;
        public const string LABEL_FORMAT = "{0}/{1}";

        public Text countUI;
        public int count;
        public GameObject check;
        public Image image;
        public bool done;
        public bool updatable = true;

        /// <summary>The goal this view shows.</summary>
        public TargetSprite targetBind;
        LevelManager subscribed;

        public int Count
        {
            get => count;
            set
            {
                count = value;
                UpdateTarget();
            }
        }

        bool IsCollect => targetBind?.targetAction == TargetActions.Collect;

        /// <summary>Binds a goal and takes up the progress the attempt saved for it.</summary>
        public TargetSprite TargetBind
        {
            get => targetBind;
            set
            {
                targetBind = value;
                var saved = SavedProgress();
                count = value.count - (saved?.count ?? 0);
                UpdateTarget();
                UpdateTargetFromField();
                UpdateTarget();
                if (check != null) check.SetActive(false);
            }
        }

        // The progress record of the goal, keyed on its icon (also for items matched through another picture).
        BlockItemTarget SavedProgress()
        {
            var slot = GameManager.Instance?.GetCurrentDataMode();
            string key = targetBind?.Key ?? "";
            return slot?.itemTargets?.Find(t => t.spriteName == key);
        }

        public override void OnEnable()
        {
            subscribed = LevelManager.Instance;
            if (subscribed != null) subscribed.OnDestroySprite += OnCheck;
        }

        public override void OnDisable()
        {
            if (subscribed != null) subscribed.OnDestroySprite -= OnCheck;
            subscribed = null;
        }

        public bool IsDone() => done;

        public void UpdateTarget()
        {
            if (countUI == null || targetBind == null) return;
            int total = targetBind.count;
            countUI.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LABEL_FORMAT, Math.Min(total - count, total), total);
            if (IsCollect)
            {
                done = true;
                return;
            }
            done = count <= 0;
            if (done && check != null) check.SetActive(true);
        }

        public void UpdateTargetFromField()
        {
            if (targetBind == null || !targetBind.countFromField || !updatable || IsCollect) return;
            count = CountFromField(targetBind.sprites);
            UpdateTarget();
        }

        /// <summary>The goal's items on the board: each item attached to a cell, once.</summary>
        public int CountFromField(List<Sprite> targetBindSprites)
        {
            var board = PlayingManager.Instance?.GetCurrentBoard;
            if (board == null) return 0;
            var items = new HashSet<Item>();
            var overlays = new HashSet<Item>();
            foreach (var cell in board.blocks)
            {
                if (cell.BlockItem != null && cell.BlockItem.gameObject.activeInHierarchy) items.Add(cell.BlockItem);
                if (cell.OverlapItem != null && cell.OverlapItem.gameObject.activeInHierarchy) overlays.Add(cell.OverlapItem);
            }
            var template = targetBind?.template;
            bool Counts(Item i, bool overlay) => template != null
                ? (overlay ? i.itemDetail?.overlayItemName : i.itemDetail?.itemName) == template.name
                : Contains(targetBindSprites, i.Picture);
            int n = items.Count(i => Counts(i, false));
            return n != 0 ? n : overlays.Count(i => Counts(i, true));
        }

        static bool Contains(List<Sprite> sprites, Sprite s) => s != null && sprites.Exists(x => x != null && x.name == s.name);

        // An item known by its authoring picture: the one this target shows.
        bool IsTemplateOf(Item item)
        {
            if (targetBind?.template == null || item == null || image?.sprite == null) return false;
            var editor = item.GetComponent<IconEditor>();
            return editor != null && editor.icon.Length > 0 && editor.icon[0]?.name == image.sprite.name;
        }

        public void OnCheck(Sprite sprite, Vector2 position, Item item, Action<bool> action)
        {
            if (targetBind == null) return;
            var s = sprite;
            bool byTemplate = IsTemplateOf(item);
            if (byTemplate) s = image.sprite;
            if (byTemplate || Contains(targetBind.sprites, s))
            {
                if (count <= 0 && !IsCollect) return;
                AnimateSprite(s, position, FLIGHT_TIME, item, WorldPosition(), false, () => Arrived(action));
                return;
            }
            if (item != null && item.fallAfter && !item.fallAnimated)
            {
                var p = item.transform.position;
                float r = 0.1f + (float)scene.Random.NextDouble() * 0.4f;
                AnimateSprite(s, position, FLIGHT_TIME, item, new Vector3(p.X * (1f - r), p.Y + 1f, p.Z), false, null);
            }
        }

        void Arrived(Action<bool> action)
        {
            if (IsCollect)
            {
                count++;
                UpdateTarget();
            }
            else
            {
                if (targetBind.countFromField) count = CountFromField(targetBind.sprites);
                else count--;
                UpdateTarget();
                var saved = SavedProgress();
                if (saved != null)
                {
                    saved.count = targetBind.count - count;
                    GameManager.Instance?.SaveDataMode();
                }
            }
            LevelManager.Instance?.CheckMovesAndTargets();
            action?.Invoke(false);
        }

        /// <summary>Where the goal's icon is, in the world the items fly in.</summary>
        public Vector3 WorldPosition()
        {
            var rt = image != null ? image.rectTransform : GetComponent<RectTransform>();
            var cam = Camera.main;
            if (rt == null || rt.GetComponentInParent<Canvas>() == null || cam == null) return transform.position;
            var world = cam.ScreenToWorldPoint(rt.ScreenCenter());
            return new Vector3(world.X, world.Y, 0f);
        }

        public void AnimateSprite(Sprite sprite, Vector2 position, float time, Item item, Vector3 targetPosition, bool randomOffset, Action callback)
        {
            if (item != null) item.fallAnimated = true;
            var picture = item != null && item.sr.Length > 0 ? item.sr[0] : null;
            var flight = CreateSprite(sprite, position, out var renderer, FLIGHT_ORDER);
            if (picture != null) renderer.size = picture.DrawSize;
            var icon = item?.GetComponentInChildren<Icon>();
            if (icon?.spriteRenderer != null && icon.spriteRenderer.sprite != null)
            {
                var overlay = CreateSprite(icon.spriteRenderer.sprite, position, out var overlayRenderer, FLIGHT_ORDER + 1);
                overlayRenderer.size = icon.spriteRenderer.DrawSize;
                overlay.transform.SetParent(flight.transform, true);
                overlay.transform.localPosition = icon.transform.position - (item.sr.Length > 0 && item.sr[0] != null ? item.sr[0].transform.position : item.transform.position);
            }
            var t = flight.transform;
            t.TweenMove(targetPosition, time).SetEase(Ease.InQuart).OnComplete(() =>
            {
                callback?.Invoke();
                GameObject.Destroy(flight);
            });
            t.TweenRotate(FLIGHT_TURN, 2f * time);
        }

        public GameObject CreateSprite(Sprite sprite, Vector2 position, out SpriteRenderer renderer, int order)
        {
            var go = new GameObject(FLIGHT_NAME) { tag = FLIGHT_TAG };
            go.transform.position = new Vector3(position.X, position.Y, 0f);
            renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            renderer.sortingLayerName = FLIGHT_LAYER;
            renderer.sortingOrder = order;
            return go;
        }
    }

    /// <summary>A goal that leaves the view once it is met (the failed popup lists what was left).</summary>
    public class TargetObjectFail : TargetObject
    {
        public override void Update()
        {
            if (count <= 0) gameObject.SetActive(false);
        }
    }
}
