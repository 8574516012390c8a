/*
 * Turns a state machine's JSON text into an AnimatorController, and keeps the result per content
 * store so that animators naming the same controller share it. Load looks in the cache and
 * otherwise passes the file's text to Parse, which gives a new Reader the document's root. The
 * Reader works in a fixed order, parameters, states, default state, then transitions, because each
 * later part is resolved by name against lists filled earlier. Broken rules surface as an
 * AnimationException that names the controller and the place.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads state machines from content/animation/&lt;name&gt;.anim.json (comments and trailing commas allowed):
/// <code>
/// {
///   "parameters": {                        // optional; "default" is optional (false, 0, 0.0)
///     "isGround":      {"type": "bool", "default": true},
///     "kickMode":      {"type": "int"},
///     "vNormY":        {"type": "float", "default": 0.5},
///     "triggerDamage": {"type": "trigger"}  // set by SetTrigger, cleared by the transition that uses it
///   },
///   "default": "Idle",                     // the state the machine starts in
///   "states": {
///     "Idle":   {"length": 0.8, "loop": true, "frames": ["heroine/idle_0", "heroine/idle_1"]},
///     "Attack": {"length": 0.4, "speed": 1.5, "onEnter": ["AttackStart"], "onExit": ["AttackEnd"], "onUpdate": ["AttackTick"]}
///   },
///   "transitions": [                       // checked in this order, those from "*" (any state) first
///     {"from": "*", "to": "Damage", "conditions": [{"param": "triggerDamage"}], "toSelf": true},
///     {"from": "Idle", "to": "Attack", "conditions": [{"param": "kickMode", "op": ">", "value": 0}]},
///     {"from": "Attack", "to": "Idle", "exitTime": 1, "duration": 0.1}
///   ]
/// }
/// </code>
/// A state needs "length" (seconds, above 0); "loop" (false), "speed" (1), "frames", "onEnter", "onExit" and "onUpdate"
/// (method names) are optional. Conditions: bool "==", int "==" "!=" "&gt;" "&lt;", float "&gt;" "&lt;" ("op" defaults to "=="),
/// a trigger takes neither "op" nor "value". A transition needs conditions or an "exitTime" (normalised time of the current
/// state; at most 1 from a state that does not loop). "duration" (blend seconds) is kept but sprites snap; "toSelf" lets a
/// transition from any state restart its target. Unknown keys, states and parameters and values of the wrong type are errors.
/// </summary>
public static class AnimatorControllerLoader
{
    public const string AnyState = "*";
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Keyed weakly by store, so the cache does not keep a ContentStore alive, and its controllers
    /// are dropped along with it. The same name in two stores gives two separate controllers.
    /// </summary>
    private static readonly ConditionalWeakTable<ContentStore, ConcurrentDictionary<string, AnimatorController>> Cache = new();

    public static string PathOf(string name) => $"animation/{name}.anim.json";

    /// <summary>The machine named <paramref name="name"/>, read once per content folder and then shared.</summary>
    public static AnimatorController Load(ContentStore content, string name)
    {
        var byName = Cache.GetValue(content, _ => new());
        if (byName.TryGetValue(name, out var cached)) return cached;
        var path = PathOf(name);
        if (!content.Exists(path)) throw new AnimationException(name, $"no file {path}");
        // Parse runs before GetOrAdd is entered, so two threads asking for the same name at once
        // may both parse, but both get the instance stored first. A failed parse stores nothing,
        // so the next Load reads the file again.
        return byName.GetOrAdd(name, Parse(name, content.ReadText(path)));
    }

    /// <summary>
    /// Bypasses the cache: each call builds a new controller, and the name serves only as its Name
    /// and in error messages.
    /// </summary>
    public static AnimatorController Parse(string name, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new AnimationException(name, "not valid JSON: " + ex.Message); }
        // The elements are unusable once the document is disposed, so Read must copy out every
        // string and number before it returns.
        using (doc) return new Reader(name).Read(doc.RootElement);
    }

    /// <summary>
    /// Holds the state of a single parse. The two lists grow while reading, serve as lookup tables
    /// for later parts and are then handed to the controller, so a Reader must not be used twice.
    /// </summary>
    private sealed class Reader(string name)
    {
        private readonly List<AnimatorParameter> _parameters = new();
        private readonly List<AnimatorState> _states = new();

        public AnimatorController Read(JsonElement root)
        {
            RequireObject(root, "the file");
            CheckKeys(root, "the file", "parameters", "default", "states", "transitions");
            // Must come before the transitions, since ReadCondition looks parameters up in the
            // list filled here.
            if (root.TryGetProperty("parameters", out var parameters)) ReadParameters(parameters);
            if (!root.TryGetProperty("states", out var states)) throw Fail("the file has no \"states\"");
            ReadStates(states);
            // Needs the states already read, as State searches only those.
            var defaultState = State(String(root, "default", "the file"), "the default state");
            var anyState = new List<AnimatorTransition>();
            if (root.TryGetProperty("transitions", out var transitions))
            {
                if (transitions.ValueKind != JsonValueKind.Array) throw Fail("\"transitions\" must be an array");
                var i = 0;
                foreach (var t in transitions.EnumerateArray())
                {
                    // The zero-based position identifies the transition in messages until both its
                    // end names have been read.
                    var transition = ReadTransition(t, $"transition {i++}");
                    // A null From marks a transition from any state. Both kinds keep their file
                    // order, which is their priority: the state machine takes the first one that
                    // is ready.
                    if (transition.From is null) anyState.Add(transition);
                    else transition.From.AddTransition(transition);
                }
            }
            return new AnimatorController(name, _parameters, _states, anyState, defaultState);
        }

        private void ReadParameters(JsonElement parameters)
        {
            RequireObject(parameters, "\"parameters\"");
            foreach (var p in parameters.EnumerateObject())
            {
                var where = $"parameter '{p.Name}'";
                // JsonDocument keeps repeated keys, so duplicates do arrive here. Catching them
                // gives a message about the file, where the controller's ToDictionary would throw
                // a bare ArgumentException.
                if (_parameters.Any(q => q.Name == p.Name)) throw Fail($"{where} is declared twice");
                RequireObject(p.Value, where);
                CheckKeys(p.Value, where, "type", "default");
                var typeName = String(p.Value, "type", where);
                var type = typeName switch
                {
                    "bool" => AnimatorParameterType.Bool,
                    "int" => AnimatorParameterType.Int,
                    "float" => AnimatorParameterType.Float,
                    "trigger" => AnimatorParameterType.Trigger,
                    _ => throw Fail($"{where} has unknown type '{typeName}' (bool, int, float or trigger)"),
                };
                // Without a "default" this zero stands for false, 0, 0.0 or a trigger that is not
                // set.
                var value = 0.0;
                if (p.Value.TryGetProperty("default", out var d))
                {
                    if (type == AnimatorParameterType.Trigger) throw Fail($"{where}: a trigger has no default");
                    value = Value(d, type, $"the default of {where}");
                }
                // The count before adding becomes the parameter's index, so it equals its list
                // position: the third parameter gets 2. The state machine uses that index into its
                // value array, so the order must not change afterwards.
                _parameters.Add(new AnimatorParameter(_parameters.Count, p.Name, type, value));
            }
        }

        private void ReadStates(JsonElement states)
        {
            RequireObject(states, "\"states\"");
            foreach (var s in states.EnumerateObject())
            {
                var where = $"state '{s.Name}'";
                // ReadTransition takes this name in "from" as any state, so a state called that
                // could never be named as a source.
                if (s.Name == AnyState) throw Fail($"'{AnyState}' means any state and cannot name a state");
                if (_states.Any(q => q.Name == s.Name)) throw Fail($"{where} is declared twice");
                RequireObject(s.Value, where);
                CheckKeys(s.Value, where, "length", "loop", "speed", "frames", "onEnter", "onExit", "onUpdate");
                if (!s.Value.TryGetProperty("length", out var length)) throw Fail($"{where} has no \"length\"");
                // The index equals the list position, as the state machine's hook arrays require.
                // Length must be above 0 because Advance divides by it, while a speed of 0 is
                // allowed and simply holds the state's time still.
                _states.Add(new AnimatorState(_states.Count, s.Name)
                {
                    Length = Number(length, $"the length of {where}", min: 0, minIncluded: false),
                    Loop = s.Value.TryGetProperty("loop", out var loop) && Bool(loop, $"\"loop\" of {where}"),
                    Speed = s.Value.TryGetProperty("speed", out var speed) ? Number(speed, $"the speed of {where}", min: 0) : 1f,
                    Frames = Strings(s.Value, "frames", where),
                    OnEnter = Strings(s.Value, "onEnter", where),
                    OnExit = Strings(s.Value, "onExit", where),
                    OnUpdate = Strings(s.Value, "onUpdate", where),
                });
            }
            if (_states.Count == 0) throw Fail("\"states\" is empty");
        }

        private AnimatorTransition ReadTransition(JsonElement t, string where)
        {
            RequireObject(t, where);
            CheckKeys(t, where, "from", "to", "conditions", "exitTime", "duration", "toSelf");
            var fromName = String(t, "from", where);
            var from = fromName == AnyState ? null : State(fromName, $"{where} (from)");
            where = $"transition {fromName} -> {String(t, "to", where)}";
            var to = State(String(t, "to", where), where);

            var conditions = new List<AnimatorCondition>();
            if (t.TryGetProperty("conditions", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw Fail($"{where}: \"conditions\" must be an array");
                foreach (var c in list.EnumerateArray()) conditions.Add(ReadCondition(c, where));
            }
            // Null and 0 differ in kind: null sets no time requirement, while 0 is a mark that is
            // already reached on entry.
            float? exitTime = t.TryGetProperty("exitTime", out var e) ? Number(e, $"the exit time of {where}", min: 0) : null;
            // With neither, the transition would be ready on every advance and the source state
            // would be left at its first one.
            if (exitTime is null && conditions.Count == 0) throw Fail($"{where} needs conditions or an exit time");
            // Time in a state that does not loop stops at 1, so an exit time of 1.2 would never
            // come. Transitions from any state have no single source to check and pass; a null
            // exit time compares as false.
            if (exitTime > 1 && from is { Loop: false }) throw Fail($"{where}: exit time {exitTime} is never reached, '{from.Name}' does not loop");
            var duration = t.TryGetProperty("duration", out var d) ? Number(d, $"the duration of {where}", min: 0) : 0f;
            var toSelf = t.TryGetProperty("toSelf", out var self) && Bool(self, $"\"toSelf\" of {where}");
            // A transition from a named state back to itself needs no flag, because the state
            // machine's self check applies only when From is null.
            if (toSelf && from != null) throw Fail($"{where}: only transitions from \"{AnyState}\" take \"toSelf\"");
            return new AnimatorTransition(from, to, conditions, exitTime, duration, toSelf);
        }

        private AnimatorCondition ReadCondition(JsonElement c, string transition)
        {
            var where = $"a condition of {transition}";
            RequireObject(c, where);
            CheckKeys(c, where, "param", "op", "value");
            var paramName = String(c, "param", where);
            var parameter = _parameters.FirstOrDefault(p => p.Name == paramName) ?? throw Fail($"{where} uses unknown parameter '{paramName}'");
            where = $"the condition on {parameter.Type.ToString().ToLowerInvariant()} '{paramName}' of {transition}";
            var hasValue = c.TryGetProperty("value", out var value);
            if (parameter.Type == AnimatorParameterType.Trigger)
            {
                if (hasValue || c.TryGetProperty("op", out _)) throw Fail($"{where}: a trigger takes no \"op\" or \"value\"");
                // The threshold is a filler here; the mode alone makes Holds test for a non-zero
                // value, and tells Advance which triggers to clear.
                return new AnimatorCondition(parameter, AnimatorConditionMode.TriggerSet, 1);
            }
            // The default suits bools and ints only: a float condition without "op" becomes "=="
            // and is rejected by the switch below.
            var op = c.TryGetProperty("op", out _) ? String(c, "op", where) : "==";
            var mode = (op, parameter.Type) switch
            {
                ("==", AnimatorParameterType.Bool or AnimatorParameterType.Int) => AnimatorConditionMode.Equal,
                ("!=", AnimatorParameterType.Int) => AnimatorConditionMode.NotEqual,
                (">", AnimatorParameterType.Int or AnimatorParameterType.Float) => AnimatorConditionMode.Greater,
                ("<", AnimatorParameterType.Int or AnimatorParameterType.Float) => AnimatorConditionMode.Less,
                _ => throw Fail($"{where}: op '{op}' does not apply to {AnimatorParameter.Describe(parameter.Type)}"),
            };
            if (!hasValue) throw Fail($"{where} has no \"value\"");
            // The threshold is read by the parameter's type, so "value": false on a bool becomes
            // Equal against 0.
            return new AnimatorCondition(parameter, mode, Value(value, parameter.Type, where));
        }

        /// <summary>
        /// Names match exactly, including case, and the instance returned is the one in the list,
        /// so transitions and the controller refer to the same state objects.
        /// </summary>
        private AnimatorState State(string stateName, string where) =>
            _states.FirstOrDefault(s => s.Name == stateName) ?? throw Fail($"{where} names unknown state '{stateName}'");

        /// <summary>
        /// Floats are narrowed to float before widening to double, to match what SetFloat stores.
        /// Kept as a double, a threshold of 0.1 would lie just below 0.1f, and "&gt; 0.1" would
        /// hold for a parameter set to 0.1f. Ints refuse 1.5 and values beyond 32 bits.
        /// </summary>
        private double Value(JsonElement v, AnimatorParameterType type, string where) => type switch
        {
            AnimatorParameterType.Bool => Bool(v, where) ? 1 : 0,
            AnimatorParameterType.Int => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail($"{where} must be a whole number"),
            _ => v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw Fail($"{where} must be a number"),
        };

        /// <summary>
        /// The limit is tested after narrowing to float, so a length of 1e-60, which becomes 0, is
        /// refused too.
        /// </summary>
        private float Number(JsonElement v, string where, float min, bool minIncluded = true)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Fail($"{where} must be a number");
            var f = (float)v.GetDouble();
            if (minIncluded ? f < min : f <= min) throw Fail($"{where} must be {(minIncluded ? "at least" : "above")} {min}");
            return f;
        }

        private bool Bool(JsonElement v, string where) =>
            v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail($"{where} must be true or false");

        /// <summary>
        /// A missing key, a value of another type and an empty string all fail with the same
        /// message.
        /// </summary>
        private string String(JsonElement obj, string key, string where) =>
            obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s
                : throw Fail($"{where} needs a \"{key}\" string");

        /// <summary>
        /// A missing key gives an empty array, so callers need no null check. One empty or
        /// non-string item rejects the whole list.
        /// </summary>
        private string[] Strings(JsonElement obj, string key, string where)
        {
            if (!obj.TryGetProperty(key, out var v)) return [];
            if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String || x.GetString() is not { Length: > 0 }))
                throw Fail($"\"{key}\" of {where} must be an array of names");
            return v.EnumerateArray().Select(x => x.GetString()!).ToArray();
        }

        /// <summary>
        /// Comes before CheckKeys or any property lookup, since those throw
        /// InvalidOperationException on an element that is not an object.
        /// </summary>
        private void RequireObject(JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Object) throw Fail($"{where} must be an object");
        }

        /// <summary>
        /// The comparison is case-sensitive, so "Loop" is reported instead of being silently
        /// ignored and leaving the default in force.
        /// </summary>
        private void CheckKeys(JsonElement obj, string where, params string[] allowed)
        {
            foreach (var p in obj.EnumerateObject())
                if (!allowed.Contains(p.Name)) throw Fail($"{where} has unknown key '{p.Name}' (known: {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// Returns the exception for the caller to throw, which lets it stand in switch arms and
        /// after "??" or ":".
        /// </summary>
        private AnimationException Fail(string message) => new(name, message);
    }
}
