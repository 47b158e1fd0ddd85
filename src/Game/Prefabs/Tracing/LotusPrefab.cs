/*
 * Builds an animated guide figure from flat sprites, together with the rig and the animator that
 * move it. LotusPrefab.Build creates the parts, fills the LotusRig's references and calls Neutral,
 * then Controller makes clips whose pose functions write to the rig. Each base clip resets the rig
 * to Neutral before posing, and LateUpdate then turns yaw, Blink and MouthOpen into scale, eyes
 * and mouth. Clip ends call handlers on LotusAnimationControl, and walk steps travel by name
 * through the AnimatorEventHandler to the rig's shadow squash.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;
using Vintrel.Gameplay.Nemblet;

namespace Game.Prefabs.Tracing;

/// <summary>
/// The guide's paper-doll parts. Clips pose them; the facing of the root (90 walking right, 180
/// facing the player) squeezes the figure like a turning card and slides the face towards the walk.
/// </summary>
public sealed class LotusRig : Component
{
    /// <summary>
    /// LotusPrefab.Build must assign all of these before Neutral or LateUpdate runs, as neither
    /// checks them for null; only Shadow may be missing.
    /// </summary>
    public Transform Visual = null!, Body = null!, Head = null!, ArmL = null!, ArmR = null!, LegL = null!, LegR = null!;
    public Transform EyeL = null!, EyeR = null!, Face = null!;
    public SpriteRenderer Smile = null!, Open = null!;
    public Transform? Shadow;
    /// <summary>
    /// 0 is open and 1 is shut; the Eyes layer writes it and LateUpdate clamps it.
    /// </summary>
    public float Blink;
    public bool MouthOpen;
    /// <summary>
    /// Strength of the shadow squash: set to 1 by Footstep and worn down to 0 in LateUpdate.
    /// </summary>
    private float step;

    /// <summary>A foot lands: the shadow gives a little squash.</summary>
    public void Footstep() => step = 1f;

    /// <summary>A neutral pose every clip starts from.</summary>
    public void Neutral()
    {
        // Clips add offsets with +=, so without this reset they would pile up frame after frame.
        // Blink is left alone because the separate Eyes layer owns it.
        Body.LocalPosition = new Vector3(0, 0.62f, 0);
        Body.LocalEulerAngles = Vector3.Zero;
        Head.LocalPosition = new Vector3(0, 0.72f, -0.01f);
        Head.LocalEulerAngles = Vector3.Zero;
        ArmL.LocalEulerAngles = new Vector3(0, 0, -12);
        ArmR.LocalEulerAngles = new Vector3(0, 0, 12);
        LegL.LocalPosition = new Vector3(-0.16f, 0.3f, 0.01f);
        LegR.LocalPosition = new Vector3(0.16f, 0.3f, 0.01f);
        MouthOpen = false;
    }

    public override void LateUpdate()
    {
        // Undo the root's turn so the flat parts stay flat, then read the facing from it.
        var yaw = Transform.LocalEulerAngles.Y;
        // Cancels the root's rotation on the child that holds the sprites; the turn is then
        // suggested by scale and face position alone.
        Visual.LocalRotation = Quaternion.Inverse(Transform.LocalRotation);
        // Maps yaw 90 to 0, 135 to 0.5 and 180 to 1; yaws outside that range are clamped.
        var s = Mathx.Clamp01((yaw - 90f) / 90f);
        // Width over a turn: 0.85 at yaw 90, 0.425 at 112.5, 0.25 at 135 and 1 at 180. The floor
        // of 0.25 keeps the figure from vanishing when edge-on.
        var squeeze = MathF.Max(0.25f, MathF.Abs(2 * s - 1)) * (s < 0.5f ? 0.85f : 1f);
        Visual.LocalScale = new Vector3(squeeze, 1, 1);
        // The face sits 0.22 to the side at yaw 90 and is centred at 180.
        Face.LocalPosition = new Vector3((1 - s) * 0.22f, -0.06f, -0.02f);
        var open = 1 - Mathx.Clamp01(Blink);
        // The floor of 0.08 leaves a thin line for a shut eye instead of nothing.
        EyeL.LocalScale = EyeR.LocalScale = new Vector3(1, MathF.Max(0.08f, open), 1);
        if (Shadow != null)
        {
            // Loses 6 per second, so a full squash fades in about 0.17 seconds. At its peak the
            // shadow is 1.12 wide and 0.85 high.
            step = MathF.Max(0, step - Time.DeltaTime * 6f);
            Shadow.LocalScale = new Vector3(1f + 0.12f * step, 1f - 0.15f * step, 1);
        }
        // Exactly one of the two mouths is enabled after each LateUpdate.
        Smile.Enabled = !MouthOpen;
        Open.Enabled = MouthOpen;
    }
}

public static class LotusPrefab
{
    public sealed record Parts(LotusAnimationControl Control, LotusRig Rig, Animator Animator, GameObject Shadow, AnimatorEventHandler Events);

    /// <summary>
    /// Creates one sprite at a local position. A pivotY of 1 puts the pivot at the top, so arms and
    /// legs turn from shoulder and hip, while 0.5 centres it. A higher ppu makes the sprite
    /// smaller.
    /// </summary>
    private static SpriteRenderer Part(Transform parent, string name, Texture2D texture, float ppu, float pivotY, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = TracingArt.SpriteOf(texture, ppu, pivotY);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Takes start and end as world positions. The two marker points and the shadow are children of
    /// parent, not of the figure, so they do not move with it.
    /// </summary>
    public static Parts Build(Transform parent, AlphapetManager manager, Vector3 start, Vector3 end)
    {
        var root = new GameObject("Lotus", parent);
        var startPoint = new GameObject("LotusStart", parent); startPoint.Transform.Position = start;
        var endPoint = new GameObject("LotusEnd", parent); endPoint.Transform.Position = end;
        var shadow = Part(parent, "LotusShadow", TracingArt.Shadow(), 100, 0.5f, end, 20).GameObject;

        var visual = new GameObject("Visual", root.Transform);
        var rig = root.AddComponent<LotusRig>();
        rig.Visual = visual.Transform;
        const float ppu = 190f;
        // Legs hang from Visual and not from the body, so the body can bob while the feet stay
        // down. Their real positions come from Neutral below. Sorting runs from limbs at 21
        // through body 22 and head 23 to the face at 24.
        rig.LegL = Part(visual.Transform, "LegL", TracingArt.Leg(), ppu, 1f, Vector3.Zero, 21).Transform;
        rig.LegR = Part(visual.Transform, "LegR", TracingArt.Leg(), ppu, 1f, Vector3.Zero, 21).Transform;
        // An empty pivot carries the pose, and the sprite is its child. Arms and head hang from
        // this pivot and follow each move of the body.
        rig.Body = new GameObject("BodyPivot", visual.Transform).Transform;
        Part(rig.Body, "Body", TracingArt.Body(), ppu, 0.5f, Vector3.Zero, 22);
        rig.ArmL = Part(rig.Body, "ArmL", TracingArt.Arm(), ppu, 1f, new Vector3(-0.3f, 0.16f, 0.01f), 21).Transform;
        rig.ArmR = Part(rig.Body, "ArmR", TracingArt.Arm(), ppu, 1f, new Vector3(0.3f, 0.16f, 0.01f), 21).Transform;
        rig.Head = new GameObject("HeadPivot", rig.Body).Transform;
        Part(rig.Head, "Head", TracingArt.LotusHead(), ppu * 0.95f, 0.4f, Vector3.Zero, 23);
        rig.Face = new GameObject("Face", rig.Head).Transform;
        rig.EyeL = Part(rig.Face, "EyeL", TracingArt.Eye(), ppu * 1.1f, 0.5f, new Vector3(-0.17f, 0.08f, 0), 24).Transform;
        rig.EyeR = Part(rig.Face, "EyeR", TracingArt.Eye(), ppu * 1.1f, 0.5f, new Vector3(0.17f, 0.08f, 0), 24).Transform;
        rig.Smile = Part(rig.Face, "Smile", TracingArt.Smile(), ppu * 1.1f, 0.5f, new Vector3(0, -0.14f, 0), 24);
        rig.Open = Part(rig.Face, "OpenMouth", TracingArt.OpenMouth(), ppu * 1.1f, 0.5f, new Vector3(0, -0.16f, 0), 24);
        // Must come after the last part is assigned, since it writes to body, head, arms and legs.
        rig.Neutral();

        var animator = root.AddComponent<Animator>();
        var control = root.AddComponent<LotusAnimationControl>();
        var events = root.AddComponent<AnimatorEventHandler>();
        // Needs the rig, control and events to exist already, because clip poses and end callbacks
        // are bound to them.
        animator.Controller = Controller(rig, control, events);
        control.m_animation = animator;
        control.m_shadow = shadow.Transform;
        control.m_transformStart = startPoint.Transform;
        control.m_transformEnd = endPoint.Transform;
        control.m_alphapetManager = manager;
        control.m_audioSource = root.AddComponent<Engine.Audio.AudioSource>();
        control.m_clapSfx = Core.Audio.SoundLibrary.Get(Game.Scenes.TracingScene.SoundFolder + "/tracing_clap");
        control.m_yeahSfx = Core.Audio.SoundLibrary.Get(Game.Scenes.TracingScene.SoundFolder + "/tracing_yeah");
        // The walk's step events squash the shadow (bound by name, as a clip calls it).
        rig.Shadow = shadow.Transform;
        // The name must match the one fired by the Walking clip.
        events.events.Add(new AnimatorEvent("Step", rig.Footstep));
        root.Transform.Position = start;
        return new Parts(control, rig, animator, shadow, events);
    }

    /// <summary>
    /// A sine over clip time t, which runs from 0 to 1. Whole cycles begin and end at 0, so looping
    /// clips join without a jump.
    /// </summary>
    private static float Wave(float t, float cycles) => MathF.Sin(t * MathF.PI * 2 * cycles);

    /// <summary>The guide's states, triggers and clips; clip ends call the control's handlers.</summary>
    private static AnimatorController Controller(LotusRig rig, LotusAnimationControl c, AnimatorEventHandler events)
    {
        var ctrl = new AnimatorController();
        foreach (var trigger in new[] { LotusAnimationControl.m_animIdle, LotusAnimationControl.m_animBlink, LotusAnimationControl.m_animIdleExtra, LotusAnimationControl.m_animWalking,
                     LotusAnimationControl.m_animRightTurn, LotusAnimationControl.m_animLeftTurn, LotusAnimationControl.m_animTutorial, LotusAnimationControl.m_animSad,
                     LotusAnimationControl.m_animHappy, LotusAnimationControl.m_animTutorialNextLesson, LotusAnimationControl.m_animRunning })
            ctrl.AddParameter(trigger, AnimatorParameterType.Trigger);
        foreach (var f in new[] { LotusAnimationControl.m_idleExtraIndex, LotusAnimationControl.m_tutorialIndex, LotusAnimationControl.m_emotionIndex, LotusAnimationControl.m_animBlinkIndex })
            ctrl.AddParameter(f, AnimatorParameterType.Float);
        ctrl.AddParameter(LotusAnimationControl.m_animTalking, AnimatorParameterType.Bool);

        var b = ctrl.AddLayer("Base");
        // Adds a base-layer state whose pose starts from Neutral, so a pose function states only
        // what differs. The optional end callback tells the control that the clip is over.
        AnimatorState Clip(string name, float duration, bool loop, Action<float> pose, Action? end = null)
        {
            var s = b.AddState(name, new AnimationClip(name, duration, t => { rig.Neutral(); pose(t); }, loop));
            s.OnClipEnd = end;
            return s;
        }
        // The arms move as mirror images: the left goes from -12 to -8 while the right goes from
        // 12 to 8.
        Clip("Idle", 2.4f, true, t =>
        {
            rig.Body.LocalPosition += new Vector3(0, 0.025f * Wave(t, 1), 0);
            rig.Head.LocalEulerAngles = new Vector3(0, 0, 3 * Wave(t, 1));
            rig.ArmL.LocalEulerAngles += new Vector3(0, 0, 4 * Wave(t, 1));
            rig.ArmR.LocalEulerAngles -= new Vector3(0, 0, 4 * Wave(t, 1));
        });
        // The legs swing in opposition: at t = 0.25 the left is 0.08 forward and 0.05 up with the
        // right 0.08 back, and at 0.75 they swap. The absolute value makes the body rise twice per
        // cycle, once for each step.
        var walk = Clip("Walking", 0.5f, true, t =>
        {
            rig.Body.LocalPosition += new Vector3(0, 0.05f * MathF.Abs(Wave(t, 1)), 0);
            rig.LegL.LocalPosition += new Vector3(0.08f * Wave(t, 1), 0.05f * MathF.Max(0, Wave(t, 1)), 0);
            rig.LegR.LocalPosition += new Vector3(-0.08f * Wave(t, 1), 0.05f * MathF.Max(0, -Wave(t, 1)), 0);
            rig.ArmL.LocalEulerAngles = new Vector3(0, 0, -12 + 25 * Wave(t, 1));
            rig.ArmR.LocalEulerAngles = new Vector3(0, 0, 12 + 25 * Wave(t, 1));
            rig.Head.LocalEulerAngles = new Vector3(0, 0, -4);
        });
        // Fires Step once for each leg's swing, which reaches rig.Footstep through the event
        // handler.
        walk.Clip!.AddEvent(0.25f, () => events.FireEventByName("Step")).AddEvent(0.75f, () => events.FireEventByName("Step"));
        // Only a small hop, peaking at 0.04 halfway. The turn itself comes from the root's yaw,
        // which LateUpdate reads. The turn clips have no exit transition, so a trigger has to move
        // the figure on.
        Clip("RightTurn", 0.95f, false, t => rig.Body.LocalPosition += new Vector3(0, 0.04f * MathF.Sin(t * MathF.PI), 0));
        Clip("LeftTurn", 0.85f, false, t => rig.Body.LocalPosition += new Vector3(0, 0.04f * MathF.Sin(t * MathF.PI), 0));
        // Presenting: one arm sweeps up towards the letter (after a hello wave on the first letter).
        Clip("Tutorial0", 1.6f, false, t => Present(rig, t), c.OnCompleteTutorial);
        Clip("Tutorial1", 2.6f, false, t =>
        {
            // The first 45 percent (1.17 of 2.6 seconds) is three waves of the raised arm. The
            // rest is rescaled to 0 to 1 for Present, so t = 0.725 gives 0.5, the top of its
            // sweep.
            if (t < 0.45f)
            {
                var w = t / 0.45f;
                rig.ArmR.LocalEulerAngles = new Vector3(0, 0, 150 + 25 * Wave(w, 3));
                rig.MouthOpen = true;
            }
            else Present(rig, (t - 0.45f) / 0.55f);
        }, c.OnCompleteTutorial);
        // The raised arm swings between 110 and 170 degrees, four times in two seconds.
        Clip("IdleExtra0", 2.0f, false, t =>
        {
            rig.ArmR.LocalEulerAngles = new Vector3(0, 0, 140 + 30 * Wave(t, 4));
            rig.MouthOpen = true;
        }, c.IdleExtraPlayComplete);
        Clip("IdleExtra1", 2.4f, false, t =>
        {
            // Max cuts off the lower half of each wave, so the foot lifts four times with rests
            // between and never sinks below the ground.
            rig.LegR.LocalPosition += new Vector3(0, 0.04f * MathF.Max(0, Wave(t, 4)), 0);
            rig.Body.LocalEulerAngles = new Vector3(0, 0, 4 * Wave(t, 2));
        }, c.IdleExtraPlayComplete);
        Clip("IdleExtra2", 2.4f, false, t =>
        {
            var look = Wave(t, 1);
            rig.Head.LocalEulerAngles = new Vector3(0, 0, 10 * look);
            rig.Face.LocalPosition += new Vector3(0.08f * look, 0, 0);
        }, c.IdleExtraPlayComplete);
        Clip("Happy0", 1.8f, false, t =>
        {
            // The absolute value of four cycles gives eight claps, with the arms moving as mirror
            // images between 100 and 140 degrees.
            var clap = MathF.Abs(Wave(t, 4));
            rig.ArmL.LocalEulerAngles = new Vector3(0, 0, -100 - 40 * clap);
            rig.ArmR.LocalEulerAngles = new Vector3(0, 0, 100 + 40 * clap);
            rig.Body.LocalPosition += new Vector3(0, 0.03f * clap, 0);
            rig.MouthOpen = true;
        }, c.PlayEmotionComplete);
        Clip("Happy1", 1.8f, false, t =>
        {
            // One jump in the first half of the clip, highest at t = 0.25, then a rest on the
            // ground. The legs are lifted separately because they are not children of the body.
            var jump = MathF.Max(0, MathF.Sin(t * MathF.PI * 2));
            rig.Body.LocalPosition += new Vector3(0, 0.35f * jump, 0);
            rig.LegL.LocalPosition += new Vector3(0, 0.3f * jump, 0);
            rig.LegR.LocalPosition += new Vector3(0, 0.3f * jump, 0);
            rig.ArmL.LocalEulerAngles = new Vector3(0, 0, -160);
            rig.ArmR.LocalEulerAngles = new Vector3(0, 0, 160);
            rig.MouthOpen = true;
        }, c.PlayEmotionComplete);
        Clip("Sad", 1.6f, false, t => { rig.Head.LocalEulerAngles = new Vector3(0, 0, -12); rig.Body.LocalPosition -= new Vector3(0, 0.04f, 0); });

        b.DefaultState = "Idle";
        b.AddAnyStateTransition("Walking", AnimatorCondition.Trigger(LotusAnimationControl.m_animWalking));
        b.AddAnyStateTransition("RightTurn", AnimatorCondition.Trigger(LotusAnimationControl.m_animRightTurn));
        b.AddAnyStateTransition("LeftTurn", AnimatorCondition.Trigger(LotusAnimationControl.m_animLeftTurn));
        // The index picks the variant: 0 plays Tutorial0 and 1 plays Tutorial1. Exactly 0.5
        // matches neither, so keep to whole numbers.
        b.AddAnyStateTransition("Tutorial0", AnimatorCondition.Trigger(LotusAnimationControl.m_animTutorial), AnimatorCondition.Less(LotusAnimationControl.m_tutorialIndex, 0.5f));
        b.AddAnyStateTransition("Tutorial1", AnimatorCondition.Trigger(LotusAnimationControl.m_animTutorial), AnimatorCondition.Greater(LotusAnimationControl.m_tutorialIndex, 0.5f));
        // Compares for equality, so the index must be exactly 0, 1 or 2 for the trigger to find a
        // clip.
        for (var i = 0; i < 3; i++)
            b.AddAnyStateTransition($"IdleExtra{i}", AnimatorCondition.Trigger(LotusAnimationControl.m_animIdleExtra), AnimatorCondition.EqualTo(LotusAnimationControl.m_idleExtraIndex, i));
        b.AddAnyStateTransition("Happy0", AnimatorCondition.Trigger(LotusAnimationControl.m_animHappy), AnimatorCondition.Less(LotusAnimationControl.m_emotionIndex, 0.5f));
        b.AddAnyStateTransition("Happy1", AnimatorCondition.Trigger(LotusAnimationControl.m_animHappy), AnimatorCondition.Greater(LotusAnimationControl.m_emotionIndex, 0.5f));
        b.AddAnyStateTransition("Sad", AnimatorCondition.Trigger(LotusAnimationControl.m_animSad));
        b.AddAnyStateTransition("Idle", AnimatorCondition.Trigger(LotusAnimationControl.m_animIdle));
        // These one-shot clips fall back to Idle when they finish. The names must match the states
        // added above, or FindState's result cannot be used. The tutorial, turn and walking states
        // are left out and wait for a trigger.
        foreach (var name in new[] { "IdleExtra0", "IdleExtra1", "IdleExtra2", "Happy0", "Happy1", "Sad" })
            b.FindState(name)!.AddTransition("Idle").AfterExitTime(1f);

        // A layer of its own lets a blink run over whichever base clip is playing.
        var eyes = ctrl.AddLayer("Eyes");
        eyes.AddState("Open", new AnimationClip("Open", 0f, _ => { }));
        // The half sine shuts the eyes at 0.1 seconds and reopens them by 0.2; a smaller weight w
        // gives a shallower blink.
        var blink = eyes.AddState("Blink", new AnimationClip("Blink", 0.2f, null) { PoseWeighted = (t, w) => rig.Blink = w * MathF.Sin(t * MathF.PI) });
        blink.OnClipEnd = c.OnBlinkComplete;
        blink.AddTransition("Open").AfterExitTime(1f);
        eyes.AddAnyStateTransition("Blink", AnimatorCondition.Trigger(LotusAnimationControl.m_animBlink));
        eyes.DefaultState = "Open";
        var mouth = ctrl.AddLayer("Mouth");
        // Shuts the mouth only when the weight is above 0.5; at or below that, the base clip's
        // MouthOpen stands.
        mouth.AddState("Smile", new AnimationClip("Smile", 0f, null) { PoseWeighted = (_, w) => { if (w > 0.5f) rig.MouthOpen = false; } });
        return ctrl;
    }

    /// <summary>
    /// Sweeps the right arm from 12 to 132 degrees at the midpoint and back, tilting the head by up
    /// to 6. The mouth is open from about t = 0.1 to 0.9. Values outside 0 to 1 are clamped, and
    /// the caller must have reset the rig to Neutral.
    /// </summary>
    private static void Present(LotusRig rig, float t)
    {
        var up = MathF.Sin(Mathx.Clamp01(t) * MathF.PI);
        rig.ArmR.LocalEulerAngles = new Vector3(0, 0, 12 + 120 * up);
        rig.Head.LocalEulerAngles = new Vector3(0, 0, -6 * up);
        rig.MouthOpen = up > 0.3f;
    }
}
