using Blockwise.Engine;

namespace Ormond.Level.Items
{
    /// <summary>A level item standing on a cell (or carried by a piece block). The level issue fills in its kinds.</summary>
    public class Item : MonoHandler
    {
        public int ID = -1;
        public SpriteRenderer[] sr = Array.Empty<SpriteRenderer>();
        public int step = 1;
        public BlockItemDetail itemDetail;
        public BlockBoard blockBoard;
        public LayeredBlock layeredBlock;
        /// <summary>The pool this item comes from; an item without one cannot be placed.</summary>
        public string poolName = "";
        public string sortingLayerName = "Default";

        public bool HightLight { get; set; }

        /// <summary>Anchors the item on a cell with its saved record.</summary>
        public virtual void Setup(BlockBoard cell, int newStep, BlockItemDetail detail)
        {
            itemDetail = detail;
            blockBoard = cell;
            if (newStep > 0) step = newStep;
            if (detail != null) detail.step = step;
            UpdateStep(0);
            if (layeredBlock != null)
            {
                layeredBlock.currentLayer = 0;
                layeredBlock.ChangeLayer(this is OverlapItem ? detail?.overlapLayer ?? 0 : detail?.layer ?? 0);
            }
        }

        /// <summary>Takes steps off; a used-up item is removed.</summary>
        public virtual void UpdateStep(int value)
        {
            if (value > 0 && layeredBlock != null && layeredBlock.currentLayer > 0)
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

        /// <summary>A used-up item leaves the board and goes back to its pool.</summary>
        public virtual void RemoveItem()
        {
            if (layeredBlock == null || layeredBlock.currentLayer <= 0)
            {
                GameManager.Instance?.GetCurrentDataMode()?.itemDetails.Remove(itemDetail);
                if (itemDetail != null) itemDetail.itemName = "";
            }
            gameObject.SetActive(false);
        }

        public void SetLayer(int layer, string layerName)
        {
            foreach (var r in sr)
            {
                if (r == null) continue;
                r.sortingOrder = layer;
                r.sortingLayerName = layerName;
            }
        }

        /// <summary>Redraws the layer pictures after the saved layer count changed.</summary>
        public void RefreshLayer() => layeredBlock?.ChangeLayer(0);
    }

    /// <summary>An overlay lying over a cell's block (ice and the like).</summary>
    public class OverlapItem : Item
    {
        public bool fixedItem, canBeTouch, destroyWithItem;
        public override void RemoveItem() { gameObject.SetActive(false); }
    }

    /// <summary>The layer pictures of an item that needs several clears.</summary>
    public class LayeredBlock : MonoHandler
    {
        public GameObject[] objects = Array.Empty<GameObject>();
        public int currentLayer;

        public bool AnyLayersExist() => currentLayer > 0;

        public void ChangeLayer(int n, Action done = null)
        {
            currentLayer = Math.Clamp(currentLayer + n, 0, objects.Length);
            for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(i < currentLayer);
            done?.Invoke();
        }
    }
}
