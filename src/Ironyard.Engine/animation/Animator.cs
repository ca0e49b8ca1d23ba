/*
 * Plays a controller's states on a rig and reports back to components on the same object through
 * three small interfaces. Game code sets parameters, goals and states at any time; Evaluate,
 * called by AnimationSystem while the animator is shown, turns them into a pose. It advances the
 * layers and their transitions, blends the layer poses, applies the result to the rig, then runs
 * the hand and look-at goals, clip events and root motion in that order. Parameters are shared by
 * all layers, while each LayerRuntime holds its own playback and fade. Setting Controller starts
 * parameters and layers afresh.
 */
using System.Numerics;

namespace Ironyard.Engine.Animation;

/// <summary>
/// The values index the goals array, so a new member needs a longer array and its own SolveArm
/// call.
/// </summary>
public enum AvatarIKGoal { LeftHand, RightHand }

/// <summary>Components on an animator's object that set hand and look-at goals in the IK pass.</summary>
public interface IAnimatorIK
{
    /// <summary>
    /// Called once for each layer with an IK pass, after the pose is on the rig and before goals
    /// are solved. Goals and weights keep their values between frames, so a goal no longer wanted
    /// needs its weight set to 0.
    /// </summary>
    void OnAnimatorIK(int layerIndex);
}

/// <summary>Components on an animator's object that take the frame's root motion themselves.</summary>
public interface IAnimatorMove
{
    /// <summary>
    /// DeltaPosition is already worked out when this is called. An enabled component with this
    /// method replaces the automatic movement even if it does nothing.
    /// </summary>
    void OnAnimatorMove();
}

/// <summary>Components on an animator's object that hear the events inside clips.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a <see cref="HumanRig"/>: parameters (floats, with a
/// damped set; bools; triggers that stay set until a transition uses them), states on layers with
/// weights and cross-fades, playback speed, events inside clips, hand and look-at goals, and root
/// motion. Every animator is evaluated once a frame after the per-frame steps and before the late
/// steps, so a late step can turn a bone further (an aiming chest).
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Holds parameters of all types as floats, keyed by name hash; bools and triggers are 0 or 1.
    /// </summary>
    private readonly Dictionary<int, float> values = new();
    /// <summary>
    /// SmoothDamp's velocity per parameter, carried from one damped SetFloat to the next.
    /// </summary>
    private readonly Dictionary<int, float> dampVelocity = new();
    /// <summary>
    /// The setters check this first, so an unknown parameter or one of another type is silently
    /// ignored.
    /// </summary>
    private readonly Dictionary<int, ParameterType> types = new();
    private readonly Stack<Pose> posePool = new();
    private readonly Pose result = new();
    private readonly IKGoal[] goals = new IKGoal[2];
    private LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    private AnimatorController? controller;
    private float lookWeight, lookBody, lookHead = 1f;
    private Vector3 lookPosition;

    private struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    /// <summary>
    /// Playback of one layer. Time and PreviousTime count cycles (1.25 is a quarter into the
    /// second), while Fade and FadeDuration are in seconds. A non-null Previous means a cross-fade
    /// is under way.
    /// </summary>
    private sealed class LayerRuntime
    {
        public required AnimatorLayer Layer;
        public AnimatorState? Current;
        public float Time;
        public AnimatorState? Previous;
        public float PreviousTime;
        public float Fade;
        public float FadeDuration;
        public float Weight;
        /// <summary>
        /// Where Time stood before the latest advance; RaiseEvents looks for events between here
        /// and Time.
        /// </summary>
        public float EventFrom;
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebuild();
        }
    }

    /// <summary>The rig this animator poses; found on the object or under it when not set.</summary>
    public HumanRig? Rig { get; set; }

    /// <summary>Playback speed of every layer (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>When true and no <see cref="IAnimatorMove"/> takes it, root motion moves the object.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>The root's movement this frame in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Clips' events raised this frame, in order (also sent to <see cref="IAnimationEventReceiver"/>s).</summary>
    public event Action<string>? EventFired;

    public int LayerCount => layers.Length;

    /// <summary>Stable identifier of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // An FNV-1a hash over the UTF-16 characters, which depends on the text alone and so is
            // the same in every run. The multiplication is meant to wrap. Names that hash alike
            // would share one parameter.
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>
    /// A rig assigned beforehand is kept; otherwise the object itself is searched before its
    /// children.
    /// </summary>
    protected internal override void OnCreated() => Rig ??= GetComponent<HumanRig>() ?? GetComponentInChildren<HumanRig>(includeHidden: true);

    protected internal override void OnShown() => AnimationSystem.Of(Runtime).Add(this);

    /// <summary>
    /// IfMade avoids creating an animation system merely to remove something from it.
    /// </summary>
    protected internal override void OnHidden() => AnimationSystem.IfMade(GameObject.Runtime)?.Remove(this);

    private void Rebuild()
    {
        values.Clear();
        dampVelocity.Clear();
        types.Clear();
        // Without a controller there are no layers, so layer queries give their defaults and
        // Evaluate returns at once. Goals and look-at settings are left alone.
        if (controller == null)
        {
            layers = Array.Empty<LayerRuntime>();
            return;
        }
        foreach (var (hash, p) in controller.Parameters)
        {
            values[hash] = p.Default;
            types[hash] = p.Type;
        }
        layers = controller.Layers.Select(l => new LayerRuntime { Layer = l, Current = l.DefaultState, Weight = l.DefaultWeight }).ToArray();
    }

    // ---- Parameters -------------------------------------------------------------------------------------

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    /// <summary>
    /// An unknown parameter reads as 0, and GetBool therefore as false.
    /// </summary>
    public float GetFloat(int id) => values.GetValueOrDefault(id);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (types.TryGetValue(id, out var t) && t == ParameterType.Float) values[id] = value;
    }

    /// <summary>Moves a float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (!types.TryGetValue(id, out var t) || t != ParameterType.Float) return;
        // With no time passed, both the value and its velocity stay as they were.
        if (deltaTime <= 0f) return;
        float v = dampVelocity.GetValueOrDefault(id);
        values[id] = Mathf.SmoothDamp(values[id], value, ref v, dampTime, deltaTime);
        dampVelocity[id] = v;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => values.GetValueOrDefault(id) != 0f;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (types.TryGetValue(id, out var t) && t == ParameterType.Bool) values[id] = value ? 1f : 0f;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>
    /// The trigger stays at 1 until a transition that names it is taken or ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(int id)
    {
        if (types.TryGetValue(id, out var t) && t == ParameterType.Trigger) values[id] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int id = StringToHash(name);
        if (types.TryGetValue(id, out var t) && t == ParameterType.Trigger) values[id] = 0f;
    }

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    // ---- Layers and states ------------------------------------------------------------------------------

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;

    /// <summary>
    /// The base layer's weight can be stored and read, but blending always counts layer 0 as 1.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < layers.Length) layers[layer].Weight = Mathf.Clamp01(weight);
    }

    /// <summary>
    /// Gives −1 when no layer has the name. The layer getters treat that as out of range, but Play
    /// and CrossFade read it as a search through all layers.
    /// </summary>
    public int GetLayerIndex(string name) => Array.FindIndex(layers, l => l.Layer.Name == name);

    public string? GetCurrentStateName(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].Current?.Name : null;

    public bool IsInState(int layer, string stateName) => GetCurrentStateName(layer) == stateName;

    /// <summary>Cycles played of the current state (0.5 = half way through its first cycle).</summary>
    public float GetCurrentNormalizedTime(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].Time : 0f;

    public bool IsInTransition(int layer) => layer >= 0 && layer < layers.Length && layers[layer].Previous != null;

    /// <summary>
    /// Switches to a state at once. With no time given, a state that is already playing keeps playing;
    /// with a time it starts there. With layer −1 the first layer that has the state is used.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var (lr, state) = Resolve(stateName, layer);
        if (lr == null || state == null) return;
        // Calling Play repeatedly for the same state is harmless: it neither restarts the state
        // nor cuts short a fade into it.
        if (lr.Current == state && float.IsNegativeInfinity(normalizedTime)) return;
        lr.Previous = null;
        lr.Current = state;
        lr.Time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
    }

    /// <summary>Fades into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        var (lr, state) = Resolve(stateName, layer);
        if (lr == null || state == null) return;
        // Fading into the state already playing restarts it, with its old playback fading out
        // underneath.
        StartTransition(lr, state, duration, normalizedTime);
    }

    private (LayerRuntime?, AnimatorState?) Resolve(string stateName, int layer)
    {
        // A layer given explicitly is the only one searched; there is no fallback to the others.
        if (layer >= 0) return layer < layers.Length ? (layers[layer], layers[layer].Layer.Find(stateName)) : (null, null);
        foreach (var lr in layers)
        {
            var s = lr.Layer.Find(stateName);
            if (s != null) return (lr, s);
        }
        return (null, null);
    }

    private static void StartTransition(LayerRuntime lr, AnimatorState target, float duration, float startTime = 0f)
    {
        // Without a duration, or with nothing to fade from, the switch is immediate. This also
        // keeps FadeDuration above 0 whenever Previous is set, which SampleLayer's division relies
        // on.
        if (duration <= 0f || lr.Current == null)
        {
            lr.Previous = null;
        }
        else
        {
            // Only one outgoing state is remembered, so a fade started during another drops the
            // older one.
            lr.Previous = lr.Current;
            lr.PreviousTime = lr.Time;
            lr.Fade = 0f;
            lr.FadeDuration = duration;
        }
        lr.Current = target;
        lr.Time = startTime;
    }

    // ---- Goals ------------------------------------------------------------------------------------------

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Mathf.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Mathf.Clamp01(weight);
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;
    public void SetLookAtPosition(Vector3 position) => lookPosition = position;

    /// <summary>How much the head (and, by <paramref name="bodyWeight"/>, the chest) turns to the look-at point.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        lookWeight = Mathf.Clamp01(weight);
        lookBody = Mathf.Clamp01(bodyWeight);
        lookHead = Mathf.Clamp01(headWeight);
    }

    public float LookAtWeight => lookWeight;

    // ---- Evaluation ---------------------------------------------------------------------------------------

    internal Pose BorrowPose() => posePool.Count > 0 ? posePool.Pop() : new Pose();
    /// <summary>
    /// The pose goes back uncleared and may be lent out again, so the caller must let go of it and
    /// the next borrower must overwrite it.
    /// </summary>
    internal void ReturnPose(Pose p) => posePool.Push(p);

    internal void Evaluate(float dt)
    {
        if (controller == null || Rig == null || !Rig.IsAlive) return;
        float step = dt * Speed;
        // All layers advance before any is sampled, so the whole pose reflects one moment and one
        // set of parameters.
        foreach (var lr in layers) Advance(lr, step);

        result.Reset();
        var layerPose = BorrowPose();
        for (int i = 0; i < layers.Length; i++)
        {
            var lr = layers[i];
            // The base layer always counts in full; later layers blend over the result in order,
            // so the last has the final say where masks overlap.
            float w = i == 0 ? 1f : lr.Weight;
            if (w <= 0f || lr.Current == null) continue;
            SampleLayer(lr, layerPose);
            if (i == 0 && lr.Layer.Mask == null) result.CopyFrom(layerPose);
            else result.BlendTowards(layerPose, w, lr.Layer.Mask);
        }
        ReturnPose(layerPose);
        // The pose must be on the bones before RunIK, which reads their positions and turns them
        // further.
        Rig.Apply(result);

        RunIK();
        RaiseEvents(step);
        RootMotion(step);
    }

    private void Advance(LayerRuntime lr, float step)
    {
        if (lr.Current == null) return;
        float before = lr.Time;
        // Turns seconds into cycles: a step of 0.5 s at state speed 1 in a 2 s motion adds 0.25.
        lr.Time += step * lr.Current.Speed / lr.Current.Motion.LengthFor(this);
        lr.EventFrom = before;
        if (lr.Previous != null)
        {
            // The outgoing state keeps playing while it fades, so it doesn't freeze.
            lr.PreviousTime += step * lr.Previous.Speed / lr.Previous.Motion.LengthFor(this);
            lr.Fade += step;
            if (lr.Fade >= lr.FadeDuration) lr.Previous = null;
            return; // no new transition starts during a cross-fade
        }
        // Any-state transitions are tried first and win over the current state's own; at most one
        // starts per layer and frame.
        if (TryTransitions(lr, lr.Layer.AnyState, fromAny: true)) return;
        TryTransitions(lr, lr.Current.Transitions, fromAny: false);
    }

    private bool TryTransitions(LayerRuntime lr, List<AnimatorTransition> list, bool fromAny)
    {
        foreach (var t in list)
        {
            // Exit time counts cycles from the state's start, so 1 waits for the first to finish
            // and 2.5 for two and a half.
            if (t.ExitTime is { } exit && lr.Time < exit) continue;
            var target = lr.Layer.Find(t.Target);
            // An any-state transition into the current state is skipped, or it would restart the
            // state for as long as its conditions held.
            if (target == null || (fromAny && target == lr.Current)) continue;
            if (!ConditionsHold(t)) continue;
            // Triggers are used up only once the transition is certain, so a failed attempt leaves
            // them set. Since parameters are shared, a trigger taken by one layer is gone for the
            // layers after it.
            foreach (var c in t.Conditions)
                if (types.GetValueOrDefault(StringToHash(c.Parameter)) == ParameterType.Trigger) values[StringToHash(c.Parameter)] = 0f;
            StartTransition(lr, target, t.Duration);
            return true;
        }
        return false;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        // All conditions must hold, so an empty list passes. A parameter the controller lacks
        // counts as 0.
        foreach (var c in t.Conditions)
        {
            float v = values.GetValueOrDefault(StringToHash(c.Parameter));
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void SampleLayer(LayerRuntime lr, Pose into)
    {
        lr.Current!.Motion.Sample(lr.Time, this, into);
        if (lr.Previous == null) return;
        var previous = BorrowPose();
        lr.Previous.Motion.Sample(lr.PreviousTime, this, previous);
        float t = Mathf.SmoothStep(0f, 1f, lr.Fade / lr.FadeDuration);
        // The blend runs from the old state towards the new, so it builds up in the borrowed pose
        // and is then copied to where the caller expects it.
        previous.BlendTowards(into, t);
        into.CopyFrom(previous);
        ReturnPose(previous);
    }

    private void RaiseEvents(float step)
    {
        // Nothing is raised while playback stands still or runs backwards.
        if (step <= 0f) return;
        for (int i = 0; i < layers.Length; i++)
        {
            var lr = layers[i];
            if (lr.Current == null || (i > 0 && lr.Weight <= 0f)) continue;
            // Only the current state's dominant clip is heard; a state fading out raises no
            // events.
            var clip = lr.Current.Motion.Dominant(this);
            if (clip == null || clip.Events.Count == 0) continue;
            float from = lr.EventFrom, to = lr.Time;
            foreach (var e in clip.Events)
            {
                // An event fires once each cycle that playback passes its point.
                float first = MathF.Floor(from) + e.NormalizedTime;
                // Moves to the next cycle if the point is already behind. Going from 0.9 to 1.2
                // with an event at 0.1, first becomes 1.1 and fires once; from 0.2 to 2.3, an
                // event at 0.5 fires at 0.5 and 1.5.
                if (first <= from) first += 1f;
                for (float at = first; at <= to; at += 1f)
                {
                    // A clip that doesn't loop raises its events in the first cycle only, although
                    // Time keeps counting past 1.
                    if (!clip.Loop && at >= 1f) break;
                    Fire(e.Name);
                    if (!clip.Loop) break;
                }
            }
        }
    }

    private void Fire(string name)
    {
        // Subscribers hear the event before the object's own components do.
        EventFired?.Invoke(name);
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAnimationEventReceiver r && components[i].IsActiveAndEnabled) r.OnAnimationEvent(name);
    }

    private void RootMotion(float step)
    {
        // Only the base layer moves the root; during a fade, the incoming state's clip decides.
        var clip = layers.Length > 0 ? layers[0].Current?.Motion.Dominant(this) : null;
        DeltaPosition = clip == null ? Vector3.Zero : Transform.TransformDirection(clip.RootVelocity) * step;
        bool taken = false;
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAnimatorMove m && components[i].IsActiveAndEnabled)
            {
                m.OnAnimatorMove();
                taken = true;
            }
        if (!taken && ApplyRootMotion && DeltaPosition != Vector3.Zero) Transform.Position += DeltaPosition;
    }

    private void RunIK()
    {
        bool any = false;
        var components = GameObject.Components;
        for (int i = 0; i < layers.Length; i++)
        {
            if (!layers[i].Layer.IKPass) continue;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is IAnimatorIK ik && components[k].IsActiveAndEnabled)
                {
                    ik.OnAnimatorIK(i);
                    any = true;
                }
        }
        // If no component answered the IK pass, neither look-at nor arms are solved, even with
        // weights set.
        if (!any) return;
        var rig = Rig!;
        // Looking comes before the arms because turning the chest moves the shoulders; the other
        // way round, the hands would be pulled off their goals.
        if (lookWeight > 0f) LookAt(rig);
        SolveArm(rig, AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        SolveArm(rig, AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    private void LookAt(HumanRig rig)
    {
        var chest = rig.GetBone(HumanBone.Chest);
        var head = rig.GetBone(HumanBone.Head);
        // The chest turns first, so the head's turn is measured from where the chest has left it.
        if (chest != null && lookBody > 0f) TurnTowards(chest, lookPosition, lookWeight * lookBody);
        if (head != null && lookHead > 0f) TurnTowards(head, lookPosition, lookWeight * lookHead);
    }

    private static void TurnTowards(Transform bone, Vector3 target, float weight)
    {
        var delta = Ik.FromTo(bone.Forward, target - bone.Position);
        // Slerp from identity takes a share of the full turn: at weight 0.5, a target 90° away
        // turns the bone 45°. Multiplying on the left applies it in world space, on top of the
        // animated rotation.
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, delta, weight) * bone.Rotation;
    }

    private void SolveArm(HumanRig rig, AvatarIKGoal goal, HumanBone upperBone, HumanBone lowerBone, HumanBone handBone)
    {
        ref var g = ref goals[(int)goal];
        var upper = rig.GetBone(upperBone);
        var lower = rig.GetBone(lowerBone);
        var hand = rig.GetBone(handBone);
        if (upper == null || lower == null || hand == null) return;
        if (g.PositionWeight > 0f)
        {
            // The weight moves the target rather than the joints: at 0.5 the arm reaches for a
            // point halfway between the animated hand and the goal.
            var target = Vector3.Lerp(hand.Position, g.Position, g.PositionWeight);
            Ik.TwoBone(upper, lower, hand, target);
        }
        // Rotation comes last, since bending the arm would turn the hand again.
        if (g.RotationWeight > 0f) hand.Rotation = Quaternion.Slerp(hand.Rotation, g.Rotation, g.RotationWeight);
    }
}
