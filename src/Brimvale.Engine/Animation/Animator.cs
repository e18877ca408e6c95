namespace Brimvale.Engine.Animation;

/// <summary>
/// Drives a model from a state machine (<see cref="controller"/>, from content/statemachines):
/// parameters set by game code decide transitions between states, each playing a clip found by
/// name in the world's <see cref="AnimationLibrary"/>. During a transition the state being entered
/// already counts as the current one (its clip, length and time), so code that plays a state can
/// read the new clip's length at once. An unknown parameter or state is reported once and ignored;
/// without a controller every call is a quiet no-op and lengths read 0.
/// </summary>
public sealed partial class Animator : Component, IAnimated
{
    public AnimatorController? controller;

    /// <summary>Playback speed of every layer.</summary>
    public float speed = 1f;

    private AnimatorController? bound;
    private float[] values = [];          // parameter values; bools and triggers as 0 / 1
    private Layer[] layers = [];
    private PoseMixer? mixer;
    private readonly List<DueEvent> due = new();
    private bool reportedNoController;

    int IAnimated.SystemSlot { get; set; } = -1;

    /// <summary>Run-time state of one layer: the current state, and the one it is fading from.</summary>
    private sealed class Layer
    {
        public required AnimatorLayer Def;
        public required AnimationClip?[] Clips;
        public required ClipBinding?[] Bindings;
        public required PartMask Mask;
        public float Weight;
        public int Current;
        public float Time;
        public bool FromStart = true;
        public int Previous = -1;
        public float PreviousTime;
        public float Fade;       // seconds into the transition
        public float FadeLength;

        public float Blend => Previous < 0 || FadeLength <= 0f ? 1f : Calc.Clamp01(Fade / FadeLength);
    }

    public int LayerCount => Bound() ? layers.Length : 0;

    protected internal override void Awake() => Bound();
    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    /// <summary>Binds a newly assigned controller: parameters to their defaults, layers to their default states.</summary>
    private bool Bound()
    {
        if (controller == bound) return bound is not null;
        bound = controller;
        if (bound is null) { layers = []; values = []; return false; }
        values = new float[bound.Parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = bound.Parameters[i].DefaultValue;
        var library = World.GetSystem<AnimationSystem>().Library;
        layers = new Layer[bound.Layers.Count];
        for (int l = 0; l < layers.Length; l++)
        {
            var def = bound.Layers[l];
            var clips = new AnimationClip?[def.States.Count];
            for (int s = 0; s < clips.Length; s++)
            {
                string? clipName = def.States[s].Clip;
                if (clipName is null) continue;
                clips[s] = def.States[s].ResolvedClip ?? library.Find(clipName);
                if (clips[s] is null && World.GetSystem<AnimationSystem>().Warnings.First(bound.Name, "clip", clipName))
                    Log.Warning($"State machine '{bound.Name}', state '{def.States[s].Name}': no clip named '{clipName}'; it plays nothing");
            }
            var mask = new PartMask();
            foreach (var p in def.Mask) mask.AddPath(p);
            layers[l] = new Layer
            {
                Def = def, Clips = clips, Bindings = new ClipBinding?[clips.Length], Mask = mask,
                Weight = l == 0 ? 1f : def.Weight, Current = def.DefaultIndex,
            };
        }
        return true;
    }

    /// <summary>Looks the model's parts up again, after parts were added or replaced.</summary>
    public void Rebind() => mixer?.Rebind();

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>
    /// Switches to a state at once, at <paramref name="normalizedTime"/> of its clip. Layer −1 plays it
    /// on every layer that has a state of that name. False (and one warning per name) when there is none.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
        => Enter(stateName, layer, normalizedTime, 0f, "Play");

    /// <summary>As <see cref="Play"/>, fading from the current state over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
        => Enter(stateName, layer, normalizedTime, duration, "CrossFade");

    private bool Enter(string stateName, int layer, float normalizedTime, float duration, string op)
    {
        if (!Usable()) return false;
        bool any = false;
        for (int l = 0; l < layers.Length; l++)
        {
            if (layer >= 0 && l != layer) continue;
            int s = layers[l].Def.IndexOf(stateName);
            if (s < 0) continue;
            Start(layers[l], s, float.IsFinite(normalizedTime) ? normalizedTime : 0f, float.IsFinite(duration) ? duration : 0f);
            any = true;
        }
        if (!any) Warn("state", stateName, layer >= 0 && layer >= layers.Length
            ? $"{op} '{stateName}': there is no layer {layer}"
            : $"{op} '{stateName}': no such state{(layer >= 0 ? $" on layer {layer}" : "")}");
        return any;
    }

    private void Start(Layer layer, int state, float offset, float duration)
    {
        if (duration > 0f)
        {
            layer.Previous = layer.Current;
            layer.PreviousTime = layer.Time;
            layer.Fade = 0f;
            layer.FadeLength = duration;
        }
        else layer.Previous = -1;
        layer.Current = state;
        layer.Time = offset * StateLength(layer, state);
        layer.FromStart = true;
    }

    public bool IsInTransition(int layer) => Usable(quiet: true) && layer >= 0 && layer < layers.Length && layers[layer].Previous >= 0;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (!Usable(quiet: true) || layer < 0 || layer >= layers.Length) return AnimatorStateInfo.None;
        var L = layers[layer];
        var st = L.Def.States[L.Current];
        var clip = L.Clips[L.Current];
        return new AnimatorStateInfo(st.Name, L.Time / StateLength(L, L.Current), clip?.Length ?? 0f,
            st.Speed * speed, clip is not null && Wrap(st, clip) != WrapMode.ClampForever);
    }

    /// <summary>Seconds of the clip the layer's current state plays; 0 when none (or no such layer).</summary>
    public float GetCurrentClipLength(int layer = 0)
    {
        if (!Usable(quiet: true) || layer < 0 || layer >= layers.Length) return 0f;
        return layers[layer].Clips[layers[layer].Current]?.Length ?? 0f;
    }

    /// <summary>Clips the layer's current state plays: 1, or 0 for an empty state, a missing clip or no such layer.</summary>
    public int GetCurrentClipCount(int layer = 0)
    {
        if (!Usable(quiet: true) || layer < 0 || layer >= layers.Length) return 0;
        return layers[layer].Clips[layers[layer].Current] is null ? 0 : 1;
    }

    public int GetLayerIndex(string name)
    {
        if (!Usable(quiet: true)) return -1;
        for (int i = 0; i < layers.Length; i++) if (layers[i].Def.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Usable(quiet: true) && layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;

    /// <summary>Weight of a layer over those before it (the first layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (Usable() && layer > 0 && layer < layers.Length && float.IsFinite(weight)) layers[layer].Weight = Calc.Clamp01(weight);
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static WrapMode Wrap(AnimatorState st, AnimationClip clip) => st.Loop switch
    {
        true => clip.WrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop,
        false => WrapMode.ClampForever,
        null => clip.IsLooping ? clip.WrapMode : WrapMode.ClampForever,
    };

    /// <summary>Length used for normalised time: the clip's, or one second for an empty state.</summary>
    private static float StateLength(Layer layer, int state)
    {
        float len = layer.Clips[state]?.Length ?? 0f;
        return len > 0f ? len : 1f;
    }

    private bool Usable(bool quiet = false)
    {
        if (Bound()) return true;
        if (!quiet && !reportedNoController)
        {
            reportedNoController = true;
            Log.Warning($"{this}: no state machine is set; animator calls are ignored");
        }
        return false;
    }

    private void Warn(string kind, string name, string message)
    {
        if (World.GetSystem<AnimationSystem>().Warnings.First(bound?.Name ?? "", kind, name))
            Log.Warning($"{this} (state machine '{bound?.Name}'): {message}; ignored");
    }
}
