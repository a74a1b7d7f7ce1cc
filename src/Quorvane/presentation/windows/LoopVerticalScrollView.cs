/*
 * Scrolls a long vertical list with a small set of pooled cells. RefillCells works out the row
 * height, lays out the first cells and decides whether the list can be dragged. The drag handlers
 * then only store a movement in _dragDelta; Update settles the content at the ends of the list,
 * while LateUpdate applies the movement and swaps cells at the edges. Cells are siblings in item
 * order, standing for the items from _cellStartIndex up to but not including _cellEndIndex. The
 * render callback and the count must be set before RefillCells, which uses both.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Templates;
using Quorvane.Engine.UI;
using EngineLog = Quorvane.Engine.Logging.Log;
using EngineTime = Quorvane.Engine.Core.Time;

namespace Quorvane
{
    public interface IScrollView
    {
        int Count { get; set; }
        void SetActive(bool b);
        void RefillCells();
    }

    /// <summary>Marks the entities that stand for the rows of a list.</summary>
    public interface IUIScrollItem { }

    /// <summary>
    /// Elastic lets Update run its edge handling, the pull back and the overshoot stop; Clamped
    /// makes it return before that.
    /// </summary>
    public enum MovementType
    {
        Elastic = 0,
        Clamped = 1,
    }

    /// <summary>
    /// A recycling vertical list: only the cells covering the viewport (plus the ones scrolling
    /// in) exist, taken from a pool of copies of one cell template; the owner renders an item
    /// into a cell through a callback. It scrolls by its own drag handling, with inertia and an
    /// elastic edge.
    /// </summary>
    public class LoopVerticalScrollView : Behaviour, IScrollView, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>How far past the first or last item a drag may pull the content.</summary>
        public const float Overshoot = 30f;

        /// <summary>The cell template; the engine copies template assets, not live objects.</summary>
        public Template? cellTemplate;

        /// <summary>A copy of the cell template, measured for the cell height (set at creation).</summary>
        public RectTransform? templateRectTransform;

        public RectTransform? viewRectTransform;

        /// <summary>Holds the cells; carries a vertical layout group whose spacing is read.</summary>
        public RectTransform? contentRectTransform;

        // The scene file gives both rectangles; the scrolling needs them.
        private RectTransform Content => contentRectTransform ?? throw new InvalidOperationException($"the scroll view \"{SceneObject.Name}\" has no content rectangle");
        private RectTransform ViewRect => viewRectTransform ?? throw new InvalidOperationException($"the scroll view \"{SceneObject.Name}\" has no view rectangle");

        public int itemCount = 20;
        public float deceleration = 6.5f;
        public float elasticity = 5f;
        public MovementType movementType = MovementType.Elastic;
        public float maxDragValue = 50f;

        /// <summary>
        /// May be null, in which case cells are placed without anything being drawn into them.
        /// </summary>
        private Action<int, SceneObject>? renderCellAction;
        /// <summary>
        /// Distance from the top of one row to the top of the next, and so the step by which the
        /// content shifts when a row enters or leaves at the top.
        /// </summary>
        internal float _cellSizeWithSpacing;
        /// <summary>
        /// Item index of the first cell. With _cellEndIndex as the exclusive end, 0 and 5 mean that
        /// items 0 to 4 have cells.
        /// </summary>
        internal int _cellStartIndex;
        internal int _cellEndIndex;
        /// <summary>
        /// Movement that LateUpdate adds to the content's y in a frame. Positive moves the content
        /// up towards later items; zero makes LateUpdate return at once.
        /// </summary>
        internal float _dragDelta;
        private readonly Vector3[] viewCorners = new Vector3[4];
        private readonly Vector3[] contentCorners = new Vector3[4];
        private (Vector2 Min, Vector2 Max) viewBounds;
        private (Vector2 Min, Vector2 Max) contentBounds;
        /// <summary>
        /// Stored by Update so that LateUpdate slows the movement by the same frame time.
        /// </summary>
        private float _deltaTime;
        private Vector2 topTarget = Vector2.Zero;
        /// <summary>
        /// Resting position at the end of the list; LateUpdate recomputes it once the last item has
        /// a cell.
        /// </summary>
        private Vector2 bottomTarget = Vector2.Zero;
        /// <summary>
        /// Set by RefillCells: false when all items fit, which makes the drag handlers and Update
        /// do nothing.
        /// </summary>
        internal bool _canDrag;
        private bool dragging;
        private Transform ownTransform = null!;
        private readonly SceneObjectPool pool = new();

        /// <summary>
        /// Setting this only stores the number. RefillCells turns it into cells, and scrolling uses
        /// it as the upper limit for _cellEndIndex.
        /// </summary>
        public int Count { get => itemCount; set => itemCount = value; }

        public bool CanDrag => _canDrag;

        public int CellStartIndex => _cellStartIndex;

        public int CellEndIndex => _cellEndIndex;

        public Vector2 BottomTarget => bottomTarget;

        protected override void Awake()
        {
            if (cellTemplate == null) EngineLog.Error("没有设置单元的预制体");
            ownTransform = Transform;
            MeasureViewBounds();
            pool.Init(ownTransform, cellTemplate);
            // One cell is borrowed from the pool just to have a rectangle whose height RefillCells
            // can read, then handed back. A rectangle that is already assigned is kept.
            if (cellTemplate != null && templateRectTransform == null)
            {
                PoolObjectTag? sample = pool.Fetch(ownTransform);
                if (sample != null)
                {
                    templateRectTransform = sample.Transform as RectTransform;
                    pool.Recycle(sample.SceneObject);
                }
            }
        }

        protected override void OnDestroy() => pool.Destroy();

        public void SetRenderCellAction(Action<int, SceneObject> callback) => renderCellAction = callback;

        public void SetActive(bool b) => SceneObject.SetActiveEx(b);

        /// <summary>
        /// Restarts the list at item 0. It does not recycle cells already in the content or reset
        /// the scroll position; ClearCells does both, so call that first when the list is already
        /// filled.
        /// </summary>
        public void RefillCells()
        {
            float spacing = contentRectTransform?.SceneObject.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0f;
            // A template height of 100 and a spacing of 20 give 120. A missing layout group or
            // template counts as 0.
            _cellSizeWithSpacing = spacing + (templateRectTransform?.Height ?? 0f);
            _cellStartIndex = _cellEndIndex = 0;
            // The viewport may have been resized since creation (a window placed on its layer).
            MeasureViewBounds();
            float h = viewBounds.Max.Y - viewBounds.Min.Y;
            // Everything fits, or there is no usable row height to count with, so each item gets a
            // cell and dragging is off. A count of 0 also lands here and adds nothing.
            if (_cellSizeWithSpacing <= 0 || h / _cellSizeWithSpacing >= itemCount)
            {
                _canDrag = false;
                for (int i = 0; i < itemCount; i++) AddEndCell();
            }
            else
            {
                _canDrag = true;
                float sum = 0;
                // Adds rows until they cover the viewport: with a height of 500 and rows of 120
                // the sum passes 500 at the fifth cell, so _cellEndIndex ends at 5. The sum grows
                // even if the pool gives no cell, so the loop still ends.
                while (sum < h && _cellEndIndex < itemCount)
                {
                    AddEndCell();
                    sum += _cellSizeWithSpacing;
                }
            }
            RebuildContent();
        }

        /// <summary>Puts the content back at the top and returns every cell to the pool, the last sibling first.</summary>
        public void ClearCells()
        {
            if (contentRectTransform == null) return;
            Content.AnchoredPosition = Vector2.Zero;
            // Counting down keeps the remaining child indexes valid while recycled cells leave the
            // content.
            for (int i = Content.ChildCount - 1; i >= 0; i--)
                pool.Recycle(Content.GetChild(i).SceneObject);
        }

        // ---- cells ----

        private void AddEndCell()
        {
            if (_cellEndIndex >= itemCount) return;
            PoolObjectTag? cell = pool.Fetch(contentRectTransform);
            if (cell == null) return;
            cell.SceneObject.SetActiveEx(true);
            cell.Transform.SetAsLastSibling();
            int index = _cellEndIndex++;
            renderCellAction?.Invoke(index, cell.SceneObject);
        }

        /// <summary>
        /// Mirror of AddEndCell for the item before the first cell. The caller must also raise the
        /// content by one row, because the new cell pushes the others down.
        /// </summary>
        private void AddStartCell()
        {
            if (_cellStartIndex <= 0) return;
            PoolObjectTag? cell = pool.Fetch(contentRectTransform);
            if (cell == null) return;
            cell.SceneObject.SetActiveEx(true);
            cell.Transform.SetAsFirstSibling();
            _cellStartIndex--;
            renderCellAction?.Invoke(_cellStartIndex, cell.SceneObject);
        }

        /// <summary>
        /// Drops the first cell and moves the start of the range with it. The caller makes up for
        /// the lost row by lowering the content.
        /// </summary>
        private void RemoveStartCell()
        {
            if (Content.ChildCount == 0) return;
            pool.Recycle(Content.GetChild(0).SceneObject);
            _cellStartIndex++;
        }

        private void RemoveEndCell()
        {
            if (Content.ChildCount == 0) return;
            pool.Recycle(Content.GetChild(Content.ChildCount - 1).SceneObject);
            _cellEndIndex--;
        }

        // ---- dragging ----

        public void OnBeginDrag(PointerEventData e)
        {
            if (!_canDrag) return;
            // A new drag stops the inertia left from the previous one.
            _dragDelta = 0;
            dragging = true;
        }

        public void OnDrag(PointerEventData e)
        {
            if (!_canDrag) return;
            // Replaces the stored movement rather than adding to it, limited to maxDragValue
            // either way: with 50, a delta of 80 becomes 50 and −80 becomes −50.
            _dragDelta = Math.Clamp(e.Delta.Y, -maxDragValue, maxDragValue);
        }

        public void OnEndDrag(PointerEventData e)
        {
            if (!_canDrag) return;
            // _dragDelta is kept on purpose of inertia: LateUpdate goes on moving the content with
            // it while it fades.
            dragging = false;
        }

        public void OnScroll(PointerEventData e) { }

        protected override void Update()
        {
            if (!_canDrag) return;
            _deltaTime = EngineTime.UnscaledDeltaTime;
            if (_dragDelta != 0) MeasureContentBounds();
            if (movementType == MovementType.Clamped) return;
            // Share of the remaining distance covered this frame. At elasticity 5 and a frame of
            // 0.02 it is 0.1, so content at −30 with a target of 0 moves to −27. The clamp stops a
            // long frame from passing the target.
            float t = Math.Clamp(_deltaTime * elasticity, 0f, 1f);
            float y = Content.AnchoredPosition.Y;
            if (_cellStartIndex == 0)
            {
                // With the first item in place and no drag, the content eases to the top and
                // leftover inertia is dropped, so LateUpdate does not work against the easing.
                if (!dragging)
                {
                    Content.AnchoredPosition = Vector2.Lerp(Content.AnchoredPosition, topTarget, t);
                    _dragDelta = 0;
                }
                else if (y <= topTarget.Y - Overshoot) _dragDelta = 0;
            }
            // Read again because the top handling may just have moved the content.
            y = Content.AnchoredPosition.Y;
            if (_cellEndIndex >= itemCount)
            {
                if (!dragging)
                {
                    Content.AnchoredPosition = Vector2.Lerp(Content.AnchoredPosition, bottomTarget, t);
                    _dragDelta = 0;
                }
                else if (y >= bottomTarget.Y + Overshoot) _dragDelta = 0;
            }
        }

        protected override void LateUpdate()
        {
            if (_dragDelta == 0) return;
            // Measured before the movement is applied; the edge tests below all use these bounds,
            // even after a cell has been swapped.
            MeasureContentBounds();
            Content.AnchoredPosition += new Vector2(0, _dragDelta);
            // Takes away a share of the movement: at deceleration 6.5 and a frame of 0.02 that is
            // 13%, so 10 becomes 8.7. The clamp keeps a long frame from reversing the direction.
            _dragDelta += (0 - _dragDelta) * Math.Clamp(deceleration * _deltaTime, 0f, 1f);
            if (_dragDelta >= 0)
            {
                if (_cellEndIndex >= itemCount)
                {
                    RebuildContent();
                    // The position where the content's bottom meets the viewport's bottom: a
                    // content of 2400 in a viewport of 500 rests at 1900. The layout is rebuilt
                    // first so that Height includes the last cells.
                    bottomTarget = new Vector2(0, Content.Height - (viewBounds.Max.Y - viewBounds.Min.Y));
                    return;
                }
                // More than a full row sticks out above the viewport. With rows of 120 and an
                // overhang of 130, the first cell goes and the content drops by 120; the layout
                // closes the gap by the same amount, so the visible rows stay where they are.
                if (contentBounds.Max.Y - viewBounds.Max.Y > _cellSizeWithSpacing)
                {
                    RemoveStartCell();
                    Content.AnchoredPosition -= new Vector2(0, _cellSizeWithSpacing);
                    AddEndCell();
                }
                // The content ends above the viewport's bottom, so another row is needed to fill
                // the gap.
                if (viewBounds.Min.Y < contentBounds.Min.Y && _cellEndIndex < itemCount) AddEndCell();
            }
            else if (_cellStartIndex > 0)
            {
                // Removing a row at the bottom leaves the rows above in place, so no shift is
                // needed here.
                if (viewBounds.Min.Y - contentBounds.Min.Y > _cellSizeWithSpacing) RemoveEndCell();
                // A gap has opened above the first row. The new cell pushes the others down by one
                // row, and raising the content by the same amount cancels that.
                if (viewBounds.Max.Y > contentBounds.Max.Y && _cellStartIndex > 0)
                {
                    AddStartCell();
                    Content.AnchoredPosition += new Vector2(0, _cellSizeWithSpacing);
                }
            }
            // Lays out the changed cells in the same frame as the position shift, so the two take
            // effect together.
            RebuildContent();
        }

        // ---- bounds in the viewport's local space ----

        private void RebuildContent()
        {
            if (contentRectTransform != null) LayoutRebuilder.ForceRebuildLayoutImmediate(contentRectTransform);
        }

        private void MeasureViewBounds()
        {
            if (viewRectTransform == null) return;
            ViewRect.GetWorldCorners(viewCorners);
            viewBounds = Bounds(viewCorners);
        }

        /// <summary>
        /// The layout is rebuilt before measuring, since the content's corners depend on the cells
        /// it holds now.
        /// </summary>
        private void MeasureContentBounds()
        {
            if (contentRectTransform == null || viewRectTransform == null) return;
            RebuildContent();
            Content.GetWorldCorners(contentCorners);
            contentBounds = Bounds(contentCorners);
        }

        /// <summary>
        /// Converts the corners to the view rectangle's local space, so view and content can be
        /// compared directly wherever the list stands. Starting from the opposite extremes lets the
        /// first corner replace both limits.
        /// </summary>
        private (Vector2, Vector2) Bounds(Vector3[] worldCorners)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (Vector3 w in worldCorners)
            {
                Vector3 l = ViewRect.InverseTransformPoint(w);
                min = Vector2.Min(min, new Vector2(l.X, l.Y));
                max = Vector2.Max(max, new Vector2(l.X, l.Y));
            }
            return (min, max);
        }
    }

    public static class ScrollViewHelper
    {
        /// <summary>
        /// The count has to be stored before RefillCells, which reads it to decide how many cells
        /// to add and whether dragging is on.
        /// </summary>
        public static void SetVisible(LoopVerticalScrollView loopScrollRect, bool isVisible, int count)
        {
            loopScrollRect.SetActive(isVisible);
            loopScrollRect.Count = count;
            loopScrollRect.RefillCells();
        }

        /// <summary>
        /// Rebuilds the row entities of a list: a count of 0 or less keeps the rows there are;
        /// a positive count disposes them all and adds rows 0 to count − 1 (pooled children of self).
        /// </summary>
        public static void AddUIScrollItems<K, T>(this K self, ref Dictionary<int, T>? dictionary, int count)
            where K : Entity where T : Entity, IUIScrollItem, new()
        {
            // Done before the count check, so the caller's variable is non-null afterwards even
            // for a count of 0.
            dictionary ??= new Dictionary<int, T>();
            if (count <= 0) return;
            foreach (T item in dictionary.Values) item.Dispose();
            dictionary.Clear();
            for (int i = 0; i < count; i++) dictionary.Add(i, self.AddChild<T>(true));
        }

        /// <summary>
        /// Disposes the rows and, through ref, sets the caller's variable to null, so a second call
        /// does nothing.
        /// </summary>
        public static void RemoveUIScrollItems<T>(ref Dictionary<int, T>? dictionary) where T : Entity, IUIScrollItem
        {
            if (dictionary == null) return;
            foreach (T item in dictionary.Values) item.Dispose();
            dictionary.Clear();
            dictionary = null;
        }
    }
}
