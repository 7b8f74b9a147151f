/*
 * Runs a controller's state machine on one object, a step per Advance call. Parameter and state
 * calls get their Playback from Ensure, which builds it on first use and again when the controller
 * is replaced. Advance moves the clock, fires clip events, ends a finished crossfade, tests
 * transitions, writes the pose and then notifies behaviours, in that order. Play, CrossFade and
 * taken transitions end in Begin or Switch, which choose the state to play. Event receivers and
 * behaviours can call back into the animator in mid-step, so both raise Playback.version, and
 * Advance compares it before it goes on with times it read earlier.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, the
/// current state and its time, takes transitions, samples the clips onto the object and its
/// children, raises clip events and tells the state behaviours. Advanced in the frame's animation
/// phase with game time, or real time in <see cref="AnimatorUpdateMode.UnscaledTime"/>.
/// Disabling it (or its object) freezes it where it is; enabling it again goes on from there.
/// <para>During a crossfade the state being left is still the "current" one (its name and time
/// are reported) and the state being entered is the "next" one, until the fade ends.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The controller asset (a content path in scene files).</summary>
    public AnimatorController controller;
    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Null until Ensure first runs with a controller set. Use Ensure rather than this field where
    /// a Playback is needed, because it can also belong to an earlier controller.
    /// </summary>
    private Playback _p;

    /// <summary>A stable id for a state or parameter name (the same in every run), usable in place of the name.</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        unchecked
        {
            // This is 32-bit FNV-1a taken over UTF-16 characters instead of bytes. The
            // multiplication has to wrap, hence unchecked, and case matters. The controller's
            // lookup tables are keyed by these values, so a change here also changes any id that
            // was stored as a number.
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    // ---------- parameters ----------

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    /// <summary>
    /// The id overloads pass null for the name, so a warning about them shows the number instead.
    /// </summary>
    public void SetTrigger(int id) => SetTrigger(id, null);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    /// <summary>Whether the controller has a parameter of this name.</summary>
    public bool HasParameter(string name) => controller != null && controller.FindParameter(StringToHash(name)) >= 0;

    private void SetTrigger(int id, string name) { int i = Param(id, name, AnimatorParameterType.Trigger); if (i >= 0) _p.bools[i] = true; }
    private void ResetTrigger(int id, string name) { int i = Param(id, name, AnimatorParameterType.Trigger); if (i >= 0) _p.bools[i] = false; }
    private void SetBool(int id, bool v, string name) { int i = Param(id, name, AnimatorParameterType.Bool); if (i >= 0) _p.bools[i] = v; }
    /// <summary>
    /// The getters give false or 0 when Param refuses the parameter, so a caller can't tell that
    /// from a real false or 0 except by the logged warning.
    /// </summary>
    private bool GetBool(int id, string name) { int i = Param(id, name, AnimatorParameterType.Bool); return i >= 0 && _p.bools[i]; }
    private void SetFloat(int id, float v, string name) { int i = Param(id, name, AnimatorParameterType.Float); if (i >= 0) _p.floats[i] = v; }
    private float GetFloat(int id, string name) { int i = Param(id, name, AnimatorParameterType.Float); return i >= 0 ? _p.floats[i] : 0f; }
    private void SetInteger(int id, int v, string name) { int i = Param(id, name, AnimatorParameterType.Int); if (i >= 0) _p.ints[i] = v; }
    private int GetInteger(int id, string name) { int i = Param(id, name, AnimatorParameterType.Int); return i >= 0 ? _p.ints[i] : 0; }

    /// <summary>
    /// Turns an id into an index into the Playback's value arrays, or -1 after a warning. The type
    /// must match exactly: SetInteger on a Float parameter changes nothing. Ensure runs first, so
    /// _p is set whenever an index of 0 or more comes back, and the callers rely on that.
    /// </summary>
    private int Param(int id, string name, AnimatorParameterType type)
    {
        var p = Ensure();
        if (p == null) { WarnOnce($"has no controller, so parameter '{name ?? id.ToString()}' does nothing"); return -1; }
        int i = controller.FindParameter(id);
        if (i < 0) { WarnOnce($"controller '{controller.name}' has no parameter '{name ?? id.ToString()}'"); return -1; }
        var actual = controller.parameters[i].type;
        if (actual != type) { WarnOnce($"parameter '{controller.parameters[i].name}' of '{controller.name}' is a {actual}, not a {type}"); return -1; }
        return i;
    }

    // ---------- states ----------

    /// <summary>The name of the state playing (during a crossfade, the one being left).</summary>
    public string GetCurrentStateName()
    {
        var p = Ensure();
        if (p == null) return null;
        // prev is 0 or more only during a crossfade, and then it is the state being left;
        // otherwise cur is the one playing. IsInState and GetCurrentStateInfo choose the same way.
        return controller.states[p.prev >= 0 ? p.prev : p.cur].name;
    }

    /// <summary>The state a crossfade is going to, or null when none runs.</summary>
    public string GetNextStateName() { var p = Ensure(); return p != null && p.prev >= 0 ? controller.states[p.cur].name : null; }

    public bool IsInState(string stateName) => IsInState(StringToHash(stateName));

    public bool IsInState(int stateHash)
    {
        var p = Ensure();
        return p != null && controller.states[p.prev >= 0 ? p.prev : p.cur].nameHash == stateHash;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on any state of this animator (each animator has its own instances), or null.</summary>
    public T GetBehaviour<T>() where T : StateMachineBehaviour
    {
        // Searches in the order the states were added, then in the order of each state's behaviour
        // list.
        var p = Ensure();
        if (p == null) return null;
        foreach (var state in p.behaviours)
            foreach (var behaviour in state)
                if (behaviour is T found) return found;
        return null;
    }

    /// <summary>
    /// Reads _p directly, so asking does not build a Playback. The owner test keeps a Playback that
    /// belongs to another animator from answering.
    /// </summary>
    public bool IsInTransition => _p != null && _p.owner == this && _p.prev >= 0;

    /// <summary>The current state's time divided by its clip's length.</summary>
    public float normalizedTime => GetCurrentStateInfo().normalizedTime;

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        var p = Ensure();
        if (p == null) return default;
        return p.prev >= 0 ? Info(p.prev, p.prevTime) : Info(p.cur, p.curTime);
    }

    /// <summary>Switches to a state at once. With no time given, a state that is already playing
    /// goes on; a time (normalized) starts it there.</summary>
    public void Play(string stateName, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), normalizedTime, stateName);
    public void Play(int stateHash, float normalizedTime = float.NegativeInfinity) => Play(stateHash, normalizedTime, null);

    private void Play(int hash, float normalizedTime, string name)
    {
        var p = Ensure();
        if (p == null) { WarnOnce($"has no controller to play '{name ?? hash.ToString()}'"); return; }
        int s = controller.FindState(hash);
        if (s < 0) { WarnOnce($"controller '{controller.name}' has no state '{name ?? hash.ToString()}'"); return; }
        // Negative infinity is the mark for "no time given", which leaves 0 and negative numbers
        // usable as real start times.
        bool keepTime = float.IsNegativeInfinity(normalizedTime);
        // Before the first Advance there is no state to leave, so the requested state is begun
        // directly and the default state is not entered at all.
        if (!p.started)
        {
            Begin(p, s, keepTime ? 0f : normalizedTime);
            return;
        }
        // Only a state playing without a crossfade goes on untouched. While a fade into this state
        // runs, the call goes to Switch, which ends the fade and starts the state again from 0.
        if (keepTime && p.cur == s && p.prev < 0) return;
        Switch(p, s, keepTime ? 0f : normalizedTime, 0f);
    }

    /// <summary>Fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        var p = Ensure();
        if (p == null) return;
        int s = controller.FindState(stateName);
        if (s < 0) { WarnOnce($"controller '{controller.name}' has no state '{stateName}'"); return; }
        // With nothing playing yet there is nothing to fade from, so the duration is ignored.
        if (!p.started) { Begin(p, s, normalizedTime); return; }
        Switch(p, s, normalizedTime, duration);
    }

    // ---------- frame ----------

    internal override void EngineEnable() => Runtime.Current.GetSystem<AnimationSystem>().Add(this);
    internal override void EngineDisable() => Runtime.Current.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Moves the animator on by <paramref name="deltaTime"/> seconds (the animation system
    /// calls it each frame; tests and tools may call it directly).</summary>
    public void Advance(float deltaTime)
    {
        var p = Ensure();
        if (p == null) return;
        if (!p.started) Begin(p, controller.defaultStateIndex, 0f);
        float dt = deltaTime * speed;
        // Begin and Switch raise the version. A difference later in this method means that a
        // callback changed the state, and that cur, curFrom and the rest of this step no longer
        // apply.
        int version = p.version;

        int cur = p.cur;
        float curFrom = p.curTime;
        p.curTime += dt * StateSpeed(p, cur);
        bool inclusive = p.curInclusive;
        // Cleared before the events fire, because a receiver may call Play, which sets the flag
        // again for the new state. Clearing it afterwards would lose the new state's event at its
        // start time.
        p.curInclusive = false;
        FireEvents(p, cur, curFrom, p.curTime, inclusive);

        if (p.version == version && p.prev >= 0)
        {
            int prev = p.prev;
            float prevFrom = p.prevTime;
            p.prevTime += dt * StateSpeed(p, prev);
            FireEvents(p, prev, prevFrom, p.prevTime, false);
            if (p.version == version)
            {
                // Fade time follows the animator's speed but not the state's: a 0.5 second fade at
                // speed 2 needs 0.25 seconds of deltaTime. The absolute value lets a fade finish
                // under negative speed too, while speed 0 holds it.
                p.fadeElapsed += Math.Abs(dt);
                if (p.fadeElapsed >= p.fadeDuration)
                {
                    // prev is cleared before Exit, so behaviours see the fade as over, and a Play
                    // made from OnStateExit does not send a second exit to the same state.
                    p.prev = -1;
                    Exit(p, prev, p.prevTime);
                }
            }
        }

        if (p.version == version)
        {
            float len = controller.states[cur].length;
            // Transitions compare where this step began and ended, in normalized time, so an exit
            // time lying between two frames is still noticed.
            CheckTransitions(p, curFrom / len, p.curTime / len);
        }

        Sample(p);

        // Runs after Sample, so behaviours see this step's pose and can write over it. prev is
        // read again below because OnStateUpdate may itself switch states.
        NotifyUpdate(p, p.cur, p.curTime);
        if (p.prev >= 0) NotifyUpdate(p, p.prev, p.prevTime);
    }

    // ---------- internals ----------

    /// <summary>The running state of one animator (rebuilt for a copy of the object or a new controller).</summary>
    private sealed class Playback
    {
        public Animator owner;
        public AnimatorController controller;
        public float[] floats;
        public int[] ints;
        public bool[] bools;
        public StateMachineBehaviour[][] behaviours;
        public readonly Dictionary<AnimationClip, ClipBinding> bindings = new();
        public bool started;
        /// <summary>
        /// cur and prev index controller.states. Outside a crossfade prev is -1; during one, cur is
        /// the state being entered.
        /// </summary>
        public int cur, prev = -1;
        /// <summary>
        /// State times are in clip seconds and are not wrapped for loops, so a 2 second clip at
        /// time 5 is halfway through its third play. Exit times and event passes depend on this.
        /// </summary>
        public float curTime, prevTime, fadeElapsed, fadeDuration;
        /// <summary>
        /// True from the moment a state starts until its next step, so that an event exactly at the
        /// start time fires once.
        /// </summary>
        public bool curInclusive;
        public int version;
        /// <summary>
        /// Handed to each ClipBinding.Apply call, so these arrays are allocated once per Playback
        /// instead of on every sample.
        /// </summary>
        public readonly float[] sampled = new float[4], scratch = new float[4];
    }

    private HashSet<string> _warned;

    /// <summary>
    /// Remembers texts per animator, so a bad call repeated every frame is logged once.
    /// </summary>
    private void WarnOnce(string text)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(text)) Log.Warn($"animator on '{(gameObject != null ? transform.Path : "?")}': {text}");
    }

    private Playback Ensure()
    {
        if (controller == null) return null;
        // Both references must match. A Playback whose owner is another animator is not used, and
        // a new controller brings fresh default parameters, new behaviours and a start from its
        // default state.
        if (_p != null && ReferenceEquals(_p.owner, this) && ReferenceEquals(_p.controller, controller)) return _p;
        var c = controller;
        var p = new Playback { owner = this, controller = c };
        int n = c.parameters.Count;
        // All three arrays have a slot for each parameter, so one index works in any of them
        // whatever the type. Triggers share bools and start unset.
        p.floats = new float[n]; p.ints = new int[n]; p.bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var par = c.parameters[i];
            p.floats[i] = par.defaultFloat; p.ints[i] = par.defaultInt; p.bools[i] = par.type == AnimatorParameterType.Bool && par.defaultBool;
        }
        p.behaviours = new StateMachineBehaviour[c.states.Count][];
        for (int s = 0; s < c.states.Count; s++)
        {
            var specs = c.states[s].behaviours;
            var arr = new StateMachineBehaviour[specs.Count];
            for (int b = 0; b < specs.Count; b++) arr[b] = MakeBehaviour(specs[b], c, c.states[s].name);
            p.behaviours[s] = arr;
        }
        _p = p;
        return p;
    }

    private StateMachineBehaviour MakeBehaviour(BehaviourSpec spec, AnimatorController c, string state)
    {
        var b = (StateMachineBehaviour)Activator.CreateInstance(spec.type, true);
        if (spec.fields.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            // spec.fields is the whole behaviour object from the controller file, so it still
            // contains the "type" member that the last argument names.
            var scope = new BindScope(Runtime.Current.Content, c.origin, gameObject?.scene, null);
            ContentBinder.BindObject(b, spec.fields, scope, $"{c.origin}, state '{state}', behaviour {spec.type.Name}", "type");
        }
        return b;
    }

    private float StateSpeed(Playback p, int s)
    {
        var st = controller.states[s];
        // AddState has checked that this index belongs to a float parameter, so a parameter of 0
        // pauses the state and a negative one plays it backwards.
        return st.speedParameterIndex >= 0 ? st.speed * p.floats[st.speedParameterIndex] : st.speed;
    }

    private AnimatorStateInfo Info(int s, float time)
    {
        var st = controller.states[s];
        float speedNow = _p != null ? StateSpeed(_p, s) * speed : st.speed;
        return new AnimatorStateInfo(st.name, st.nameHash, time / st.length, st.length, speedNow, st.loop);
    }

    private void Begin(Playback p, int state, float normalizedTime)
    {
        p.started = true;
        p.cur = state;
        p.prev = -1;
        p.curTime = normalizedTime * controller.states[state].length;
        // The first pose is written here at once, but events at the start time wait for the next
        // step.
        p.curInclusive = true;
        p.version++;
        Enter(p, state);
        Sample(p);
    }

    /// <summary>Leaves the playing state(s) for another, at once or with a crossfade.</summary>
    private void Switch(Playback p, int to, float normalizedTime, float duration)
    {
        int from = p.cur;
        float fromTime = p.curTime;
        // Raised before any callback, so the Advance or FireEvents that led here stops using its
        // old times.
        p.version++;
        if (p.prev >= 0)
        {
            // A fade that is cut short: its old state stops now.
            int old = p.prev;
            p.prev = -1;
            Exit(p, old, p.prevTime);
        }
        p.cur = to;
        p.curTime = normalizedTime * controller.states[to].length;
        p.curInclusive = true;
        if (duration <= 0f)
        {
            Exit(p, from, fromTime);
            Enter(p, to);
        }
        else
        {
            // The state being left gets its OnStateExit when the fade ends or is cut short, not
            // here. If C interrupts a fade from A to B, A exits above, B becomes prev and C is
            // entered.
            p.prev = from;
            p.prevTime = fromTime;
            p.fadeElapsed = 0f;
            p.fadeDuration = duration;
            Enter(p, to);
        }
    }

    private void CheckTransitions(Playback p, float fromN, float toN)
    {
        var any = controller.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // During a fade cur is already the state being entered, so a condition that stays true
            // does not restart the fade each frame.
            if (t.toIndex == p.cur && !t.canTransitionToSelf) continue;
            if (Passes(p, t, fromN, toN)) { Take(p, t); return; }
        }
        // A state's own transitions wait until the fade into it is over; any-state ones can
        // interrupt it.
        if (p.prev >= 0) return;
        var own = controller.states[p.cur].transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(p, own[i], fromN, toN)) { Take(p, own[i]); return; }
    }

    private bool Passes(Playback p, AnimatorTransition t, float fromN, float toN)
    {
        if (t.hasExitTime)
        {
            // Without looping the test stays true past the exit time, so conditions that are met
            // later still pass. A looping state with exit time 0.75 gets a chance in each play:
            // from 1.7 to 1.8 the floors go from 0 to 1. From 1 upwards it gets just one chance,
            // in the step that crosses the value.
            bool loop = controller.states[p.cur].loop;
            float e = t.exitTime;
            bool reached;
            if (!loop) reached = toN >= e;
            else if (e < 1f) reached = MathF.Floor(fromN - e) < MathF.Floor(toN - e);
            else reached = fromN < e && toN >= e;
            if (!reached) return false;
        }
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            int k = c.parameterIndex;
            var type = controller.parameters[k].type;
            float v = type == AnimatorParameterType.Float ? p.floats[k] : p.ints[k];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => p.bools[k],
                AnimatorConditionMode.IfNot => !p.bools[k],
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => p.ints[k] == (int)c.threshold,
                _ => p.ints[k] != (int)c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(Playback p, AnimatorTransition t)
    {
        // Triggers are used up before Switch runs its callbacks, so one set again by a behaviour
        // is kept for later. Only this transition's triggers are cleared.
        if (t.usesTrigger)
            foreach (var c in t.conditions)
                if (controller.parameters[c.parameterIndex].type == AnimatorParameterType.Trigger) p.bools[c.parameterIndex] = false;
        Switch(p, t.toIndex, t.offset, t.duration);
    }

    private void Sample(Playback p)
    {
        if (p.prev >= 0)
        {
            // The order matters: the old state is written at full weight and the new one is
            // blended over it. After 0.1 of a 0.4 second fade the new clip has weight 0.25.
            ApplyClip(p, p.prev, p.prevTime, 1f);
            ApplyClip(p, p.cur, p.curTime, p.fadeDuration > 0f ? Math.Clamp(p.fadeElapsed / p.fadeDuration, 0f, 1f) : 1f);
        }
        else ApplyClip(p, p.cur, p.curTime, 1f);
    }

    private void ApplyClip(Playback p, int s, float time, float weight)
    {
        var clip = controller.states[s].clip;
        if (clip == null || clip.tracks.Count == 0) return;
        // Bindings are made on first use and kept by clip, so states that share a clip share its
        // binding.
        if (!p.bindings.TryGetValue(clip, out var b)) p.bindings[clip] = b = new ClipBinding(clip, gameObject);
        // A looping 2 second clip at time 4.5 is sampled at 0.5; one that doesn't loop holds its
        // last pose at 2.
        float t = clip.loop ? Mathf.Repeat(time, clip.length) : Math.Clamp(time, 0f, clip.length);
        b.Apply(t, weight, p.sampled, p.scratch);
    }

    private void Enter(Playback p, int s)
    {
        var bs = p.behaviours[s];
        if (bs.Length == 0) return;
        var info = Info(s, p.cur == s ? p.curTime : 0f);
        for (int i = 0; i < bs.Length; i++)
        {
            // Each call is caught separately, so one failing behaviour neither stops the others
            // nor breaks the step.
            try { bs[i].OnStateEnter(this, info); }
            catch (Exception e) { Log.Error($"{bs[i].GetType().Name}.OnStateEnter on '{transform.Path}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    private void Exit(Playback p, int s, float time)
    {
        var bs = p.behaviours[s];
        if (bs.Length == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateExit(this, info); }
            catch (Exception e) { Log.Error($"{bs[i].GetType().Name}.OnStateExit on '{transform.Path}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    private void NotifyUpdate(Playback p, int s, float time)
    {
        var bs = p.behaviours[s];
        if (bs.Length == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateUpdate(this, info); }
            catch (Exception e) { Log.Error($"{bs[i].GetType().Name}.OnStateUpdate on '{transform.Path}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    // ---------- clip events ----------

    private void FireEvents(Playback p, int s, float from, float to, bool inclusive)
    {
        var clip = controller.states[s].clip;
        // Events fire for times after from and up to to, with from itself included only on a
        // state's first step. Backward play fires none.
        if (clip == null || clip.events.Count == 0 || to < from || (to == from && !inclusive)) return;
        float len = clip.length;
        int c0 = 0, c1 = 0;
        if (clip.loop)
        {
            // Counts the plays of the clip that the step touches, 17 at most. With length 2 and an
            // event at 0.5, a step from 3.9 to 4.6 covers passes 1 and 2 and tests 2.5 and 4.5;
            // only 4.5 fires.
            c0 = Math.Max(0, (int)MathF.Floor(from / len));
            c1 = Math.Min(c0 + 16, (int)MathF.Floor(to / len));
        }
        int version = p.version;
        for (int c = c0; c <= c1; c++)
        {
            var evs = clip.events;
            for (int i = 0; i < evs.Count; i++)
            {
                float at = c * len + evs[i].time;
                if ((at > from || (inclusive && at >= from)) && at <= to)
                {
                    Send(clip, evs[i]);
                    // A receiver may have switched states or disabled the animator, and then the
                    // remaining events of this step are dropped.
                    if (p.version != version || !isActiveAndEnabled) return;
                }
            }
        }
    }

    private enum ArgKind { None, Int, Float, String, Event }
    /// <summary>
    /// Shared by all animators and keyed by the component's concrete type. Misses are stored too,
    /// as a null method, so reflection runs about once per type and name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo method, ArgKind kind)> Receivers = new();

    private static (MethodInfo, ArgKind) ReceiverOf(Type t, string name) => Receivers.GetOrAdd((t, name), k =>
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Takes the first overload with no parameter or with one supported parameter. GetMethods
        // leaves out private methods declared in base classes, so those are not found.
        foreach (var m in k.Item1.GetMethods(f))
        {
            if (m.Name != k.Item2 || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return (m, ArgKind.None);
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (pt == typeof(int)) return (m, ArgKind.Int);
            if (pt == typeof(float)) return (m, ArgKind.Float);
            if (pt == typeof(string)) return (m, ArgKind.String);
            if (pt == typeof(AnimationEvent)) return (m, ArgKind.Event);
        }
        return (null, ArgKind.None);
    });

    /// <summary>Calls the event's method on every component of this object that has one.</summary>
    private void Send(AnimationClip clip, AnimationEvent ev)
    {
        bool any = false;
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed) continue;
            var (m, kind) = ReceiverOf(comp.GetType(), ev.function);
            if (m == null) continue;
            any = true;
            object[] args = kind switch
            {
                ArgKind.None => null,
                ArgKind.Int => new object[] { ev.intParameter },
                ArgKind.Float => new object[] { ev.floatParameter },
                ArgKind.String => new object[] { ev.stringParameter },
                _ => new object[] { ev },
            };
            try { m.Invoke(comp, args); }
            catch (TargetInvocationException e) { Log.Error($"animation event {ev.function} of clip '{clip.name}' on '{transform.Path}' threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"); }
        }
        if (!any) WarnOnce($"no component has a method '{ev.function}' for the event of clip '{clip.name}'");
    }
}
