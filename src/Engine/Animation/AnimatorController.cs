/*
 * Holds the data of a state machine and builds it from JSON or from code. FromJson collects the
 * members, then passes each entry through a Read method and on to AddParameter, AddState or
 * AddTransition, which check it and turn names into list indices. Those indices are what Animator
 * uses while playing, so parameters must be added before the states that use them, and states
 * before transitions. Entries must keep their positions afterwards. Mistakes in content are
 * reported as ContentException with the place in the file.
 */
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// Float is the first value, so it is the type of a parameter that names none.
/// </summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value the transitions test.</summary>
public sealed class AnimatorParameter
{
    public string name;
    public int nameHash;
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition: a parameter against a threshold.</summary>
public sealed class AnimatorCondition
{
    public string parameter;
    public AnimatorConditionMode mode;
    public float threshold;
    /// <summary>
    /// Position in the controller's parameter list, filled in by AddTransition and used by the
    /// animator instead of the name.
    /// </summary>
    internal int parameterIndex;
}

/// <summary>
/// A way from one state (or from any state) to another: taken when all conditions hold and, with
/// an exit time, once the state's normalized time reaches it. <see cref="duration"/> is the
/// crossfade in seconds: the new state plays from the start while it blends over the old one.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; null for an any-state transition.</summary>
    public string from;
    public string to;
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalized time of the state it leaves (1 = the end of the clip's first play).</summary>
    public float exitTime = 1f;
    /// <summary>Crossfade in seconds (0: switch at once).</summary>
    public float duration;
    /// <summary>Normalized time the new state starts at.</summary>
    public float offset;
    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;
    /// <summary>
    /// Filled in by AddTransition. fromIndex stays -1 for an any-state transition.
    /// </summary>
    internal int fromIndex = -1, toIndex;
    /// <summary>
    /// Set when at least one condition tests a trigger, so the animator searches for triggers to
    /// clear only when there are some.
    /// </summary>
    internal bool usesTrigger;
}

/// <summary>A behaviour class to attach to a state, with the fields to give each instance.</summary>
public sealed class BehaviourSpec
{
    public Type type;
    /// <summary>
    /// Stays Undefined when the behaviour was given as a bare class name; the animator then binds
    /// no fields.
    /// </summary>
    public JsonElement fields;
}

/// <summary>A state: a clip played at a speed (optionally times a float parameter), its behaviours and the transitions out of it in priority order.</summary>
public sealed class AnimatorStateData
{
    public string name;
    public int nameHash;
    /// <summary>Null for an empty state (it lasts one second and sets nothing).</summary>
    public AnimationClip clip;
    public float speed = 1f;
    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public string speedParameter;
    /// <summary>
    /// -1 means the speed is used as it is, without a parameter.
    /// </summary>
    internal int speedParameterIndex = -1;
    public List<BehaviourSpec> behaviours = new();
    public List<AnimatorTransition> transitions = new();
    internal int index;

    /// <summary>
    /// With no clip the length is 1, so normalized time equals seconds and an exit time still works
    /// on an empty state.
    /// </summary>
    public float length => clip?.length ?? 1f;
    public bool loop => clip?.loop ?? false;
}

/// <summary>
/// An animator controller asset: parameters, states, transitions and the default state, read
/// from JSON (see docs/engine/animation.md). One instance is shared by every animator that
/// uses it; each animator keeps its own parameter values, state and behaviours.
/// </summary>
[SharedAsset]
public sealed class AnimatorController
{
    public string name = "";
    public string origin = "";
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorStateData> states = new();
    /// <summary>Checked before the current state's own transitions.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();
    /// <summary>
    /// Index 0 unless the file names a default, so the first state added is where play starts.
    /// </summary>
    public int defaultStateIndex;

    /// <summary>
    /// Maps name hashes to list positions. Only the Add methods fill these tables, so an entry put
    /// straight into the public lists can't be found by name.
    /// </summary>
    private readonly Dictionary<int, int> _stateByHash = new();
    private readonly Dictionary<int, int> _paramByHash = new();

    public int FindState(int hash) => _stateByHash.TryGetValue(hash, out var i) ? i : -1;
    public int FindState(string name) => FindState(Animator.StringToHash(name));
    public int FindParameter(int hash) => _paramByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>Reads a controller file (content loader).</summary>
    public static AnimatorController Load(string rel, string full)
        => FromJson(SceneFile.ParseJson(File.ReadAllText(full), rel), rel, Runtime.Current?.Content);

    /// <summary>Reads a controller; clip paths load through <paramref name="content"/>.</summary>
    public static AnimatorController FromJson(JsonElement root, string origin, Content content)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{origin}: a controller is a JSON object");
        var c = new AnimatorController { origin = origin, name = Path.GetFileNameWithoutExtension(origin) };
        string defaultState = null;
        // Kept until the whole object has been read, because states need the parameters and
        // transitions need both, while the file may list its members in any order.
        JsonElement states = default, transitions = default;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": c.name = p.Value.GetString(); break;
                case "parameters":
                    foreach (var e in Json.Array(p.Value, $"{origin}, parameters")) c.AddParameter(ReadParameter(e, $"{origin}, parameter"));
                    break;
                case "states": states = p.Value; break;
                case "transitions": transitions = p.Value; break;
                case "defaultState": defaultState = Json.String(p.Value, $"{origin}, defaultState"); break;
                case "comment": break;
                default: throw new ContentException($"{origin}: a controller has no member '{p.Name}' (name, parameters, states, transitions, defaultState)");
            }
        }
        // An absent "states" member leaves this element Undefined, so this one test covers
        // missing, wrongly typed and empty lists.
        if (states.ValueKind != JsonValueKind.Array || states.GetArrayLength() == 0) throw new ContentException($"{origin}: a controller needs a \"states\" list");
        foreach (var s in states.EnumerateArray()) c.AddState(ReadState(s, origin, c, content));
        if (defaultState != null)
        {
            c.defaultStateIndex = c.FindState(defaultState);
            if (c.defaultStateIndex < 0) throw new ContentException($"{origin}: the default state '{defaultState}' is not one of the states");
        }
        if (transitions.ValueKind != JsonValueKind.Undefined)
        {
            int i = 0;
            // Arguments are evaluated from left to right, so both texts carry the same number,
            // counted from 1.
            foreach (var t in Json.Array(transitions, $"{origin}, transitions")) c.AddTransition(ReadTransition(t, $"{origin}, transition #{++i}"), $"{origin}, transition #{i}");
        }
        return c;
    }

    /// <summary>Adds a parameter (code-built controllers use these too).</summary>
    public void AddParameter(AnimatorParameter p)
    {
        p.nameHash = Animator.StringToHash(p.name);
        // The test is on the hash, so two different names with equal hashes are refused as well.
        // The same holds for states.
        if (_paramByHash.ContainsKey(p.nameHash)) throw new ContentException($"{origin}: two parameters are named '{p.name}'");
        _paramByHash[p.nameHash] = parameters.Count;
        parameters.Add(p);
    }

    public void AddState(AnimatorStateData s)
    {
        s.nameHash = Animator.StringToHash(s.name);
        if (_stateByHash.ContainsKey(s.nameHash)) throw new ContentException($"{origin}: two states are named '{s.name}'");
        if (s.speedParameter != null)
        {
            // The parameter must already be in the list, so code that builds a controller adds its
            // parameters first.
            s.speedParameterIndex = FindParameter(Animator.StringToHash(s.speedParameter));
            if (s.speedParameterIndex < 0 || parameters[s.speedParameterIndex].type != AnimatorParameterType.Float)
                throw new ContentException($"{origin}: state '{s.name}': speedParameter '{s.speedParameter}' is not a float parameter");
        }
        s.index = states.Count;
        _stateByHash[s.nameHash] = states.Count;
        states.Add(s);
    }

    public void AddTransition(AnimatorTransition t, string where = null)
    {
        where ??= origin;
        // Both ends must already exist as states. The transition joins a list only at the end,
        // after the checks, so one that throws is never played.
        t.toIndex = FindState(t.to);
        if (t.toIndex < 0) throw new ContentException($"{where}: no state '{t.to}' to go to");
        if (t.from != null)
        {
            t.fromIndex = FindState(t.from);
            if (t.fromIndex < 0) throw new ContentException($"{where}: no state '{t.from}' to leave");
        }
        // With neither an exit time nor a condition, the animator's test would pass on every step
        // and the state would be left at once.
        if (!t.hasExitTime && t.conditions.Count == 0) throw new ContentException($"{where}: a transition without an exit time needs at least one condition");
        foreach (var cond in t.conditions)
        {
            cond.parameterIndex = FindParameter(Animator.StringToHash(cond.parameter));
            if (cond.parameterIndex < 0) throw new ContentException($"{where}: no parameter '{cond.parameter}'");
            var type = parameters[cond.parameterIndex].type;
            if (type == AnimatorParameterType.Trigger) t.usesTrigger = true;
            // The animator reads bools, floats or ints according to the mode, so each type is
            // limited to modes that read its own array. Float has no Equals, and a trigger can
            // only be tested as set.
            bool ok = type switch
            {
                AnimatorParameterType.Trigger => cond.mode == AnimatorConditionMode.If,
                AnimatorParameterType.Bool => cond.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorParameterType.Float => cond.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                _ => cond.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
            };
            if (!ok) throw new ContentException($"{where}: '{cond.mode}' does not apply to the {type} parameter '{cond.parameter}'");
        }
        // Added at the end of the list, and the animator takes the first that passes, so the order
        // of adding is the priority.
        if (t.from == null) anyStateTransitions.Add(t);
        else states[t.fromIndex].transitions.Add(t);
    }

    private static AnimatorParameter ReadParameter(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: a parameter is {{ \"name\", \"type\", \"default\" }}");
        var p = new AnimatorParameter();
        // Read after the loop, because "default" may come before "type" in the file and its
        // meaning depends on the type.
        JsonElement def = default;
        foreach (var m in e.EnumerateObject())
        {
            switch (m.Name)
            {
                case "name": p.name = Json.String(m.Value, where); break;
                case "type":
                    // TryParse ignores case here and also accepts numbers, so IsDefined is needed
                    // to refuse a text such as "7".
                    if (!Enum.TryParse(Json.String(m.Value, where), true, out p.type) || !Enum.IsDefined(p.type))
                        throw new ContentException($"{where} '{p.name}': type is Float, Int, Bool or Trigger");
                    break;
                case "default": def = m.Value; break;
                case "comment": break;
                default: throw new ContentException($"{where}: a parameter has no member '{m.Name}'");
            }
        }
        if (string.IsNullOrEmpty(p.name)) throw new ContentException($"{where}: a parameter needs a name");
        if (def.ValueKind != JsonValueKind.Undefined)
        {
            switch (p.type)
            {
                case AnimatorParameterType.Float: p.defaultFloat = Json.Float(def, where); break;
                // Read as a float and cut towards zero, so 2.7 becomes 2.
                case AnimatorParameterType.Int: p.defaultInt = (int)Json.Float(def, where); break;
                case AnimatorParameterType.Bool: p.defaultBool = Json.Bool(def, where); break;
                default: throw new ContentException($"{where} '{p.name}': a trigger has no default");
            }
        }
        return p;
    }

    private static AnimatorStateData ReadState(JsonElement e, string origin, AnimatorController c, Content content)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{origin}: a state is an object with a name");
        var s = new AnimatorStateData();
        // The name is looked up before the other members, so their errors can mention the state
        // and an inline clip can be given its name, wherever "name" stands.
        s.name = e.TryGetProperty("name", out var n) ? n.GetString() : null;
        if (string.IsNullOrEmpty(s.name)) throw new ContentException($"{origin}: a state needs a name");
        string where = $"{origin}, state '{s.name}'";
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "clip":
                    // A string is a path and needs a content loader; an object is a clip written
                    // in place and does not. Null leaves the state empty.
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        if (content == null) throw new ContentException($"{where}: clip files need a running engine to load");
                        // The error is thrown again with the state in front, since the loader's
                        // own message doesn't know which state asked for the clip.
                        try { s.clip = content.Load<AnimationClip>(p.Value.GetString()); }
                        catch (ContentException ex) { throw new ContentException($"{where}: {ex.Message}", ex); }
                    }
                    else if (p.Value.ValueKind != JsonValueKind.Null) s.clip = AnimationClip.FromJson(p.Value, $"{where}, clip", s.name);
                    break;
                case "speed": s.speed = Json.Float(p.Value, where); break;
                case "speedParameter": s.speedParameter = Json.String(p.Value, where); break;
                case "behaviours":
                    foreach (var b in Json.Array(p.Value, $"{where}, behaviours")) s.behaviours.Add(ReadBehaviour(b, where));
                    break;
                case "comment": break;
                default: throw new ContentException($"{where}: a state has no member '{p.Name}' (name, clip, speed, speedParameter, behaviours)");
            }
        }
        return s;
    }

    private static BehaviourSpec ReadBehaviour(JsonElement b, string where)
    {
        string typeName;
        JsonElement fields = default;
        // Cloned because the fields are bound later, when an animator builds its behaviours, and a
        // JsonElement can't be read once its document is disposed.
        if (b.ValueKind == JsonValueKind.String) typeName = b.GetString();
        else if (b.ValueKind == JsonValueKind.Object && b.TryGetProperty("type", out var te) && te.ValueKind == JsonValueKind.String) { typeName = te.GetString(); fields = b.Clone(); }
        else throw new ContentException($"{where}: a behaviour is a class name or {{ \"type\": name, fields... }}");
        // The class is looked up at load time, so a wrong name fails with the controller and not
        // when an animator first uses it.
        var type = TypeRegistry.Find(typeName, typeof(StateMachineBehaviour))
            ?? throw new ContentException($"{where}: no state behaviour class '{typeName}' (it must derive from StateMachineBehaviour)");
        return new BehaviourSpec { type = type, fields = fields };
    }

    private static AnimatorTransition ReadTransition(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: a transition is an object with from and to");
        var t = new AnimatorTransition();
        // Null means the file has said nothing yet, which keeps "not given" apart from an explicit
        // false.
        bool? hasExit = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "from":
                    string f = Json.String(p.Value, where);
                    // A null from stands for any state. These three words are therefore taken, and
                    // a state with such a name can't be named here as the one to leave.
                    t.from = f is "*" or "Any" or "AnyState" ? null : f;
                    break;
                case "to": t.to = Json.String(p.Value, where); break;
                case "conditions":
                    foreach (var ce in Json.Array(p.Value, where)) t.conditions.Add(ReadCondition(ce, where));
                    break;
                // Giving an exit time switches it on, but an explicit hasExitTime wins in either
                // order: ??= doesn't replace a value already read, and the case below overwrites
                // this one.
                case "exitTime": t.exitTime = Json.Float(p.Value, where); hasExit ??= true; break;
                case "hasExitTime": hasExit = Json.Bool(p.Value, where); break;
                // Negative durations become 0, which switches at once.
                case "duration": t.duration = Math.Max(0f, Json.Float(p.Value, where)); break;
                case "offset": t.offset = Json.Float(p.Value, where); break;
                case "canTransitionToSelf": t.canTransitionToSelf = Json.Bool(p.Value, where); break;
                case "comment": break;
                default: throw new ContentException($"{where}: a transition has no member '{p.Name}' (from, to, conditions, exitTime, hasExitTime, duration, offset, canTransitionToSelf)");
            }
        }
        // Tested on the JSON and not on t.from, where null already means any state. Leaving "from"
        // out is thus an error instead of silently making an any-state transition.
        if (!e.TryGetProperty("from", out _)) throw new ContentException($"{where}: a transition needs \"from\" (a state name, or \"*\" for any state)");
        if (string.IsNullOrEmpty(t.to)) throw new ContentException($"{where}: a transition needs \"to\"");
        // With hasExitTime true and no exitTime, the default of 1 applies: the end of the first
        // play.
        t.hasExitTime = hasExit ?? false;
        return t;
    }

    /// <summary>"Name" (a trigger or a true bool), "!Name" (a false bool), or { parameter, mode, threshold }.</summary>
    private static AnimatorCondition ReadCondition(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString();
            bool not = s.StartsWith('!');
            // "!Grounded" becomes parameter Grounded with mode IfNot. Whether the mode suits the
            // parameter's type is checked later in AddTransition, so "!Name" on a trigger is
            // refused there.
            return new AnimatorCondition { parameter = not ? s[1..] : s, mode = not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If };
        }
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: a condition is \"Name\", \"!Name\" or {{ parameter, mode, threshold }}");
        // An object without a mode means If, the same as the short form "Name".
        var c = new AnimatorCondition { mode = AnimatorConditionMode.If };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameter": c.parameter = Json.String(p.Value, where); break;
                case "mode":
                    if (!Enum.TryParse(Json.String(p.Value, where), true, out c.mode) || !Enum.IsDefined(c.mode))
                        throw new ContentException($"{where}: a condition mode is If, IfNot, Greater, Less, Equals or NotEqual");
                    break;
                case "threshold": c.threshold = Json.Float(p.Value, where); break;
                case "comment": break;
                default: throw new ContentException($"{where}: a condition has no member '{p.Name}' (parameter, mode, threshold)");
            }
        }
        if (string.IsNullOrEmpty(c.parameter)) throw new ContentException($"{where}: a condition needs a parameter");
        return c;
    }
}
