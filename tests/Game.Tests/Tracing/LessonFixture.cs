using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Scenes;
using Vintrel.Gameplay.Nemblet;

namespace Game.Tests.Tracing;

/// <summary>
/// A tracing scene on the manual clock with small made-up letters: straight strokes across the
/// board whose checkpoints lie 0.1 em apart, so a test knows where every checkpoint is.
/// </summary>
internal sealed class Lesson
{
    public const float Step = 0.02f;

    public HeadlessHost Host { get; }
    public TracingScene.Parts Parts { get; }
    public AlphapetManager Manager => Parts.Manager;

    private Lesson(HeadlessHost host, TracingScene.Parts parts) { Host = host; Parts = parts; }

    /// <summary>A stroke along y = <paramref name="y"/> em from x = -0.3 to 0.3 em with four checkpoints.</summary>
    public static string Stroke(float y) =>
        $"[[-0.3, {y}], [0, {y}], [0.3, {y}]]";

    public static string Chain(float y, string? progress = null) =>
        $"[[-0.15, {y}], [0, {y}{progress}], [0.15, {y}], [0.3, {y}]]";

    public static string Letter(string series, string glyph, int strokes = 1, bool notUse = false)
    {
        var s = string.Join(", ", Enumerable.Range(0, strokes).Select(i => Stroke(0.1f - 0.2f * i)));
        var c = string.Join(", ", Enumerable.Range(0, strokes).Select(i => Chain(0.1f - 0.2f * i)));
        return $"{{ \"series\": \"{series}\", \"glyph\": \"{glyph}\", \"name\": \"{glyph}\", \"sound\": \"s\", \"notUse\": {(notUse ? "true" : "false")}, \"strokes\": [{s}], \"checkpoints\": [{c}] }}";
    }

    public static string File(params string[] letters) => $"{{ \"format\": 1, \"letters\": [{string.Join(", ", letters)}] }}";

    /// <summary>Three first-series letters (two strokes each), two second-series, two vowels, two numbers.</summary>
    public static string Default() => File(
        Letter("Consonant_O", "a", 2), Letter("Consonant_O", "b"), Letter("Consonant_O", "c"),
        Letter("Consonant_Ô", "d"), Letter("Consonant_Ô", "e"),
        Letter("Volwel", "f"), Letter("Volwel", "g"),
        Letter("Numbers", "0"), Letter("Numbers", "1"));

    public static Lesson Start(string? json = null, int seed = 5)
    {
        var host = new HeadlessHost(seed) { FrameTime = Step };
        var clip = AudioClip.Tone("letter", 440, 0.3f);
        var letters = TracingScene.FromRecords(LetterFile.Parse(json ?? Default()), _ => clip);
        var parts = TracingScene.Build(letters, autoStart: false);
        host.Step();
        return new Lesson(host, parts);
    }

    public void Run(float seconds) => Host.StepSeconds(seconds);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.StepUntil(condition, maxSeconds);

    public bool Revealed => Parts.Touch.boxCol?.Enabled == true;

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Parts.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the pointer there; the hit box follows in this frame and the next steps see it (entry, then stay).</summary>
    public void Pointer(Vector3 world, bool down)
    {
        Host.Input.SetPointer(ScreenOf(world), down);
        Host.Step();
        Host.Step();
        Host.Step();
    }

    /// <summary>Presses on each checkpoint of each stroke in turn, two physics steps on each.</summary>
    public void TraceAll()
    {
        foreach (var chain in Manager.alphabet!.touchTracking)
        {
            foreach (var node in chain!.TouchTrackingNodes)
            {
                Pointer(node!.Transform.Position, true);
                Pointer(node.Transform.Position + new Vector3(0.01f, 0, 0), true);
            }
            Pointer(chain.TouchTrackingNodes[^1]!.Transform.Position, false);
        }
    }
}
