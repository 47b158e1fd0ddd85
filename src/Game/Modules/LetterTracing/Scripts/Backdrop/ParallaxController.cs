using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// A chain of backdrop segments. The lesson chain slides by one segment per letter and moves the
/// segment left behind to the far end, so a few segments make an endless road; the home chain is
/// laid out once and panned by a slider value.
/// </summary>
public class ParallaxController : Component
{
    public const float SlideTime = 2.85f;

    public bool isLoop = true;
    public int amount = 3;
    public Func<GameObject>?[] parallaxArray = [];
    public GameObject? backgroundContains;
    public AnimationCurve? parallaxTransEase;
    public Transform? transformBase;
    public Vector3 startPoint, endPoint;
    public float slideVal;
    public float prevSlideVal = -1f;
    public List<Parallax> parallaxs = new();
    public Vector3 nextPosition;
    public Vector3 maxPosition;
    public int currentSegment;

    /// <summary>Raised when a slide begins (the scene's drawing of the chain follows it).</summary>
    public event Action? SlideStarted;

    public Parallax? Parallax => (uint)currentSegment < (uint)parallaxs.Count ? parallaxs[currentSegment] : null;

    private Parallax? Copy(int template, Transform parent, Vector2 scaleOffset)
    {
        var build = parallaxArray[template];
        if (build == null) return null;
        var root = GameObject.Instantiate(build, parent);
        var segment = root.GetComponent<Parallax>();
        segment?.BackgroundFit?.ScaleObjs(scaleOffset);
        return segment;
    }

    /// <summary>The home chain: every template once, side by side under the base.</summary>
    public void Initialize(Vector2 scaleOffset)
    {
        transformBase ??= Transform;
        var n = parallaxArray.Length;
        if (n == 0) return;
        Parallax? previous = null, first = null;
        for (var i = 0; i < n; i++)
        {
            var copy = Copy(i, transformBase, scaleOffset);
            if (copy == null) continue;
            copy.GameObject.Name = $"Home{i}";
            copy.Transform.Position = previous == null ? transformBase.Position : previous.Position + copy.Step;
            first ??= copy;
            previous = copy;
        }
        if (first == null || previous == null) return;
        startPoint = first.Position;
        var last = previous.Position;
        endPoint = new Vector3(-last.X, last.Y, last.Z);
    }

    public override void Update()
    {
        if (!isLoop) SlideParallax();
    }

    public void SlideParallax()
    {
        slideVal = Mathx.Clamp01(slideVal);
        if (slideVal == prevSlideVal || transformBase == null) return;
        transformBase.Position = startPoint + slideVal * (endPoint - startPoint);
        prevSlideVal = slideVal;
    }

    /// <summary>The lesson chain: <see cref="amount"/> copies of templates drawn at random, every template a candidate.</summary>
    public void InitializeLoop(Vector2 scaleOffset)
    {
        var n = parallaxArray.Length;
        if (n == 0 || amount < 1 || backgroundContains == null) return;
        Parallax? previous = null;
        for (var i = 0; i < amount; i++)
        {
            var template = Rng.Range(0, n);
            var copy = Copy(template, backgroundContains.Transform, scaleOffset);
            if (copy == null) continue;
            copy.Transform.Position = previous == null ? backgroundContains.Transform.Position : previous.Position + copy.Step;
            if (i == 1) maxPosition = copy.Position;
            previous = copy;
        }
        parallaxs = GameObject.GetComponentsInChildren<Parallax>();
        for (var i = 0; i < parallaxs.Count; i++)
        {
            parallaxs[i].Initialize();
            parallaxs[i].OnActive(i == currentSegment);
        }
    }

    /// <summary>Slides the chain one segment left over 2.85 s: progress once at 90 %, complete at the end, then recycling.</summary>
    public void NextBackgroundParallax(Action? progress, Action? complete)
    {
        if (backgroundContains == null || parallaxs.Count == 0) return;
        currentSegment = (currentSegment + 1) % parallaxs.Count;
        parallaxs[currentSegment].OnActive(true);
        if (nextPosition == Vector3.Zero) nextPosition = parallaxs[Math.Min(1, parallaxs.Count - 1)].Position;
        var container = backgroundContains.Transform;
        var start = container.Position;
        var end = start with { X = start.X - nextPosition.X };
        var progressed = false;
        SlideStarted?.Invoke();
        Tween.Value(backgroundContains, 0f, 1f, SlideTime, v =>
        {
            var k = Mathx.Clamp01(parallaxTransEase?.Evaluate(v) ?? v);
            container.Position = start + k * (end - start);
            if (progressed || v < 0.9f) return;
            progressed = true;
            progress?.Invoke();
        }).OnComplete(() =>
        {
            complete?.Invoke();
            ParallaxAdjustPosition();
        });
    }

    /// <summary>The segment left behind goes one step past the rightmost one and is switched off.</summary>
    public void ParallaxAdjustPosition()
    {
        if (parallaxs.Count == 0) return;
        var m = float.MinValue;
        foreach (var p in parallaxs) m = MathF.Max(m, p.Position.X);
        var behind = parallaxs[currentSegment == 0 ? parallaxs.Count - 1 : currentSegment - 1];
        var pos = behind.Position;
        behind.AdjustPosition(new Vector3(m + maxPosition.X, pos.Y, pos.Z));
        behind.OnActive(false);
    }

    public void ResetParallaxDefaultPosition()
    {
        for (var i = 0; i < parallaxs.Count; i++)
        {
            parallaxs[i].ResetDefaultPosition();
            parallaxs[i].OnActive(i == currentSegment);
        }
    }

    public override void OnDisable()
    {
        if (backgroundContains == null) return;
        Tween.CancelAll(backgroundContains);
        if (backgroundContains.Transform.LocalPosition.X != 0) backgroundContains.Transform.LocalPosition = Vector3.Zero;
        currentSegment = 0;
        ResetParallaxDefaultPosition();
    }

    public override void OnDestroy()
    {
        if (backgroundContains != null) Tween.CancelAll(backgroundContains);
    }
}
