using System.Numerics;

namespace Engine.UI;

/// <summary>The views of one list row. Holders are created for visible rows only and reused.</summary>
public abstract class ListViewHolder
{
    public RectTransform Root { get; private set; } = null!;
    /// <summary>The row this holder shows now.</summary>
    public int ItemIndex { get; set; }
    /// <summary>Set by rebuild requests; the list clears it when the row's size has been taken in.</summary>
    public bool IsMarkedForRebuild { get; private set; }

    /// <summary>Builds the holder's object from a template under <paramref name="parent"/>.</summary>
    public void Init(Func<GameObject> template, RectTransform parent, int itemIndex, bool activate = true, bool callCollectViews = true)
    {
        var go = GameObject.Instantiate(template, parent.Transform);
        Root = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        ItemIndex = itemIndex;
        go.SetActive(activate);
        if (callCollectViews) CollectViews();
    }

    /// <summary>Finds the child views (labels, images) the holder fills.</summary>
    public virtual void CollectViews() { }
    public virtual void MarkForRebuild() => IsMarkedForRebuild = true;
    public virtual void UnmarkForRebuild() => IsMarkedForRebuild = false;
}

/// <summary>
/// A vertical list of any length that keeps views only for the rows in the viewport: rows that
/// scroll out give their holder back, and a row that scrolls in takes a holder that
/// <see cref="IsRecyclable"/> accepts (rows of several kinds never swap holders) or a new one.
/// Rows may differ in height. Sits on the object of a <see cref="ScrollRect"/>.
/// </summary>
public abstract class RecyclingList<THolder> : UIBehaviour where THolder : ListViewHolder
{
    private readonly List<float> sizes = new();
    private double[] starts = new double[16];
    private bool startsDirty = true;
    private readonly List<THolder> visible = new();
    private readonly List<THolder> bin = new();
    private ScrollRect? scroll;
    private bool initialized;

    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float DefaultItemSize { get; set; } = 100;

    public ScrollRect ScrollRect => scroll ??= GameObject.GetComponent<ScrollRect>() ?? throw new InvalidOperationException("A recycling list needs a ScrollRect on its object.");
    public RectTransform Content => ScrollRect.Content ?? throw new InvalidOperationException("The list's ScrollRect has no content.");

    /// <summary>Holders created so far (visible ones plus those waiting for reuse).</summary>
    public int CreatedHoldersCount { get; private set; }
    public int VisibleItemsCount => visible.Count;
    public int ItemsCount => sizes.Count;
    public THolder GetItemViewsHolder(int visibleIndex) => visible[visibleIndex];
    public IReadOnlyList<THolder> VisibleHolders => visible;

    public THolder? GetItemViewsHolderIfVisible(int itemIndex)
    {
        foreach (var h in visible) if (h.ItemIndex == itemIndex) return h;
        return null;
    }

    /// <summary>Creates a holder for row <paramref name="itemIndex"/> (call <see cref="ListViewHolder.Init"/>).</summary>
    protected abstract THolder CreateViewsHolder(int itemIndex);
    /// <summary>Fills a new or reused holder from its row.</summary>
    protected abstract void UpdateViewsHolder(THolder holder);
    /// <summary>Whether a free holder may show row <paramref name="itemIndex"/>; rows of another kind answer false.</summary>
    protected virtual bool IsRecyclable(THolder holder, int itemIndex, float itemSize) => true;
    /// <summary>Height of a row (canvas units).</summary>
    protected virtual float GetItemSize(int itemIndex) => DefaultItemSize;
    protected virtual void OnItemsRefreshed(int previousCount, int newCount) { }
    protected virtual void OnItemIndexChangedDueInsertOrRemove(THolder holder, int oldIndex, bool wasInsert, int changeIndex) { }
    /// <summary>A row's size was changed through <see cref="RequestChangeItemSize"/>.</summary>
    protected virtual void OnItemSizeChanged(int itemIndex) { }

    public override void Start() => EnsureInit();

    private void EnsureInit()
    {
        if (initialized) return;
        initialized = true;
        ScrollRect.OnValueChanged.AddListener(_ => UpdateVisibility());
    }

    public override void OnDestroy()
    {
        visible.Clear(); bin.Clear();
    }

    // ---- data changes ----

    /// <summary>Replaces all rows with <paramref name="count"/> new ones; visible holders are refilled.</summary>
    public void ResetItems(int count, bool keepPosition = false)
    {
        EnsureInit();
        var prev = sizes.Count;
        sizes.Clear();
        for (var i = 0; i < count; i++) sizes.Add(GetItemSize(i));
        startsDirty = true;
        for (var i = visible.Count - 1; i >= 0; i--) Release(i);
        if (!keepPosition) SetScroll(0);
        OnItemsRefreshed(prev, count);
        UpdateVisibility();
    }

    public void InsertItems(int index, int count)
    {
        EnsureInit();
        index = Math.Clamp(index, 0, sizes.Count);
        for (var i = 0; i < count; i++) sizes.Insert(index + i, 0);
        for (var i = 0; i < count; i++) sizes[index + i] = GetItemSize(index + i);
        startsDirty = true;
        foreach (var h in visible)
        {
            if (h.ItemIndex < index) continue;
            var old = h.ItemIndex;
            h.ItemIndex += count;
            OnItemIndexChangedDueInsertOrRemove(h, old, true, index);
        }
        UpdateVisibility();
    }

    public void RemoveItems(int index, int count)
    {
        EnsureInit();
        if (index < 0 || index >= sizes.Count || count <= 0) return;
        count = Math.Min(count, sizes.Count - index);
        sizes.RemoveRange(index, count);
        startsDirty = true;
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            var h = visible[i];
            if (h.ItemIndex >= index + count)
            {
                var old = h.ItemIndex;
                h.ItemIndex -= count;
                OnItemIndexChangedDueInsertOrRemove(h, old, false, index);
            }
            else if (h.ItemIndex >= index) Release(i);
        }
        UpdateVisibility();
    }

    /// <summary>Changes one row's height (a row whose content grew) and lays the list out again.</summary>
    public void RequestChangeItemSize(int itemIndex, float size)
    {
        if ((uint)itemIndex >= (uint)sizes.Count || sizes[itemIndex] == size) return;
        sizes[itemIndex] = size;
        startsDirty = true;
        OnItemSizeChanged(itemIndex);
        GetItemViewsHolderIfVisible(itemIndex)?.UnmarkForRebuild();
        UpdateVisibility();
    }

    /// <summary>Calls <see cref="UpdateViewsHolder"/> on every visible holder again.</summary>
    public void Refresh()
    {
        foreach (var h in visible) UpdateViewsHolder(h);
        UpdateVisibility();
    }

    // ---- positions ----

    private void EnsureStarts()
    {
        if (!startsDirty) return;
        startsDirty = false;
        if (starts.Length < sizes.Count + 1) starts = new double[Math.Max(sizes.Count + 1, starts.Length * 2)];
        double y = PaddingTop;
        for (var i = 0; i < sizes.Count; i++) { starts[i] = y; y += sizes[i] + Spacing; }
        starts[sizes.Count] = sizes.Count > 0 ? y - Spacing : y;
    }

    /// <summary>Top of a row measured down from the top of the content.</summary>
    public double GetItemOffset(int itemIndex) { EnsureStarts(); return starts[Math.Clamp(itemIndex, 0, sizes.Count)]; }
    public float GetItemHeight(int itemIndex) => sizes[itemIndex];
    public double ContentHeight { get { EnsureStarts(); return starts[sizes.Count] + PaddingBottom; } }

    private float ViewportHeight => ScrollRect.Viewport.Rect.Height;
    /// <summary>How far the content is scrolled down from its top (canvas units).</summary>
    public float ScrollOffset => Content.AnchoredPosition.Y;

    private void SetScroll(float y)
    {
        var p = Content.AnchoredPosition;
        if (p.Y != y) Content.AnchoredPosition = new Vector2(p.X, y);
    }

    /// <summary>
    /// Scrolls so row <paramref name="itemIndex"/> sits at a point of the viewport: 0 puts the row's
    /// top at the viewport's top, 1 at its bottom (with <paramref name="itemPivot"/> 1, the row's bottom).
    /// </summary>
    public void ScrollTo(int itemIndex, float normalizedOffsetFromViewportStart = 0, float itemPivot = 0)
    {
        EnsureInit();
        if (sizes.Count == 0) return;
        itemIndex = Math.Clamp(itemIndex, 0, sizes.Count - 1);
        ScrollRect.StopMovement();
        var y = GetItemOffset(itemIndex) + sizes[itemIndex] * itemPivot - ViewportHeight * normalizedOffsetFromViewportStart;
        var max = Math.Max(0, ContentHeight - ViewportHeight);
        SetScroll((float)Math.Clamp(y, 0, max));
        UpdateVisibility();
    }

    // ---- recycling ----

    private void Release(int visibleIndex)
    {
        var h = visible[visibleIndex];
        visible.RemoveAt(visibleIndex);
        if (h.Root != null && h.Root.IsAlive) h.Root.GameObject.SetActive(false);
        bin.Add(h);
    }

    /// <summary>Gives back holders that left the viewport and fills the rows that came in.</summary>
    public void UpdateVisibility()
    {
        if (!initialized || scroll == null && GameObject.GetComponent<ScrollRect>() == null) return;
        EnsureStarts();
        var content = Content;
        var total = (float)ContentHeight;
        if (content.AnchorMin != new Vector2(0, 1) || content.AnchorMax != new Vector2(1, 1)) { content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); }
        if (content.Pivot != new Vector2(0.5f, 1)) content.Pivot = new Vector2(0.5f, 1);
        if (content.SizeDelta.Y != total || content.SizeDelta.X != 0) content.SizeDelta = new Vector2(0, total);

        var top = (double)ScrollOffset;
        var bottom = top + ViewportHeight;
        var first = FirstVisible(top);
        var last = first;
        while (last < sizes.Count && starts[last] < bottom) last++;
        last--; // inclusive

        for (var i = visible.Count - 1; i >= 0; i--)
        {
            var idx = visible[i].ItemIndex;
            if (idx < first || idx > last || idx >= sizes.Count) Release(i);
        }
        for (var idx = first; idx <= last && idx < sizes.Count; idx++)
        {
            var h = GetItemViewsHolderIfVisible(idx);
            var fresh = h == null;
            if (h == null)
            {
                h = TakeFromBin(idx) ?? Create(idx);
                h.ItemIndex = idx;
                var at = 0;
                while (at < visible.Count && visible[at].ItemIndex < idx) at++;
                visible.Insert(at, h);
            }
            Place(h);
            if (fresh) UpdateViewsHolder(h);
        }
    }

    private int FirstVisible(double top)
    {
        int lo = 0, hi = sizes.Count - 1, ans = sizes.Count;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (starts[mid] + sizes[mid] > top) { ans = mid; hi = mid - 1; } else lo = mid + 1;
        }
        return ans;
    }

    private THolder? TakeFromBin(int idx)
    {
        for (var i = 0; i < bin.Count; i++)
        {
            var h = bin[i];
            if (h.Root == null || !h.Root.IsAlive) { bin.RemoveAt(i--); continue; }
            if (!IsRecyclable(h, idx, sizes[idx])) continue;
            bin.RemoveAt(i);
            h.Root.GameObject.SetActive(true);
            return h;
        }
        return null;
    }

    private THolder Create(int idx)
    {
        var h = CreateViewsHolder(idx);
        CreatedHoldersCount++;
        if (h.Root == null) throw new InvalidOperationException("CreateViewsHolder must initialise the holder (ListViewHolder.Init).");
        if (!h.Root.GameObject.ActiveSelf) h.Root.GameObject.SetActive(true);
        return h;
    }

    private void Place(THolder h)
    {
        var rt = h.Root;
        var y = (float)starts[h.ItemIndex];
        var size = sizes[h.ItemIndex];
        if (rt.AnchorMin != new Vector2(0, 1)) rt.AnchorMin = new Vector2(0, 1);
        if (rt.AnchorMax != new Vector2(1, 1)) rt.AnchorMax = new Vector2(1, 1);
        if (rt.Pivot != new Vector2(0.5f, 1)) rt.Pivot = new Vector2(0.5f, 1);
        if (rt.SizeDelta != new Vector2(0, size)) rt.SizeDelta = new Vector2(0, size);
        if (rt.AnchoredPosition != new Vector2(0, -y)) rt.AnchoredPosition = new Vector2(0, -y);
    }
}

/// <summary>Row data bound to a list: changes made through it update the list's rows.</summary>
public sealed class SimpleDataList<T>
{
    private readonly List<T> items = new();
    private readonly Action<int> reset;
    private readonly Action<int, int> insert;
    private readonly Action<int, int> remove;

    public SimpleDataList(Action<int> reset, Action<int, int> insert, Action<int, int> remove)
    {
        this.reset = reset; this.insert = insert; this.remove = remove;
    }

    public static SimpleDataList<T> For<TH>(RecyclingList<TH> list) where TH : ListViewHolder
        => new(n => list.ResetItems(n), list.InsertItems, list.RemoveItems);

    public int Count => items.Count;
    public T this[int index] => items[index];
    public IReadOnlyList<T> List => items;

    public void ResetItems(IEnumerable<T> newItems) { items.Clear(); items.AddRange(newItems); reset(items.Count); }
    public void InsertOne(int index, T item) { items.Insert(index, item); insert(index, 1); }
    public void InsertItems(int index, IReadOnlyCollection<T> newItems) { items.InsertRange(index, newItems); insert(index, newItems.Count); }
    public void InsertItemsAtEnd(IReadOnlyCollection<T> newItems) => InsertItems(items.Count, newItems);
    public void RemoveOne(int index) { items.RemoveAt(index); remove(index, 1); }
    public void RemoveItems(int index, int count) { items.RemoveRange(index, count); remove(index, count); }
}
