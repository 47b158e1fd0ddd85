/*
 * Tracks a drag as a small state machine and raises the refresh events on release. Awake picks the
 * IScrollRectProxy that supplies axis, position and content size: another component if one is
 * found, else this object. OnBeginDrag fixes the pull's direction, OnDrag switches between waiting
 * for the edge and pulling, and OnEndDrag cancels the pull or raises the events. The handlers
 * share _State and _CurrentDragSign, so they rely on the begin, drag, end order. A gizmo that is
 * not auto-hidden blocks new drags until HideGizmo is called.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Core.Extensions;

/// <summary>
/// Turns a drag past the start of a scroll view into a refresh and, when allowed, a drag past
/// its end into a request for more rows. A pull counts once the finger travels
/// <see cref="_PullAmountNormalized"/> of the average screen side (375 pixels on 1080 x 1920)
/// and is released there. While <see cref="IsLockScroll"/> answers true every drag is ignored.
/// </summary>
public class PullToRefresh : Component, IScrollRectProxy, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Waiting for pull means the drag is on but the content has not been found at its edge;
    /// pulling means the edge was reached or the content fits without scrolling. The last state
    /// applies only when the gizmo is not hidden automatically.
    /// </summary>
    public enum StateEnum
    {
        NONE = 0,
        DRAGGING_WAITING_FOR_PULL = 1,
        PULLING_WAITING_FOR_RELEASE = 2,
        AFTER_RELEASE_WAITING_FOR_GIZMO_TO_HIDE = 3,
    }

    public Func<bool>? IsLockScroll;
    public float _PullAmountNormalized = 0.25f;
    public PullToRefreshGizmo? _RefreshGizmo;
    public bool _AllowPullFromEnd;
    public bool _AutoHideRefreshGizmo = true;
    public AudioClip? _SoundOnPreRefresh;
    public AudioClip? _SoundOnRefresh;
    public SceneEvent OnRefresh = new();
    public SceneEvent OnGetMore = new();
    /// <summary>
    /// Follows OnRefresh or OnGetMore with the sign of the same pull: 1 for the start, -1 for the
    /// end.
    /// </summary>
    public SceneEvent<float> OnRefreshWithSign = new();
    public SceneEvent<float> OnPullProgress = new();
    public IScrollRectProxy? externalScrollRectProxy;
    private ScrollRect? _ScrollRect;
    private float _ResolvedAVGScreenSize;
    private bool _PlayedPreSoundForCurrentDrag;
    private RectTransform? _RT;
    /// <summary>
    /// 1 for a pull past the start, -1 past the end. Set in OnBeginDrag and kept for the whole
    /// drag, so moving back through the press point does not turn one kind of pull into the other.
    /// </summary>
    private int _CurrentDragSign;
    private StateEnum _State = StateEnum.NONE;

    public event Action<double> ScrollPositionChanged = _ => { };

    public StateEnum State => _State;
    public int CurrentDragSign => _CurrentDragSign;
    public IScrollRectProxy ScrollRectProxy => externalScrollRectProxy ?? this;

    // ---- creation ----

    public override void Awake()
    {
        _RT = GameObject.GetComponent<RectTransform>();
        _ResolvedAVGScreenSize = (Screen.Width + Screen.Height) * 0.5f;
        _ScrollRect = GameObject.GetComponent<ScrollRect>();
        _RefreshGizmo ??= GameObject.GetComponentInChildren<PullToRefreshGizmo>(true);
        // Another proxy beside the scroll view wins over this object's own; if none is found the
        // field stays null and ScrollRectProxy falls back to this.
        if (_ScrollRect != null) externalScrollRectProxy ??= OtherProxy(GameObject);
        else
        {
            // Without a scroll view of its own the component needs a proxy from above, and the
            // nearest ancestor that has one is taken.
            for (var t = Transform.Parent; t != null && externalScrollRectProxy == null; t = t.Parent)
                externalScrollRectProxy = OtherProxy(t.GameObject);
            if (externalScrollRectProxy == null && Enabled)
            {
                Log.Error(GetType().Name + ": no scrollRect provided and found no " + nameof(IScrollRectProxy) + " component among ancestors. Disabling...");
                Enabled = false;
            }
        }
    }

    private IScrollRectProxy? OtherProxy(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is IScrollRectProxy p && !ReferenceEquals(c, this)) return p;
        return null;
    }

    // ---- proxy of the own scroll view ----

    GameObject IScrollRectProxy.gameObject => GameObject;
    public bool IsInitialized => _ScrollRect != null;
    public Vector2 Velocity { get; set; }
    public bool IsHorizontal => _ScrollRect?.Horizontal ?? false;
    public bool IsVertical => _ScrollRect?.Vertical ?? false;
    public RectTransform? Content => _ScrollRect?.Content;
    public RectTransform? Viewport => _ScrollRect?.Viewport;

    /// <summary>Distance from the viewport's start edge (top, or left) to the content's.</summary>
    public double ContentInsetFromViewportStart
    {
        // Positive when a gap shows before the content, negative when its start is scrolled out of
        // view: a viewport top at 800 and a content top at 750 give 50.
        get
        {
            if (_ScrollRect == null) return 0;
            var v = _ScrollRect.ViewBounds; var c = _ScrollRect.ContentBounds;
            return IsHorizontal ? c.XMin - v.XMin : v.YMax - c.YMax;
        }
    }

    public double ContentInsetFromViewportEnd
    {
        get
        {
            if (_ScrollRect == null) return 0;
            var v = _ScrollRect.ViewBounds; var c = _ScrollRect.ContentBounds;
            return IsHorizontal ? v.XMax - c.XMax : c.YMin - v.YMin;
        }
    }

    public void SetNormalizedPosition(double normalizedPosition) { }

    public double GetNormalizedPosition()
        => _ScrollRect == null ? 0 : IsHorizontal ? _ScrollRect.HorizontalNormalizedPosition : _ScrollRect.VerticalNormalizedPosition;

    /// <summary>The content's length along the axis (so a long list only pulls at its edges).</summary>
    public double GetContentSize()
    {
        var c = _ScrollRect?.Content;
        if (c == null) return 0;
        return IsHorizontal ? c.Rect.Width : c.Rect.Height;
    }

    public double GetViewportSize()
    {
        var v = _ScrollRect?.Viewport;
        if (v == null) return 0;
        return IsHorizontal ? v.Rect.Width : v.Rect.Height;
    }

    public void StopMovement() => _ScrollRect?.StopMovement();

    // ---- helpers ----

    private bool Locked => IsLockScroll != null && IsLockScroll();

    /// <summary>
    /// Signed travel since the press as a share of a full pull, with right and down positive. On a
    /// 1080 x 1920 screen 450 pixels down give 450 / 375 = 1.2. A threshold of 0 or less yields 0,
    /// which avoids the division and can never complete a pull.
    /// </summary>
    private float GetDragAmountNormalized(PointerEventData e, out float delta)
    {
        var p = ScrollRectProxy;
        float total;
        if (p.IsHorizontal) { total = e.Position.X - e.PressPosition.X; delta = e.Delta.X; }
        else { total = -(e.Position.Y - e.PressPosition.Y); delta = -e.Delta.Y; }
        var full = _PullAmountNormalized * _ResolvedAVGScreenSize;
        if (full <= 0) { delta = 0; return 0; }
        delta /= full;
        return total / full;
    }

    /// <summary>
    /// Compares the content with this object's own rect, not with the proxy's viewport. Content
    /// that fits has no edge to scroll to, so the callers then skip AtTarget.
    /// </summary>
    private bool ContentBiggerThanViewport()
    {
        var p = ScrollRectProxy;
        var own = _RT == null ? 0 : p.IsHorizontal ? _RT.Rect.Width : _RT.Rect.Height;
        return p.GetContentSize() > own;
    }

    /// <summary>
    /// Tells whether the content rests at the edge this pull starts from. Vertical positions run
    /// from 1 at the top to 0 at the bottom; horizontal ones start with 0 at the left, so they are
    /// flipped to let sign 1 mean the start on both axes. The 1e-4 margin absorbs rounding.
    /// </summary>
    private bool AtTarget(int sign)
    {
        var p = ScrollRectProxy;
        var pos = p.GetNormalizedPosition();
        if (p.IsHorizontal) pos = 1 - pos;
        return sign switch { 1 => pos >= 1 - 1e-4, -1 => pos <= 1e-4, _ => false };
    }

    private bool GizmoShown => _RefreshGizmo != null && _RefreshGizmo.IsShown;

    private void HideGizmoView() { if (_RefreshGizmo != null) _RefreshGizmo.IsShown = false; }

    /// <summary>
    /// The sound gets an object of its own, so it does not depend on this list staying alive; that
    /// object is destroyed 0.1 seconds after the clip's length.
    /// </summary>
    private static void PlayAtCamera(AudioClip? clip)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        if (Camera.Main != null) go.Transform.Position = Camera.Main.Transform.Position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        GameObject.Destroy(go, clip.Length + 0.1f);
    }

    // ---- drags ----

    public void OnBeginDrag(PointerEventData e)
    {
        if (Locked) return;
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || _State != StateEnum.NONE || GizmoShown) return;
        if (!ScrollRectProxy.IsInitialized) return;
        var total = GetDragAmountNormalized(e, out _);
        if (!_AllowPullFromEnd && total < 0) return;
        _CurrentDragSign = Math.Sign(total);
        _State = StateEnum.DRAGGING_WAITING_FOR_PULL;
        _PlayedPreSoundForCurrentDrag = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Locked) return;
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !ScrollRectProxy.IsInitialized) return;
        if (_State is not (StateEnum.DRAGGING_WAITING_FOR_PULL or StateEnum.PULLING_WAITING_FOR_RELEASE)) return;
        var bigger = ContentBiggerThanViewport();
        if (_State == StateEnum.DRAGGING_WAITING_FOR_PULL)
        {
            // A long list scrolls normally first; pulling begins only once its content is at the
            // edge.
            if (bigger && !AtTarget(_CurrentDragSign)) return;
            _State = StateEnum.PULLING_WAITING_FOR_RELEASE;
        }
        // Tested on each step because the content can leave the edge in mid-drag. The pull then
        // falls back to waiting and can resume within the same drag.
        if (bigger && !AtTarget(_CurrentDragSign))
        {
            HideGizmoView();
            _State = StateEnum.DRAGGING_WAITING_FOR_PULL;
            return;
        }
        var power = GetDragAmountNormalized(e, out _);
        if (Math.Sign(power) != _CurrentDragSign) return;
        if (_RefreshGizmo != null)
        {
            if (!_RefreshGizmo.IsShown) _RefreshGizmo.IsShown = true;
            _RefreshGizmo.OnPull(power);
        }
        OnPullProgress.Invoke(power);
        // Marks the point from which a release counts, once per drag even if the finger crosses
        // the threshold repeatedly.
        if (MathF.Abs(power) >= 1 && !_PlayedPreSoundForCurrentDrag)
        {
            _PlayedPreSoundForCurrentDrag = true;
            PlayAtCamera(_SoundOnPreRefresh);
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (Locked) return;
        if (e.Button != PointerButton.Left || !ScrollRectProxy.IsInitialized) return;
        if (_State == StateEnum.PULLING_WAITING_FOR_RELEASE)
        {
            var total = GetDragAmountNormalized(e, out _);
            // Everything is tested afresh, since the last OnDrag may have seen another position.
            // Travel short of a full pull cancels: 300 of 375 pixels is only 0.8.
            var cancelled = !IsActiveAndEnabled
                || (ContentBiggerThanViewport() && !AtTarget(_CurrentDragSign))
                || Math.Sign(total) != _CurrentDragSign || MathF.Abs(total) < 1;
            if (cancelled)
            {
                _RefreshGizmo?.OnRefreshCancelled();
                _State = StateEnum.NONE;
            }
            else
            {
                if (total > 0) OnRefresh.Invoke(); else OnGetMore.Invoke();
                OnRefreshWithSign.Invoke(_CurrentDragSign);
                _RefreshGizmo?.OnRefreshed(_AutoHideRefreshGizmo);
                PlayAtCamera(_SoundOnRefresh);
            }
            if (_RefreshGizmo == null || !_RefreshGizmo.IsShown) return;
            if (!_AutoHideRefreshGizmo)
            {
                _State = StateEnum.AFTER_RELEASE_WAITING_FOR_GIZMO_TO_HIDE;
                return;
            }
        }
        else if (_State != StateEnum.DRAGGING_WAITING_FOR_PULL) return;
        // Also reached by a drag released while still waiting for the edge, which raises no event.
        HideGizmoView();
        _State = StateEnum.NONE;
    }

    /// <summary>Hides the indicator; a pull waiting for it ends.</summary>
    public void HideGizmo()
    {
        HideGizmoView();
        if (_State == StateEnum.AFTER_RELEASE_WAITING_FOR_GIZMO_TO_HIDE) _State = StateEnum.NONE;
    }
}
