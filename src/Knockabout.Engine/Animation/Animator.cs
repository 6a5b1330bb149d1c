using System.Numerics;
using System.Text;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Animation;

/// <summary>
/// Plays named states of procedural pose clips on layers and outputs one <see cref="HumanPose"/>.
/// Layer 0 is the base layer (weight always 1); each further layer blends its own state over the
/// layers below by its weight, limited to its bones when it has a mask. Animators advance once a
/// frame after <c>Update</c> and the timed routines (and after tweens, so a tweened layer weight
/// counts in the same frame), then fire the animation events that the frame passed.
/// </summary>
public sealed partial class Animator : Behaviour, IPoseSource
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<Layer> _layers = new();
    // Made with the first warning: most animators never warn.
    private HashSet<string>? _warnedStates;
    private readonly List<(AnimatorState State, AnimationEvent Event)> _firing = new();
    private readonly HumanPose _layerPose = new();
    private float _speed = 1f;
    private float _poseScale = 1f;

    public Animator() => _layers.Add(new Layer(BaseLayerName, 1f, null));

    /// <summary>The blended pose of the last evaluation: what the ragdoll follows and the bound bones show.</summary>
    public HumanPose Pose { get; } = new();

    /// <summary>Playback speed of every layer (0 holds the pose); not negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed is 0 or more.");
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Scales the clips' pelvis offsets, which are authored for a character of the standard height,
    /// to this character's size (<see cref="Pose"/> carries the scaled offset). Above zero.
    /// </summary>
    public float PoseScale
    {
        get => _poseScale;
        set => _poseScale = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A pose scale is above zero.");
    }

    public int LayerCount => _layers.Count;

    /// <summary>Raised for every animation event that fires, after the behaviours' handlers ran.</summary>
    public event Action<AnimatorState, AnimationEvent>? EventFired;

    /// <summary>
    /// A stable 32-bit hash of a state name (CRC-32 of its UTF-8 bytes): the same in every run and
    /// process, so remembered or stored state ids stay valid.
    /// </summary>
    public static int StringToHash(string name)
    {
        var crc = 0xFFFFFFFFu;
        // State names are short: their bytes go on the stack (every character's animator hashes
        // all its states as a level is built).
        var count = Encoding.UTF8.GetByteCount(name);
        Span<byte> bytes = count <= 256 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(name, bytes);
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return unchecked((int)~crc);
    }

    /// <summary>Adds a layer above the others and returns its index.</summary>
    /// <param name="mask">The bones the layer moves (the pelvis stands for the whole-body placement); null moves all.</param>
    public int AddLayer(string name, float weight = 0f, IEnumerable<BoneId>? mask = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetLayerIndex(name) >= 0)
            throw new ArgumentException($"The animator already has a layer named '{name}'.", nameof(name));
        bool[]? bones = null;
        if (mask is not null)
        {
            bones = new bool[HumanPose.BoneCount];
            foreach (var b in mask)
                bones[(int)b] = true;
        }
        _layers.Add(new Layer(name, Math.Clamp(weight, 0f, 1f), bones));
        return _layers.Count - 1;
    }

    /// <summary>The index of the layer with that name, or −1 when there is none.</summary>
    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].Name == name)
                return i;
        }
        return -1;
    }

    /// <summary>The weight of a layer (0..1); 0 for an index that names no layer.</summary>
    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    /// <summary>
    /// Sets a layer's weight, clamped to 0..1. The base layer always weighs 1, and an index that
    /// names no layer (such as −1 from a failed <see cref="GetLayerIndex"/>) changes nothing.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer <= 0 || layer >= _layers.Count || float.IsNaN(weight))
            return;
        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Adds a state to a layer. The first state of a layer is its default, which the layer plays
    /// from the start until told otherwise.
    /// </summary>
    public AnimatorState AddState(string name, PoseClip clip, int layer = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!ValidLayer(layer))
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator has {_layers.Count} layers.");
        var l = _layers[layer];
        var state = new AnimatorState(name, clip, layer);
        if (l.Shared?.TryGet(state.ShortNameHash, out _) == true || !l.States.TryAdd(state.ShortNameHash, state))
            throw new ArgumentException($"Layer '{l.Name}' already has a state named '{name}' (or one with the same hash).", nameof(name));
        if (l.Default is null)
        {
            l.Default = state;
            if (l.Current is null)
                Start(l, state, 0f, fade: 0f);
        }
        return state;
    }

    /// <summary>
    /// Puts a set of states on its layer (<see cref="AnimatorStateSet.Layer"/>) as if each were added
    /// with <see cref="AddState"/> in order, the first becoming the default of a layer that has none,
    /// without making them again: the set's states are shared with every animator it is on. A layer
    /// takes one set.
    /// </summary>
    public void AddStates(AnimatorStateSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (!ValidLayer(set.Layer))
            throw new ArgumentOutOfRangeException(nameof(set), set.Layer, $"The set is for layer {set.Layer}; the animator has {_layers.Count} layers.");
        var l = _layers[set.Layer];
        if (l.Shared is not null)
            throw new ArgumentException($"Layer '{l.Name}' already has a set of states.", nameof(set));
        if (l.States.Count > 0)
        {
            foreach (var hash in set.Hashes)
            {
                if (l.States.TryGetValue(hash, out var own))
                    throw new ArgumentException($"Layer '{l.Name}' already has a state named '{own.Name}' (or one with the same hash).", nameof(set));
            }
        }
        l.Shared = set;
        if (l.Default is null && set.First is { } first)
        {
            l.Default = first;
            if (l.Current is null)
                Start(l, first, 0f, fade: 0f);
        }
    }

    /// <summary>Makes a state the one its layer starts in (and returns to on <see cref="Rebind"/>).</summary>
    public void SetDefaultState(string name, int layer = 0)
    {
        if (TryFind(name, layer, out var l, out var state))
            l.Default = state;
    }

    public bool HasState(int layer, int stateHash) => ValidLayer(layer) && _layers[layer].TryGet(stateHash, out _);

    public bool HasState(string name, int layer = -1) => layer < 0
        ? _layers.Any(l => l.TryGet(StringToHash(name), out _))
        : HasState(layer, StringToHash(name));

    /// <summary>
    /// A state by name (layer −1: the first layer that has it), to read or change. A state of an
    /// <see cref="AnimatorStateSet"/> comes back as this animator's own copy, which it plays from then on.
    /// </summary>
    public AnimatorState? GetState(string name, int layer = -1)
    {
        var hash = StringToHash(name);
        if (layer >= 0)
            return ValidLayer(layer) ? OwnState(_layers[layer], hash) : null;
        foreach (var l in _layers)
        {
            if (OwnState(l, hash) is { } found)
                return found;
        }
        return null;
    }

    private static AnimatorState? OwnState(Layer l, int hash)
    {
        if (l.States.TryGetValue(hash, out var own))
            return own;
        if (l.Shared is null || !l.Shared.TryGet(hash, out var shared))
            return null;
        // Whoever asks may change it: the change must stay on this character.
        var copy = new AnimatorState(shared.Name, shared.Clip, shared.Layer);
        l.States.Add(hash, copy);
        if (l.Current == shared)
            l.Current = copy;
        if (l.Default == shared)
            l.Default = copy;
        return copy;
    }

    /// <summary>
    /// Switches a layer to a state at once, from <paramref name="normalizedTime"/> (restarting it when
    /// it is already playing). Layer −1 means the first layer that has the state. A name that no
    /// layer has plays nothing and logs one warning per name.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (TryFind(stateName, layer, out var l, out var state))
            Start(l, state, normalizedTime, fade: 0f);
    }

    /// <summary>Plays a state by its <see cref="StringToHash"/> id (as remembered from <see cref="GetCurrentStateHash"/>).</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (TryFind(stateHash, layer, out var l, out var state))
            Start(l, state, normalizedTime, fade: 0f);
        else
            WarnOnce($"#{stateHash}", layer);
    }

    /// <summary>
    /// Starts a state from its beginning and fades the layer into it from the pose it shows now, over
    /// <paramref name="seconds"/> of animator time whatever the clips' lengths. The layer reports the
    /// new state as current from this call on.
    /// </summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1)
    {
        if (TryFind(stateName, layer, out var l, out var state))
            Start(l, state, 0f, fade: float.IsFinite(seconds) ? MathF.Max(seconds, 0f) : 0f);
    }

    /// <summary>The short-name hash of what a layer plays, or 0 when it plays nothing.</summary>
    public int GetCurrentStateHash(int layer = 0) => ValidLayer(layer) ? _layers[layer].Current?.ShortNameHash ?? 0 : 0;

    public string? GetCurrentStateName(int layer = 0) => ValidLayer(layer) ? _layers[layer].Current?.Name : null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (!ValidLayer(layer) || _layers[layer].Current is not { } s)
            return default;
        return new AnimatorStateInfo(s.Name, s.ShortNameHash, NormalizedTime(_layers[layer]), s.Clip.Length, s.Clip.Loop);
    }

    /// <summary>Whether a layer is still fading into its current state.</summary>
    public bool IsInTransition(int layer = 0) => ValidLayer(layer) && _layers[layer].FadeDuration > 0;

    /// <summary>Puts every layer back into its default state at its start and recomputes the pose.</summary>
    public void Rebind()
    {
        foreach (var l in _layers)
        {
            l.Current = null;
            if (l.Default is { } d)
                Start(l, d, 0f, fade: 0f);
        }
    }

    protected override void OnEnable() => Runtime.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable() => Runtime.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>
    /// Advances every layer by <paramref name="deltaSeconds"/> (times the speeds), recomputes the
    /// pose, writes it to the bound bones and fires the events passed. The animation system calls
    /// this once a frame; call it yourself only on an animator that is switched off.
    /// </summary>
    public void Evaluate(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0)
            deltaSeconds = 0;
        _firing.Clear();
        foreach (var l in _layers)
            Advance(l, deltaSeconds * _speed);
        ComputePose();
        // Handlers may play other states; they run once the layers are consistent.
        foreach (var (state, ev) in _firing)
            Fire(state, ev);
        _firing.Clear();
    }

    private void Advance(Layer l, float dt)
    {
        if (l.Current is not { } state)
            return;
        if (l.FadeDuration > 0)
        {
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration)
                l.FadeDuration = l.FadeElapsed = 0;
        }
        var before = NormalizedTime(l);
        l.Time += dt * state.Speed;
        var after = NormalizedTime(l);
        var weighs = l == _layers[0] || l.Weight > 0;
        if (!weighs || state.Events.Count == 0 || after <= before)
            return;
        var events = state.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (state.Clip.Loop)
            {
                // Once per pass: every k + t in [before, after).
                var t = ev.NormalizedTime >= 1f ? 0f : ev.NormalizedTime;
                var first = MathF.Ceiling(before - t);
                for (var k = first; k + t < after && k - first < 8; k++)
                    _firing.Add((state, ev));
            }
            else
            {
                var b = MathF.Min(before, 1f);
                var a = MathF.Min(after, 1f);
                if ((b <= ev.NormalizedTime && ev.NormalizedTime < a) || (ev.NormalizedTime >= 1f && b < 1f && a >= 1f))
                    _firing.Add((state, ev));
            }
        }
    }

    private static float NormalizedTime(Layer l)
    {
        if (l.Current is not { } s)
            return 0;
        var n = l.Time / s.Clip.Length;
        return s.Clip.Loop ? n : MathF.Min(n, 1f);
    }

    private void ComputePose()
    {
        for (var i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (i == 0)
            {
                if (l.Current is null)
                    Pose.Reset();
                else
                    SampleLayer(l, Pose);
                l.Output.CopyFrom(Pose);
                continue;
            }
            if (l.Current is null || l.Weight <= 0)
            {
                l.Output.CopyFrom(Pose);
                continue;
            }
            SampleLayer(l, _layerPose);
            l.Output.CopyFrom(_layerPose);
            BlendMasked(Pose, _layerPose, l.Weight, l.Mask);
        }
        if (_poseScale != 1f)
            Pose.PelvisOffset *= _poseScale;
        ApplyToBones();
    }

    private static void SampleLayer(Layer l, HumanPose into)
    {
        var state = l.Current!;
        state.Clip.Sample(l.Time, into);
        if (l.FadeDuration > 0 && l.FadeFrom is { } from)
        {
            var w = Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
            var target = l.FadeTarget;
            target.CopyFrom(into);
            into.CopyFrom(from);
            into.BlendTowards(target, w);
        }
    }

    private static void BlendMasked(HumanPose pose, HumanPose over, float weight, bool[]? mask)
    {
        for (var b = 0; b < HumanPose.BoneCount; b++)
        {
            if (mask is null || mask[b])
                pose.LocalRotations[b] = Quaternion.Slerp(pose.LocalRotations[b], over.LocalRotations[b], weight);
        }
        if (mask is null || mask[(int)BoneId.Pelvis])
        {
            pose.PelvisOffset = Vector3.Lerp(pose.PelvisOffset, over.PelvisOffset, weight);
            pose.PelvisRotation = Quaternion.Slerp(pose.PelvisRotation, over.PelvisRotation, weight);
        }
    }

    private void Start(Layer l, AnimatorState state, float normalizedTime, float fade)
    {
        if (fade > 0 && l.Current is not null)
        {
            l.FadeFrom ??= new HumanPose();
            l.FadeFrom.CopyFrom(l.Output);
            l.FadeDuration = fade;
        }
        else
            l.FadeDuration = 0;
        l.FadeElapsed = 0;
        l.Current = state;
        l.Time = (float.IsFinite(normalizedTime) ? MathF.Max(normalizedTime, 0f) : 0f) * state.Clip.Length;
        ComputePose();
    }

    private bool TryFind(string name, int layer, out Layer found, out AnimatorState state)
    {
        if (TryFind(StringToHash(name ?? string.Empty), layer, out found, out state))
            return true;
        WarnOnce(name ?? "(null)", layer);
        return false;
    }

    private bool TryFind(int hash, int layer, out Layer found, out AnimatorState state)
    {
        if (layer < 0)
        {
            foreach (var l in _layers)
            {
                if (l.TryGet(hash, out state!))
                {
                    found = l;
                    return true;
                }
            }
        }
        else if (ValidLayer(layer) && _layers[layer].TryGet(hash, out state!))
        {
            found = _layers[layer];
            return true;
        }
        found = null!;
        state = null!;
        return false;
    }

    private void WarnOnce(string name, int layer)
    {
        if (!(_warnedStates ??= new(StringComparer.Ordinal)).Add(name))
            return;
        var where = layer < 0 ? "any layer" : ValidLayer(layer) ? $"layer '{_layers[layer].Name}'" : $"layer {layer} (the animator has {_layers.Count})";
        var owner = IsAlive ? SceneObject.Name : "(unattached)";
        Log.Warning($"Animator on '{owner}': no state '{name}' in {where}; nothing plays.");
    }

    private bool ValidLayer(int layer) => layer >= 0 && layer < _layers.Count;

    private sealed class Layer
    {
        private HumanPose? _fadeTarget;

        public Layer(string name, float weight, bool[]? mask)
        {
            Name = name;
            Weight = weight;
            Mask = mask;
        }

        public string Name { get; }

        public float Weight { get; set; }

        public bool[]? Mask { get; }

        /// <summary>The states added one by one, and this animator's copies of shared ones; they come before <see cref="Shared"/>.</summary>
        public Dictionary<int, AnimatorState> States { get; } = new();

        public AnimatorStateSet? Shared { get; set; }

        public AnimatorState? Default { get; set; }

        public AnimatorState? Current { get; set; }

        /// <summary>Seconds of state time played (times the state's speed).</summary>
        public float Time { get; set; }

        public HumanPose? FadeFrom { get; set; }

        // Made with the layer's first cross-fade.
        public HumanPose FadeTarget => _fadeTarget ??= new();

        public float FadeDuration { get; set; }

        public float FadeElapsed { get; set; }

        /// <summary>What this layer showed at the last evaluation (before blending with the layers below).</summary>
        public HumanPose Output { get; } = new();

        public bool TryGet(int hash, out AnimatorState state) =>
            States.TryGetValue(hash, out state!) || (Shared is not null && Shared.TryGet(hash, out state));
    }
}
