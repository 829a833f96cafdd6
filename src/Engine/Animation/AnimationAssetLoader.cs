/*
 * Turns YAML text into animator controllers and clips, checking it on the way. LoadController and
 * LoadClip read a file through TryReadText, which keeps paths inside the content root, and then
 * hand the parsed tree to the Read methods. ParseController reads parameters and inline clips
 * before layers, because states look up clips by name, and checks names once all layers exist.
 * Most problems do not stop the reading: they go to the shared Errors list, and a result is
 * withheld when that list grew during the call. Both the error list and the clip cache last as
 * long as the loader.
 */
using System.Globalization;
using Lorestone.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Animation;

/// <summary>
/// Reads animator controllers (<c>*.animator.yaml</c>) and clips (<c>*.clip.yaml</c>) from the
/// content folder; the format is described in <c>content/animation/README.md</c>. Paths are
/// relative to the content root and may not leave it. A clip file used twice is loaded once.
/// Problems are collected in <see cref="Errors"/> with file, line and column.
/// </summary>
public sealed class AnimationAssetLoader
{
    /// <summary>
    /// Clips by content path with forward slashes, case-sensitive. A null entry means the clip
    /// failed to load or is still being read, and it is returned as it is without another attempt.
    /// </summary>
    private readonly Dictionary<string, AnimationClip?> _clipFiles = new(StringComparer.Ordinal);

    /// <summary>Creates a loader for a content root folder.</summary>
    public AnimationAssetLoader(string contentRoot) => ContentRoot = Path.GetFullPath(contentRoot);

    /// <summary>The folder that content paths are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>Every problem found so far.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Where clip files named by other files come from; by default this loader reads them itself (cached). The content loader sets it so clips are shared with the rest of the content.</summary>
    public Func<string, AnimationClip?>? ClipFiles { get; set; }

    /// <summary>Loads a controller file; null when it cannot be read or has errors.</summary>
    public AnimatorController? LoadController(string relativePath)
    {
        // TryReadText has already added the reason to Errors when it returns false, so null is
        // enough here.
        if (!TryReadText(relativePath, out string text)) return null;
        return ParseController(text, relativePath);
    }

    /// <summary>Loads a clip file (cached); null when it cannot be read or has errors.</summary>
    public AnimationClip? LoadClip(string relativePath)
    {
        // Both slash styles share one entry: "hero\walk.clip.yaml" and "hero/walk.clip.yaml" give
        // the same clip object.
        string key = relativePath.Replace('\\', '/');
        if (_clipFiles.TryGetValue(key, out var cached)) return cached;
        _clipFiles[key] = null; // a clip cannot refer to itself; this also stops loops
        AnimationClip? clip = null;
        if (TryReadText(relativePath, out string text))
        {
            // Errors also holds problems from earlier files, so success is judged by whether the
            // count grew during this read, not by the list being empty.
            int before = Errors.Count;
            var reader = new YamlAssetReader(relativePath, Errors);
            var root = reader.ParseRoot(text);
            // The two calls strip the double extension: "walk.clip.yaml" becomes "walk.clip" and
            // then "walk". That name applies when the file gives none itself.
            if (root is not null) clip = ReadClip(reader, root, Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(relativePath)));
            if (Errors.Count > before) clip = null;
            if (clip is not null) clip.SourcePath = key;
        }
        // Replaces the null placed before reading. A failed clip keeps null, so its errors are not
        // added a second time when another state names the same file.
        _clipFiles[key] = clip;
        return clip;
    }

    /// <summary>Reads a controller from text; <paramref name="fileName"/> names it in errors and gives its name.</summary>
    public AnimatorController? ParseController(string text, string fileName)
    {
        // Only errors added from here on decide the result, so one loader can read a good
        // controller after a bad one.
        int before = Errors.Count;
        var reader = new YamlAssetReader(fileName, Errors);
        var root = reader.ParseRoot(text);
        if (root is null) return null;
        reader.CheckKeys(root, "name", "parameters", "clips", "layers");
        var controller = new AnimatorController
        {
            Name = reader.String(root, "name") ?? Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(fileName)),
            SourcePath = fileName.Replace('\\', '/'),
        };

        if (reader.Mapping(root, "parameters") is { } parameters)
            foreach (var (k, v) in parameters.Children) ReadParameter(reader, controller, k, v);

        // Remembers the YAML node behind each layer and transition, so that CheckNames can report
        // positions after the tree has been turned into objects. Keys are compared by identity, so
        // every object keeps its own node whatever its contents.
        var nodes = new Dictionary<object, YamlNode>(ReferenceEqualityComparer.Instance);
        // The inline clips must be complete before the layers are read, because ResolveClip looks
        // state clips up here by name. These names are local to this controller and do not enter
        // the file cache.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (reader.Mapping(root, "clips") is { } clipMap)
            foreach (var (k, v) in clipMap.Children)
            {
                if (reader.Name(k, "clip") is not { } name) continue;
                if (reader.AsMapping(v, $"clip '{name}'") is { } m && ReadClip(reader, m, name) is { } clip) clips[name] = clip;
            }

        var layers = reader.Sequence(root, "layers");
        if (layers is null || layers.Children.Count == 0) reader.Error(root, "a controller needs at least one layer under 'layers'");
        else
            foreach (var ln in layers.Children)
                if (reader.AsMapping(ln, "a layer") is { } lm) controller.Layers.Add(ReadLayer(reader, lm, clips, controller.Layers.Count, nodes));

        // Runs after every layer is read, since a transition may name a state that is written
        // further down.
        CheckNames(reader, controller, root, nodes);
        // Prepare runs only on a controller that has read without errors. Its problems come as
        // plain text with no node, so they are reported at the root of the file.
        if (Errors.Count > before) return null;
        foreach (var problem in controller.Prepare()) reader.Error(root, problem);
        return Errors.Count > before ? null : controller;
    }

    /// <summary>Reads a clip's mapping (inline in another file or a clip file's root).</summary>
    internal AnimationClip? ReadClip(YamlAssetReader reader, YamlMappingNode map, string name)
    {
        // Returns a clip even when parts of it were faulty. The callers compare the error count
        // and discard the whole result, which lets one pass report many mistakes.
        reader.CheckKeys(map, "name", "length", "loop", "curves", "events");
        var clip = new AnimationClip { Name = reader.String(map, "name") ?? name, Loop = reader.Bool(map, "loop", false) };
        // Length is assigned only when it is written, because an absent 'length' means the clip
        // takes it from its keys. A negative one is reported and held at 0.
        if (YamlAssetReader.Child(map, "length") is not null)
        {
            float length = reader.Float(map, "length", 0f);
            if (length < 0f) reader.Error(map, "'length' may not be negative");
            clip.Length = MathF.Max(0f, length);
        }
        if (reader.Sequence(map, "curves") is { } curves)
            foreach (var cn in curves.Children)
                if (reader.AsMapping(cn, "a curve") is { } cm && ReadCurve(reader, cm) is { } curve) clip.Curves.Add(curve);
        if (reader.Sequence(map, "events") is { } events)
            foreach (var en in events.Children)
            {
                if (reader.AsMapping(en, "an event") is not { } em) continue;
                reader.CheckKeys(em, "time", "function", "float", "int", "string");
                // Both number forms end up in FloatArgument, and 'int' wins when both are written:
                // int 3 with float 0.5 stores 3. 'int' is read as a float, so this code does not
                // round it.
                var key = new AnimationEventKey
                {
                    Time = reader.Float(em, "time", 0f),
                    Function = reader.String(em, "function") ?? "",
                    FloatArgument = YamlAssetReader.Child(em, "int") is not null ? reader.Float(em, "int", 0f) : reader.Float(em, "float", 0f),
                    StringArgument = reader.String(em, "string"),
                };
                if (key.Function.Length == 0) reader.Error(em, "an event needs a 'function'");
                clip.Events.Add(key);
            }
        // Events may be written in any order in the file, so they are sorted once the list is
        // complete.
        clip.SortEvents();
        clip.Length = clip.Length; // fixes a length taken from the keys, so playback does not work it out each frame
        return clip;
    }

    /// <summary>A state's or timeline clip's clip: the name of an inline clip, a clip file path, or an inline mapping.</summary>
    internal AnimationClip? ResolveClip(YamlAssetReader reader, YamlNode node, IReadOnlyDictionary<string, AnimationClip>? inline, string fallbackName)
    {
        // The forms are tried in order: an inline mapping, then a name under 'clips', then a file
        // path. An inline entry therefore wins over a file whose path is spelled the same.
        if (node is YamlMappingNode m) return ReadClip(reader, m, fallbackName);
        string text = (node as YamlScalarNode)?.Value ?? "";
        if (inline is not null && inline.TryGetValue(text, out var clip)) return clip;
        if (text.EndsWith(".clip.yaml", StringComparison.Ordinal))
        {
            // The error count tells whether loading already explained the failure. A second use of
            // a broken file gets null from the cache with no new error, so the message below marks
            // this place as well.
            int before = Errors.Count;
            var loaded = ClipFiles is { } source ? source(text) : LoadClip(text);
            if (loaded is null && Errors.Count == before) reader.Error(node, $"clip file '{text}' could not be loaded");
            return loaded;
        }
        reader.Error(node, $"no clip '{text}' (name an entry of 'clips' or a .clip.yaml file)");
        return null;
    }

    private static void ReadParameter(YamlAssetReader reader, AnimatorController controller, YamlNode key, YamlNode value)
    {
        // Accepts a short form, "Speed: float", and a long form, a mapping with 'kind' and
        // 'default'. The short form leaves Default at its initial value.
        if (reader.Name(key, "parameter") is not { } name) return;
        var p = new AnimatorParameter { Name = name };
        string? kind = null;
        if (value is YamlScalarNode s) kind = s.Value;
        else if (value is YamlMappingNode m)
        {
            reader.CheckKeys(m, "kind", "default");
            kind = reader.String(m, "kind");
            var d = YamlAssetReader.Child(m, "default");
            // Defaults are stored as floats for every kind: true becomes 1 and false 0. Text that
            // is not a boolean, such as 0.5, is read as a number instead.
            if (d is YamlScalarNode ds && bool.TryParse(ds.Value, out bool b)) p.Default = b ? 1f : 0f;
            else if (d is not null) p.Default = reader.Float(d, "default", 0f);
        }
        // TryParse also accepts bare numbers, even ones that match no member, so IsDefined is
        // needed to turn those away. A missing kind is null and fails the parse.
        if (!Enum.TryParse(kind, ignoreCase: true, out AnimatorParameterKind k) || !Enum.IsDefined(k))
        {
            reader.Error(value, $"parameter '{name}' needs a kind: trigger, bool, float or int");
            return;
        }
        p.Kind = k;
        // The first declaration stays and the repeat is only reported, which keeps ParameterIndex
        // unambiguous for the condition checks.
        if (controller.ParameterIndex(name) >= 0) reader.Error(key, $"parameter '{name}' is declared twice");
        else controller.Parameters.Add(p);
    }

    /// <summary>Checks state and parameter names where they are written, so errors point at the right line.</summary>
    private static void CheckNames(YamlAssetReader reader, AnimatorController controller, YamlNode root, Dictionary<object, YamlNode> nodes)
    {
        foreach (var layer in controller.Layers)
        {
            // An empty default is allowed here and skipped. Otherwise the error points at the
            // 'default' entry recorded by ReadLayer, or at the root if no node was recorded.
            if (layer.DefaultState.Length > 0 && layer.IndexOf(layer.DefaultState) < 0)
                reader.Error(nodes.GetValueOrDefault(layer, root), $"layer '{layer.Name}': default state '{layer.DefaultState}' does not exist");
            foreach (var t in layer.AnyStateTransitions) CheckTransition(reader, controller, layer, t, nodes.GetValueOrDefault(t, root));
            foreach (var s in layer.States)
                foreach (var t in s.Transitions) CheckTransition(reader, controller, layer, t, nodes.GetValueOrDefault(t, root));
        }
    }

    private static void CheckTransition(YamlAssetReader reader, AnimatorController controller, AnimatorLayer layer, AnimatorTransition t, YamlNode node)
    {
        // An empty target is skipped because ReadTransition has already reported it.
        if (t.To.Length > 0 && layer.IndexOf(t.To) < 0) reader.Error(node, $"layer '{layer.Name}' has no state '{t.To}'");
        // Without an exit time or a condition, nothing would say when the transition should start.
        if (!t.HasExitTime && t.Conditions.Count == 0) reader.Error(node, $"the transition to '{t.To}' needs an exit time or a condition");
        foreach (var c in t.Conditions)
            if (controller.ParameterIndex(c.Parameter) < 0) reader.Error(node, $"the transition to '{t.To}' tests '{c.Parameter}', but there is no parameter '{c.Parameter}'");
    }

    private AnimatorLayer ReadLayer(YamlAssetReader reader, YamlMappingNode map, Dictionary<string, AnimationClip> clips, int index, Dictionary<object, YamlNode> nodes)
    {
        // The index is the number of layers already added. It serves only to name a layer without
        // 'name': the first becomes "Base", the next "Layer 1". The weight is held between 0 and
        // 1.
        reader.CheckKeys(map, "name", "default", "weight", "states", "anyState");
        var layer = new AnimatorLayer
        {
            Name = reader.String(map, "name") ?? (index == 0 ? "Base" : "Layer " + index.ToString(CultureInfo.InvariantCulture)),
            DefaultState = reader.String(map, "default") ?? "",
            Weight = MathF.Min(1f, MathF.Max(0f, reader.Float(map, "weight", 1f))),
        };
        // The stored node is the one to blame for a bad default state: the 'default' entry if
        // there is one, else the whole layer.
        nodes[layer] = YamlAssetReader.Child(map, "default") ?? map;
        var states = reader.Mapping(map, "states");
        // The unfinished layer is still returned so that reading goes on to the next one; the
        // recorded error makes ParseController return null.
        if (states is null || states.Children.Count == 0) { reader.Error(map, $"layer '{layer.Name}' needs 'states'"); return layer; }
        foreach (var (k, v) in states.Children)
        {
            if (reader.Name(k, "state") is not { } name) continue;
            // IndexOf sees the states added so far, so the first of two equal names is kept and
            // the later one is reported at its own key.
            if (layer.IndexOf(name) >= 0) { reader.Error(k, $"state '{name}' is declared twice"); continue; }
            var state = new AnimatorState { Name = name };
            if (v is YamlMappingNode sm)
            {
                reader.CheckKeys(sm, "clip", "speed", "transitions");
                // The state's name is passed as the fallback for an inline clip that has no name.
                // A state without 'clip' keeps a null clip unless AnimatorState sets one itself.
                if (YamlAssetReader.Child(sm, "clip") is { } clipNode) state.Clip = ResolveClip(reader, clipNode, clips, name);
                // Negative speeds become 0 without an error, so a state cannot be made to play
                // backwards from here.
                state.Speed = MathF.Max(0f, reader.Float(sm, "speed", 1f));
                if (reader.Sequence(sm, "transitions") is { } ts)
                    foreach (var tn in ts.Children)
                        if (ReadTransition(reader, tn) is { } t) { state.Transitions.Add(t); nodes[t] = tn; }
            }
            else if (v is not YamlScalarNode { Value: "" or null or "~" })
            {
                reader.Error(v, $"state '{name}' must be a mapping (or empty)");
            }
            // Reached for empty and faulty states too, so transitions that name this state do not
            // cause extra errors.
            layer.States.Add(state);
        }
        if (reader.Sequence(map, "anyState") is { } any)
            foreach (var tn in any.Children)
                if (ReadTransition(reader, tn) is { } t) { layer.AnyStateTransitions.Add(t); nodes[t] = tn; }
        return layer;
    }

    private static AnimatorTransition? ReadTransition(YamlAssetReader reader, YamlNode node)
    {
        // Negative times are raised to 0 silently. A transition without 'to' is reported but still
        // returned, so its other entries are checked in the same pass.
        if (reader.AsMapping(node, "a transition") is not { } m) return null;
        reader.CheckKeys(m, "to", "when", "exitTime", "duration", "offset", "canTransitionToSelf");
        var t = new AnimatorTransition
        {
            To = reader.String(m, "to") ?? "",
            Duration = MathF.Max(0f, reader.Float(m, "duration", 0f)),
            Offset = MathF.Max(0f, reader.Float(m, "offset", 0f)),
            CanTransitionToSelf = reader.Bool(m, "canTransitionToSelf", false),
        };
        // The presence of 'exitTime' is what turns the exit time on, so writing 0 differs from
        // leaving it out.
        if (YamlAssetReader.Child(m, "exitTime") is { } et)
        {
            t.HasExitTime = true;
            t.ExitTime = MathF.Max(0f, reader.Float(et, "exitTime", 1f));
        }
        if (YamlAssetReader.Child(m, "when") is { } when)
        {
            // 'when' may be one condition or a list. A single one is wrapped in a list so that
            // both go through the same loop.
            var items = when is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)new List<YamlNode> { when };
            foreach (var item in items)
                if (ParseCondition(reader, item) is { } c) t.Conditions.Add(c);
        }
        if (t.To.Length == 0) reader.Error(m, "a transition needs 'to'");
        return t;
    }

    private static AnimatorCondition? ParseCondition(YamlAssetReader reader, YamlNode node)
    {
        // Turns one line of text into a condition: "Speed > 0.5" gives Greater with threshold 0.5,
        // "Play" gives If and "!Active" gives IfNot. A node that is not a scalar counts as empty
        // text and is reported.
        string text = ((node as YamlScalarNode)?.Value ?? "").Trim();
        if (text.Length == 0) { reader.Error(node, "a condition must be text such as \"Play\", \"!Active\" or \"Speed > 0.5\""); return null; }
        string[] ops = { "==", "!=", ">", "<" };
        foreach (var op in ops)
        {
            int i = text.IndexOf(op, StringComparison.Ordinal);
            // An operator at the very start has no parameter name before it and is passed over, so
            // such text falls through to the plain forms below.
            if (i <= 0) continue;
            string name = text[..i].Trim(), value = text[(i + op.Length)..].Trim();
            // The invariant culture keeps the point as decimal sign on every machine. "Speed >= 1"
            // matches ">" and leaves "= 1", which is reported as not a number.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold))
            {
                reader.Error(node, $"condition '{text}': '{value}' is not a number");
                return null;
            }
            var mode = op switch { "==" => AnimatorConditionMode.Equals, "!=" => AnimatorConditionMode.NotEqual, ">" => AnimatorConditionMode.Greater, _ => AnimatorConditionMode.Less };
            return new AnimatorCondition { Parameter = name, Mode = mode, Threshold = threshold };
        }
        // No operator was found, so the whole text is a parameter name, with a leading "!" asking
        // for the opposite.
        return text[0] == '!'
            ? new AnimatorCondition { Parameter = text[1..].Trim(), Mode = AnimatorConditionMode.IfNot }
            : new AnimatorCondition { Parameter = text, Mode = AnimatorConditionMode.If };
    }

    private PropertyCurve? ReadCurve(YamlAssetReader reader, YamlMappingNode map)
    {
        reader.CheckKeys(map, "target", "component", "property", "interpolation", "keys");
        var curve = new PropertyCurve
        {
            Path = reader.String(map, "target") ?? "",
            Component = reader.String(map, "component") ?? "Transform",
            Property = reader.String(map, "property") ?? "",
            Interpolation = reader.Enum(map, "interpolation", CurveInterpolation.Linear),
        };
        // A faulty curve is dropped at its first structural mistake, as the keys after it could
        // not be judged reliably. The error still makes the whole clip or controller fail.
        if (curve.Property.Length == 0) { reader.Error(map, "a curve needs a 'property'"); return null; }
        var keys = reader.Sequence(map, "keys");
        if (keys is null || keys.Children.Count == 0) { reader.Error(map, "a curve needs 'keys': a list of [time, value...]"); return null; }
        var times = new float[keys.Children.Count];
        var values = new Vector4[keys.Children.Count];
        // -1 means not known yet. The first key sets the channel count and all later keys must
        // match it.
        int channels = -1;
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < times.Length; i++)
        {
            var kn = keys.Children[i];
            // A key holds its time and then 1 to 4 values, hence 2 to 5 entries.
            if (kn is not YamlSequenceNode ks || ks.Children.Count < 2 || ks.Children.Count > 5)
            {
                reader.Error(kn, "a key is [time, value] with 1 to 4 values");
                return null;
            }
            int n = ks.Children.Count - 1;
            if (channels < 0) channels = n;
            else if (n != channels) { reader.Error(kn, $"every key of a curve has the same number of values ({channels})"); return null; }
            times[i] = reader.Float(ks.Children[0], "key time", 0f);
            // Unused channels must be 0: the key [0.5, 1, 2, 3] has n = 3 and gives time 0.5 and
            // the vector (1, 2, 3, 0).
            v.Clear();
            for (int c = 0; c < n; c++) v[c] = reader.Float(ks.Children[c + 1], "key value", 0f);
            values[i] = new Vector4(v[0], v[1], v[2], v[3]);
        }
        // Channels records how many vector components carry data, since the padding zeros cannot
        // be told from written ones.
        curve.Channels = channels;
        curve.SetKeys(times, values);
        return curve;
    }

    /// <summary>Reads a file under the content root, refusing paths that climb out of it.</summary>
    internal bool TryReadText(string relativePath, out string text)
    {
        text = "";
        // Nothing is opened until the path has been resolved inside the root. Each way of failing
        // adds exactly one entry to Errors, which callers rely on when they return null without a
        // message.
        if (!TryResolve(ContentRoot, relativePath, out string full, out string? error))
        {
            Errors.Add($"{relativePath}: {error}");
            return false;
        }
        try
        {
            // The bytes are decoded here rather than by File.ReadAllText, which would replace
            // invalid UTF-8 silently instead of giving its line and column.
            if (ContentText.TryDecode(File.ReadAllBytes(full), out text, out int line, out int column)) return true;
            Errors.Add($"{relativePath}:{line}:{column}: {ContentText.NotUtf8Message}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing files and denied access become entries in Errors; other kinds of exception
            // pass on to the caller.
            Errors.Add($"{relativePath}: cannot be read ({e.Message})");
            return false;
        }
    }

    /// <summary>Maps a content-relative path to a full path inside the root; absolute paths and paths leaving the root are refused.</summary>
    internal static bool TryResolve(string root, string relativePath, out string full, out string? error)
    {
        full = "";
        error = null;
        // Rooted paths must be refused before Path.Combine, which would drop the root and return
        // them unchanged. The colon test also catches drive forms on systems where they do not
        // count as rooted.
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains(':'))
        {
            error = "content paths are relative to the content folder";
            return false;
        }
        // GetFullPath folds ".." away first, so the comparison sees the real destination: with
        // root /content, "a/../../x" becomes /x and is refused, while "a/../b" becomes /content/b
        // and passes.
        string candidate = Path.GetFullPath(Path.Combine(root, relativePath));
        // The closing separator matters: without it, "../content2/x" would become /content2/x and
        // pass as starting with /content.
        string rootWithSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            error = "the path leaves the content folder";
            return false;
        }
        full = candidate;
        return true;
    }
}
