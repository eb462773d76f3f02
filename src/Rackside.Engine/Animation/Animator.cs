using System.Numerics;

namespace Rackside.Engine.Animation;

/// <summary>
/// Named parameters, layers and states of an animated object. The animator plays no bones itself: it keeps which
/// state each layer is in, how far it has played and how far a cross-fade has gone, and the Desktop poses the
/// procedural model from those values. It steps after Update with scaled time.
/// </summary>
public sealed class Animator : Component
{
    public const string BaseLayerName = "Base Layer";

    /// <summary>Playback rate of every layer.</summary>
    public float speed = 1f;

    // Parameters; copied per instance when a template is cloned (see OnCloned).
    private AnimatorParameters<bool> _bools = new();
    private AnimatorParameters<int> _ints = new();
    private AnimatorParameters<float> _floats = new();
    // A trigger is set while its name is listed.
    private AnimatorParameters<bool> _triggers = new();

    private List<AnimatorLayer> _layers = new() { new AnimatorLayer { name = BaseLayerName } };
    private IKGoalState[] _ik = NewIK();
    private Vector3 _lookAtPosition;
    private float _lookAtWeight;

    [NotCloned] private List<IAnimatorIKHandler>? _ikHandlers;
    [NotCloned] private int _ikScanCount;

    private static IKGoalState[] NewIK()
    {
        var ik = new IKGoalState[4];
        for (int i = 0; i < ik.Length; i++) ik[i].rotation = Quaternion.Identity;
        return ik;
    }

    internal override void OnCloned(Component copy)
    {
        var a = (Animator)copy;
        a._bools = new AnimatorParameters<bool>(_bools);
        a._ints = new AnimatorParameters<int>(_ints);
        a._floats = new AnimatorParameters<float>(_floats);
        a._triggers = new AnimatorParameters<bool>(_triggers);
        // Layers, states and the IK array are lists and records, which the cloner copies itself.
    }

    protected override void OnEnable() => Runtime.Current.Animation.Register(this);

    protected override void OnDisable() => Runtime.Current.Animation.Unregister(this);

    // ---- parameters ----

    public void SetBool(string name, bool value) => _bools.Set(name, value);

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) ? v : _triggers.Contains(name);

    public void SetInteger(string name, int value) => _ints.Set(name, value);

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetFloat(string name, float value) => _floats.Set(name, value);

    /// <summary>Eases the parameter towards value: after dampTime seconds most of the way there.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f)
        {
            _floats.Set(name, value);
            return;
        }
        float cur = GetFloat(name);
        float k = 1f - MathF.Exp(-deltaTime * 3f / dampTime);
        _floats.Set(name, cur + (value - cur) * k);
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a trigger; it stays set until a transition takes it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Set(name, true);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool GetTrigger(string name) => _triggers.Contains(name);

    private float Number(string name) => _floats.TryGetValue(name, out var f) ? f : _ints.TryGetValue(name, out var i) ? i : 0f;

    private bool Holds(in AnimatorCondition c) => c.mode switch
    {
        AnimatorConditionMode.If => GetBool(c.parameter),
        AnimatorConditionMode.IfNot => !GetBool(c.parameter),
        AnimatorConditionMode.Greater => Number(c.parameter) > c.threshold,
        AnimatorConditionMode.Less => Number(c.parameter) < c.threshold,
        AnimatorConditionMode.Equals => GetInteger(c.parameter) == (int)MathF.Round(c.threshold),
        AnimatorConditionMode.NotEqual => GetInteger(c.parameter) != (int)MathF.Round(c.threshold),
        AnimatorConditionMode.Trigger => _triggers.Contains(c.parameter),
        _ => false,
    };

    // ---- layers and states ----

    public int layerCount => _layers.Count;

    /// <summary>Adds a layer and returns its index; a second layer of the same name is refused with an error.</summary>
    public int AddLayer(string name, float weight = 1f)
    {
        int existing = GetLayerIndex(name);
        if (existing >= 0)
        {
            Log.Error($"Animator on {this.name}: layer '{name}' already exists");
            return existing;
        }
        float w = Mathf.Clamp01(weight);
        _layers.Add(new AnimatorLayer { name = name, weight = w, defaultWeight = w });
        return _layers.Count - 1;
    }

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex) ? _layers[layerIndex].name : "";

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].name == layerName) return i;
        }
        return -1;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (CheckLayer(layerIndex)) _layers[layerIndex].weight = Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex) ? _layers[layerIndex].weight : 0f;

    private bool ValidLayer(int layerIndex) => (uint)layerIndex < (uint)_layers.Count;

    private bool CheckLayer(int layerIndex)
    {
        if (ValidLayer(layerIndex)) return true;
        Log.Error($"Animator on {name}: no layer {layerIndex} (it has {_layers.Count})");
        return false;
    }

    /// <summary>Adds a state to a layer; the first state of a layer becomes its default and starts playing.</summary>
    public AnimatorState? AddState(int layer, string stateName, float length, bool loop)
    {
        if (!CheckLayer(layer)) return null;
        var l = _layers[layer];
        int existing = l.IndexOf(stateName);
        if (existing >= 0)
        {
            Log.Error($"Animator on {name}: state '{stateName}' already exists in layer '{l.name}'");
            return l.states[existing];
        }
        var s = new AnimatorState { name = stateName, length = MathF.Max(0f, length), loop = loop };
        l.states.Add(s);
        if (l.defaultState < 0)
        {
            l.defaultState = l.states.Count - 1;
            if (l.current < 0) l.current = l.defaultState;
        }
        return s;
    }

    public bool HasState(int layer, string stateName) => ValidLayer(layer) && _layers[layer].IndexOf(stateName) >= 0;

    public void SetDefaultState(int layer, string stateName)
    {
        if (!FindState(stateName, layer, out int li, out int si)) return;
        _layers[li].defaultState = si;
    }

    /// <summary>A transition that fires when the condition holds; "*" (or "Any State") as the source means from any state.</summary>
    public AnimatorTransition? AddTransition(int layer, string from, string to, AnimatorCondition condition, float duration = 0.25f)
    {
        var t = NewTransition(layer, from, to, duration);
        t?.conditions.Add(condition);
        return t;
    }

    /// <summary>A transition taken once the source state has played to exitTime (normalized), with no condition.</summary>
    public AnimatorTransition? AddExitTransition(int layer, string from, string to, float exitTime = 1f, float duration = 0.25f)
    {
        var t = NewTransition(layer, from, to, duration);
        if (t is null) return null;
        if (t.fromState < 0)
        {
            Log.Error($"Animator on {name}: an exit-time transition needs a source state");
            _layers[layer].transitions.Remove(t);
            return null;
        }
        t.hasExitTime = true;
        t.exitTime = exitTime;
        return t;
    }

    private AnimatorTransition? NewTransition(int layer, string from, string to, float duration)
    {
        if (!CheckLayer(layer)) return null;
        var l = _layers[layer];
        int fi = from is "*" or "Any State" ? -1 : l.IndexOf(from);
        int ti = l.IndexOf(to);
        if ((fi < 0 && from is not ("*" or "Any State")) || ti < 0)
        {
            Log.Error($"Animator on {name}: transition '{from}' -> '{to}' names a state missing from layer '{l.name}'");
            return null;
        }
        var t = new AnimatorTransition { fromState = fi, toState = ti, duration = MathF.Max(0f, duration) };
        l.transitions.Add(t);
        return t;
    }

    private bool FindState(string stateName, int layer, out int li, out int si)
    {
        li = -1;
        si = -1;
        if (layer >= 0)
        {
            if (!CheckLayer(layer)) return false;
            si = _layers[layer].IndexOf(stateName);
            if (si >= 0) li = layer;
        }
        else
        {
            for (int i = 0; i < _layers.Count && si < 0; i++)
            {
                si = _layers[i].IndexOf(stateName);
                if (si >= 0) li = i;
            }
        }
        if (si >= 0) return true;
        Log.Error($"Animator on {name}: no state '{stateName}'" + (layer >= 0 ? $" in layer '{_layers[layer].name}'" : ""));
        return false;
    }

    // ---- playing ----

    /// <summary>Jumps straight into a state (from the start by default), cancelling any cross-fade.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out int li, out int si)) return;
        var l = _layers[li];
        l.current = si;
        l.time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * l.states[si].length;
        l.next = -1;
        l.fadeElapsed = 0f;
        l.fadeDuration = 0f;
    }

    /// <summary>Fades into a state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, out int li, out int si)) return;
        var l = _layers[li];
        float len = l.current >= 0 ? l.states[l.current].length : 0f;
        StartFade(l, si, MathF.Max(0f, normalizedDuration) * len, normalizedTimeOffset);
    }

    /// <summary>Fades into a state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, out int li, out int si)) return;
        StartFade(_layers[li], si, MathF.Max(0f, fixedDuration), normalizedTimeOffset);
    }

    private static void StartFade(AnimatorLayer l, int target, float seconds, float offset)
    {
        // Asking again for the state already playing or already fading in changes nothing: callers do it every frame.
        if (l.next == target || (l.next < 0 && l.current == target)) return;
        if (l.current < 0 || seconds <= 0f)
        {
            l.current = target;
            l.time = offset * l.states[target].length;
            l.next = -1;
            return;
        }
        if (l.next >= 0)
        {
            // Interrupting a fade: the state fading in so far becomes the one being left.
            l.current = l.next;
            l.time = l.nextTime;
        }
        l.next = target;
        l.nextTime = offset * l.states[target].length;
        l.fadeDuration = seconds;
        l.fadeElapsed = 0f;
    }

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex) && _layers[layerIndex].next >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex)) return default;
        var l = _layers[layerIndex];
        return Info(l, l.current, l.time);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex)) return default;
        var l = _layers[layerIndex];
        return Info(l, l.next, l.nextTime);
    }

    private static AnimatorStateInfo Info(AnimatorLayer l, int state, float time)
    {
        if (state < 0) return default;
        var s = l.states[state];
        return new AnimatorStateInfo
        {
            name = s.name,
            length = s.length,
            loop = s.loop,
            speed = s.speed,
            normalizedTime = Normalized(s, time),
        };
    }

    private static float Normalized(AnimatorState s, float time) => s.length > 0f ? time / s.length : 1f;

    private static float Phase(AnimatorState s, float time)
    {
        float n = Normalized(s, time);
        if (!s.loop) return Mathf.Clamp01(n);
        float f = n - MathF.Floor(n);
        return f;
    }

    /// <summary>Read-only posing data of a layer: states, phases and the cross-fade weight of the incoming state.</summary>
    public AnimatorStateBlend GetStateBlend(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return default;
        var l = _layers[layerIndex];
        if (l.current < 0) return new AnimatorStateBlend(l.weight, null, 0, 0, null, 0, 0, 0);
        var cur = l.states[l.current];
        if (l.next < 0) return new AnimatorStateBlend(l.weight, cur.name, Normalized(cur, l.time), Phase(cur, l.time), null, 0, 0, 0);
        var nx = l.states[l.next];
        float blend = l.fadeDuration > 0 ? Mathf.Clamp01(l.fadeElapsed / l.fadeDuration) : 1f;
        return new AnimatorStateBlend(l.weight, cur.name, Normalized(cur, l.time), Phase(cur, l.time), nx.name, Normalized(nx, l.nextTime), Phase(nx, l.nextTime), blend);
    }

    /// <summary>Back to the start: every parameter at its default, triggers cleared, layers at their default states and weights.</summary>
    public void Rebind()
    {
        _bools.Clear();
        _ints.Clear();
        _floats.Clear();
        _triggers.Clear();
        foreach (var l in _layers) l.Reset();
    }

    /// <summary>Advances every layer by dt (scaled by <see cref="speed"/>), takes transitions, then runs the IK pass.</summary>
    public void Step(float dt)
    {
        float d = dt * speed;
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            if (l.current < 0)
            {
                if (l.defaultState < 0) continue;
                l.current = l.defaultState;
                l.time = 0f;
            }
            l.time += d * l.states[l.current].speed;
            if (l.next >= 0)
            {
                l.nextTime += d * l.states[l.next].speed;
                l.fadeElapsed += MathF.Abs(d);
                if (l.fadeElapsed >= l.fadeDuration)
                {
                    l.current = l.next;
                    l.time = l.nextTime;
                    l.next = -1;
                    l.fadeElapsed = 0f;
                    l.fadeDuration = 0f;
                }
            }
            if (l.next < 0) TakeTransition(l);
        }
        RunIK();
    }

    private void TakeTransition(AnimatorLayer l)
    {
        var cur = l.states[l.current];
        float n = Normalized(cur, l.time);
        // Transitions from the current state come first, in the order they were added, then those from any state.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var t in l.transitions)
            {
                if (pass == 0 ? t.fromState != l.current : t.fromState >= 0) continue;
                if (t.fromState < 0 && t.toState == l.current) continue;
                if (t.hasExitTime && n < t.exitTime) continue;
                bool ok = true;
                foreach (var c in t.conditions)
                {
                    if (!Holds(c))
                    {
                        ok = false;
                        break;
                    }
                }
                if (!ok) continue;
                foreach (var c in t.conditions)
                {
                    if (c.mode == AnimatorConditionMode.Trigger) _triggers.Remove(c.parameter);
                }
                if (t.duration <= 0f)
                {
                    l.current = t.toState;
                    l.time = 0f;
                }
                else
                {
                    l.next = t.toState;
                    l.nextTime = 0f;
                    l.fadeDuration = t.duration;
                    l.fadeElapsed = 0f;
                }
                return;
            }
        }
    }

    // ---- inverse kinematics ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ik[(int)goal].position = goalPosition;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ik[(int)goal].position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _ik[(int)goal].rotation = goalRotation;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ik[(int)goal].rotation;

    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ik[(int)goal].positionWeight = Mathf.Clamp01(value);

    public float GetIKPositionWeight(AvatarIKGoal goal) => _ik[(int)goal].positionWeight;

    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ik[(int)goal].rotationWeight = Mathf.Clamp01(value);

    public float GetIKRotationWeight(AvatarIKGoal goal) => _ik[(int)goal].rotationWeight;

    public void SetLookAtPosition(Vector3 lookAtPosition) => _lookAtPosition = lookAtPosition;

    public void SetLookAtWeight(float weight) => _lookAtWeight = Mathf.Clamp01(weight);

    public Vector3 lookAtPosition => _lookAtPosition;

    public float lookAtWeight => _lookAtWeight;

    private void RunIK()
    {
        var comps = gameObject.Components;
        if (_ikHandlers is null || _ikScanCount != comps.Count)
        {
            _ikHandlers ??= new List<IAnimatorIKHandler>(2);
            _ikHandlers.Clear();
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IAnimatorIKHandler h) _ikHandlers.Add(h);
            }
            _ikScanCount = comps.Count;
        }
        if (_ikHandlers.Count == 0) return;
        for (int li = 0; li < _layers.Count; li++)
        {
            for (int h = 0; h < _ikHandlers.Count; h++)
            {
                var handler = _ikHandlers[h];
                if (handler is Component c && (c.IsDestroyed || !c.isActiveAndEnabled)) continue;
                try
                {
                    handler.OnAnimatorIK(li);
                }
                catch (Exception e)
                {
                    Log.Error("Exception in OnAnimatorIK of " + handler + ": " + e);
                }
            }
        }
    }
}
