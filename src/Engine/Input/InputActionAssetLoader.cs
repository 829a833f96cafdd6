/*
 * Turns the YAML of an input asset into an InputActionAsset with its maps, actions, bindings and
 * control schemes. LoadFile reads the text and hands it to the public Parse, which formats what
 * the internal Parse collects as positioned errors. From there control goes down the tree, from
 * ReadMap to ReadAction to ReadBinding, with ReadScheme beside them, and all of them share one
 * Reader that appends to the same error list. A mistake does not stop the walk, so one load can
 * report several; the asset is filled in along the way and handed out only if this run added no
 * error.
 */
using Lorestone.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Input;

/// <summary>
/// Reads an input-action asset from YAML (content/input/*.input.yaml). Every mistake is reported
/// with the file, line and column, and an asset with mistakes is not used.
/// </summary>
/// <example>
/// maps:
///   - name: Default
///     actions:
///       - name: Jump
///         type: button
///         bindings:
///           - { path: "&lt;Keyboard&gt;/space", groups: [MK] }
///       - name: Move
///         type: value
///         control: vector2
///         bindings:
///           - { composite: 2DVector, groups: [MK], up: "&lt;Keyboard&gt;/w", down: "&lt;Keyboard&gt;/s", left: "&lt;Keyboard&gt;/a", right: "&lt;Keyboard&gt;/d" }
/// schemes:
///   - { name: MK, devices: ["&lt;Keyboard&gt;", { path: "&lt;Mouse&gt;", optional: true }] }
/// </example>
public static class InputActionAssetLoader
{
    /// <summary>The file ending of input-action assets.</summary>
    public const string Extension = ".input.yaml";

    /// <summary>Loads a file; on any error logs every message and returns null.</summary>
    public static InputActionAsset? LoadFile(string path, Logger? log, string? contentRelativePath = null)
    {
        var errors = new List<string>();
        string text;
        // Format and access errors end here as one log line and a null result; an exception of
        // another type goes on to the caller. With a null log the null result is the only sign of
        // failure.
        try { text = Content.ContentText.ReadFile(path); }
        catch (Content.AssetFormatException e)
        {
            log?.Write(LogLevel.Error, nameof(InputActionAssetLoader), $"{contentRelativePath ?? path}:{e.Line}:{e.Column}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write(LogLevel.Error, nameof(InputActionAssetLoader), $"{path}: cannot be read: {e.Message}");
            return null;
        }
        // The content-relative path, when given, also becomes the asset's SourcePath and the base
        // of its default name, not just the prefix of messages. Parse returns null whenever it
        // adds an error, and the list starts empty, so logged lines and a null result go together.
        var asset = Parse(text, contentRelativePath ?? path, errors);
        foreach (var e in errors) log?.Write(LogLevel.Error, nameof(InputActionAssetLoader), e);
        return asset;
    }

    /// <summary>Parses YAML text; adds "source:line:column: message" lines to <paramref name="errors"/> and returns null when there are any.</summary>
    public static InputActionAsset? Parse(string yaml, string sourceName, List<string> errors)
    {
        var found = new List<(int Line, int Column, string Message)>();
        var asset = Parse(yaml, sourceName, found);
        foreach (var (line, column, message) in found)
            errors.Add(line > 0 ? $"{sourceName}:{line}:{column}: {message}" : $"{sourceName}: {message}");
        return asset;
    }

    /// <summary>
    /// Does the real work and keeps positions as numbers. Errors may already hold entries on entry:
    /// success is judged by comparing its count with the count at the start, so earlier entries do
    /// not make this run fail.
    /// </summary>
    internal static InputActionAsset? Parse(string yaml, string sourceName, List<(int Line, int Column, string Message)> errors)
    {
        int before = errors.Count;
        var reader = new Reader(errors);
        var stream = Content.YamlSyntax.Load(yaml, out var syntax);
        if (stream is null)
        {
            // Relies on YamlSyntax.Load filling in syntax whenever it returns no stream. Broken
            // YAML gives this single error, since there is no tree to walk.
            errors.Add((syntax!.Value.Line, syntax.Value.Column, syntax.Value.Text));
            return null;
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            errors.Add((1, 1, "an input asset is a mapping with 'maps' and 'schemes'"));
            return null;
        }
        var asset = new InputActionAsset { Name = AssetName(sourceName), SourcePath = sourceName };
        foreach (var (key, value) in reader.Entries(root, "name", "maps", "schemes"))
        {
            switch (key)
            {
                // The file name has already supplied a name, so this key is optional, and a value
                // that is not a scalar leaves that name in place besides reporting the error.
                case "name": asset.Name = reader.Scalar(value, "name") ?? asset.Name; break;
                case "maps":
                    foreach (var mapNode in reader.Sequence(value, "maps")) ReadMap(reader, asset, mapNode);
                    break;
                case "schemes":
                    foreach (var schemeNode in reader.Sequence(value, "schemes")) ReadScheme(reader, asset, schemeNode);
                    break;
            }
        }
        // Reported only when nothing else went wrong: a map that was refused has its own message,
        // and a second one about missing maps would mislead.
        if (asset.Maps.Count == 0 && errors.Count == before) reader.Error(root, "the asset has no maps");
        // Bindings may only name the asset's schemes, so a typo in a group cannot silently switch a binding off.
        if (asset.ControlSchemes.Count > 0)
            foreach (var map in asset.Maps)
                foreach (var action in map.Actions)
                    foreach (var b in action.Bindings)
                        foreach (var g in b.Groups)
                            if (asset.FindControlScheme(g) is null && !b.IsPartOfComposite)
                                errors.Add((0, 0, $"action '{action.Id}' has a binding in group '{g}', which is no control scheme of the asset"));
        // The asset may be half filled at this point, for example a map without its faulty action,
        // so a single new error is enough to drop it.
        return errors.Count == before ? asset : null;
    }

    /// <summary>
    /// Cuts the double ending as a whole: "input/player.input.yaml" gives "player", where
    /// GetFileNameWithoutExtension alone would leave "player.input". Other names lose just their
    /// last extension.
    /// </summary>
    private static string AssetName(string source)
    {
        string file = Path.GetFileName(source);
        if (file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) return file[..^Extension.Length];
        return Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>
    /// Collects the fields before using them, because YAML keys may come in any order and the name
    /// is needed for the messages about the actions. A map without an actions field is accepted and
    /// stays empty.
    /// </summary>
    private static void ReadMap(Reader r, InputActionAsset asset, YamlNode node)
    {
        string? name = null;
        YamlNode? actions = null;
        foreach (var (key, value) in r.Entries(node, "name", "actions"))
        {
            if (key == "name") name = r.Scalar(value, "name");
            else actions = value;
        }
        if (string.IsNullOrWhiteSpace(name)) { r.Error(node, "a map needs a name"); return; }
        // Must come before AddMap, which throws on a duplicate name. FindMap ignores case, so
        // "Menu" and "menu" clash.
        if (asset.FindMap(name) is not null) { r.Error(node, $"the map '{name}' is defined twice"); return; }
        var map = asset.AddMap(new InputActionMap(name));
        if (actions is null) return;
        foreach (var actionNode in r.Sequence(actions, $"{name}.actions")) ReadAction(r, map, actionNode);
    }

    /// <summary>
    /// Fields left out keep the defaults set here: a button with the default interaction. A null
    /// valueType lets the InputAction constructor choose, Button for a button action and Any for
    /// the other types.
    /// </summary>
    private static void ReadAction(Reader r, InputActionMap map, YamlNode node)
    {
        string? name = null;
        var type = InputActionType.Button;
        InputValueType? valueType = null;
        var interaction = InputInteraction.Default;
        YamlNode? bindings = null;
        foreach (var (key, value) in r.Entries(node, "name", "type", "control", "interaction", "bindings"))
        {
            switch (key)
            {
                case "name": name = r.Scalar(value, "name"); break;
                case "type":
                    switch (r.Scalar(value, "type")?.ToLowerInvariant())
                    {
                        case "button": type = InputActionType.Button; break;
                        case "value": type = InputActionType.Value; break;
                        case "passthrough": type = InputActionType.PassThrough; break;
                        default: r.Error(value, "type is button, value or passThrough"); break;
                    }
                    break;
                case "control":
                    switch (r.Scalar(value, "control")?.ToLowerInvariant())
                    {
                        case "button": valueType = InputValueType.Button; break;
                        case "axis": valueType = InputValueType.Axis; break;
                        case "vector2": valueType = InputValueType.Vector2; break;
                        case "any": valueType = InputValueType.Any; break;
                        default: r.Error(value, "control is button, axis, vector2 or any"); break;
                    }
                    break;
                case "interaction":
                    // A failed parse needs no fallback value, because the recorded error already
                    // keeps the asset from being returned.
                    if (!InputInteraction.TryParse(r.Scalar(value, "interaction"), out interaction, out string ierr)) r.Error(value, ierr);
                    break;
                case "bindings": bindings = value; break;
            }
        }
        if (string.IsNullOrWhiteSpace(name)) { r.Error(node, "an action needs a name"); return; }
        if (map.FindAction(name) is not null) { r.Error(node, $"the action '{name}' is defined twice in map '{map.Name}'"); return; }
        var action = map.AddAction(new InputAction(name, type, valueType, interaction));
        if (bindings is null) return;
        foreach (var b in r.Sequence(bindings, $"{name}.bindings")) ReadBinding(r, action, b);
    }

    /// <summary>
    /// Every field a binding mapping may have, also printed in this order in the unknown-field
    /// message. ReadBinding treats each key without a case of its own as a composite part, so a new
    /// key here that is not a part needs its own case there.
    /// </summary>
    private static readonly string[] s_bindingKeys = ["path", "groups", "composite", "up", "down", "left", "right", "negative", "positive"];

    /// <summary>
    /// Accepts three shapes: a bare path, a mapping with a path, and a composite with named parts.
    /// Paths are checked here because InputAction.Add, unlike AddBinding, takes a binding without
    /// looking at its path.
    /// </summary>
    private static void ReadBinding(Reader r, InputAction action, YamlNode node)
    {
        if (node is YamlScalarNode)
        {
            string? p = r.Scalar(node, "binding");
            if (p is not null && r.CheckPath(node, p)) action.Add(new InputBinding(action, p, InputCompositeKind.None, null, []));
            return;
        }
        string? path = null, composite = null;
        var groups = new List<string>();
        var parts = new List<(string Part, string Path, YamlNode Node)>();
        foreach (var (key, value) in r.Entries(node, s_bindingKeys))
        {
            switch (key)
            {
                case "path": path = r.Scalar(value, "path"); break;
                case "composite": composite = r.Scalar(value, "composite"); break;
                case "groups":
                    // Groups may be one string or a list: "MK; Pad" is split and trimmed into "MK"
                    // and "Pad", the same result as [MK, Pad].
                    if (value is YamlScalarNode gs)
                        groups.AddRange((gs.Value ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    else foreach (var g in r.Sequence(value, "groups")) if (r.Scalar(g, "group") is { } gname) groups.Add(gname);
                    break;
                default:
                    if (r.Scalar(value, key) is { } pp) parts.Add((key, pp, value));
                    break;
            }
        }
        if (composite is null)
        {
            // Does not return, so a missing or bad path is reported in the same run.
            if (parts.Count > 0) r.Error(node, $"'{parts[0].Part}' belongs to a composite; add 'composite: 2DVector' or '1DAxis'");
            if (path is null) { r.Error(node, "a binding needs a path (or a composite with its parts)"); return; }
            if (r.CheckPath(node, path)) action.Add(new InputBinding(action, path, InputCompositeKind.None, null, groups));
            return;
        }
        if (path is not null) r.Error(node, "a composite binding has parts, not a path");
        InputCompositeKind kind;
        string[] names;
        switch (composite.ToLowerInvariant())
        {
            case "2dvector": kind = InputCompositeKind.Vector2D; names = ["up", "down", "left", "right"]; break;
            case "1daxis": kind = InputCompositeKind.Axis1D; names = ["negative", "positive"]; break;
            default: r.Error(node, $"unknown composite '{composite}' (known: 2DVector, 1DAxis)"); return;
        }
        // Checks all parts before adding anything, so each wrong, badly written or missing part
        // gets its message. A 2DVector with only up and down, for instance, yields two errors, for
        // left and right.
        bool ok = true;
        foreach (var p in parts)
        {
            if (Array.IndexOf(names, p.Part) < 0) { r.Error(p.Node, $"a {composite} composite has no part '{p.Part}'"); ok = false; }
            else if (!r.CheckPath(p.Node, p.Path)) ok = false;
        }
        foreach (var n in names)
        {
            bool found = false;
            foreach (var p in parts) if (p.Part == n) found = true;
            if (!found) { r.Error(node, $"the {composite} composite lacks its '{n}' part"); ok = false; }
        }
        if (!ok) return;
        // The head has to go in first with its parts right behind it: InputAction.Composite starts
        // at the entry after the head and stops at the first one that is not a part. A 2DVector
        // thus takes five binding indexes, a 1DAxis three.
        action.Add(new InputBinding(action, null, kind, null, groups));
        // Walking names on the outside gives the parts a fixed order whatever their order in the
        // file, so binding indexes do not depend on how the author sorted the keys.
        foreach (var n in names)
            foreach (var p in parts)
                if (p.Part == n) action.Add(new InputBinding(action, p.Path, InputCompositeKind.None, n, groups));
    }

    /// <summary>
    /// Reads one scheme and appends it in file order, which matters because the automatic switch
    /// tries schemes in that order.
    /// </summary>
    private static void ReadScheme(Reader r, InputActionAsset asset, YamlNode node)
    {
        string? name = null, group = null;
        var devices = new List<InputDeviceRequirement>();
        foreach (var (key, value) in r.Entries(node, "name", "bindingGroup", "devices"))
        {
            switch (key)
            {
                case "name": name = r.Scalar(value, "name"); break;
                case "bindingGroup": group = r.Scalar(value, "bindingGroup"); break;
                case "devices":
                    foreach (var d in r.Sequence(value, "devices"))
                    {
                        string? path = null;
                        bool optional = false;
                        if (d is YamlScalarNode) path = r.Scalar(d, "device");
                        else
                            foreach (var (dk, dv) in r.Entries(d, "path", "optional"))
                            {
                                if (dk == "path") path = r.Scalar(dv, "path");
                                else optional = r.Bool(dv, "optional");
                            }
                        if (path is null) { r.Error(d, "a device requirement needs a path such as <Keyboard>"); continue; }
                        // A requirement may name a device with no control after it, which
                        // allowBareDevice permits; only the layout of the parsed path is kept.
                        if (!InputPath.TryParse(path, out var parsed, out string perr, allowBareDevice: true)) { r.Error(d, perr); continue; }
                        devices.Add(new InputDeviceRequirement(parsed.Layout, optional));
                    }
                    break;
            }
        }
        if (string.IsNullOrWhiteSpace(name)) { r.Error(node, "a control scheme needs a name"); return; }
        if (asset.FindControlScheme(name) is not null) { r.Error(node, $"the control scheme '{name}' is defined twice"); return; }
        if (devices.Count == 0) { r.Error(node, $"the control scheme '{name}' names no devices"); return; }
        asset.AddControlScheme(new InputControlScheme(name, devices, group));
    }

    /// <summary>Reads nodes and records errors with their positions.</summary>
    private sealed class Reader(List<(int Line, int Column, string Message)> errors)
    {
        public void Error(YamlNode node, string message) =>
            errors.Add(((int)node.Start.Line, (int)node.Start.Column, message));

        /// <summary>
        /// Yields the allowed fields in file order and reports the rest. It is a lazy iterator, so
        /// errors are recorded only as the caller enumerates, and leaving the loop early would hide
        /// those of later fields. Keys are compared with case, and a key that is not a scalar
        /// counts as an unknown field with an empty name.
        /// </summary>
        public IEnumerable<(string Key, YamlNode Value)> Entries(YamlNode node, params string[] allowed)
        {
            if (node is not YamlMappingNode map)
            {
                Error(node, $"expected a mapping with {string.Join(", ", allowed)}");
                yield break;
            }
            foreach (var (k, v) in map.Children)
            {
                string key = (k as YamlScalarNode)?.Value ?? "";
                if (Array.IndexOf(allowed, key) < 0)
                {
                    Error(k, $"unknown field '{key}' (expected {string.Join(", ", allowed)})");
                    continue;
                }
                yield return (key, v);
            }
        }

        /// <summary>
        /// Gives an empty list after an error so callers can loop without a check. A key with
        /// nothing after it, such as a bare "maps:", is a scalar in YAML and therefore is reported
        /// too.
        /// </summary>
        public IEnumerable<YamlNode> Sequence(YamlNode node, string what)
        {
            if (node is YamlSequenceNode seq) return seq.Children;
            Error(node, $"'{what}' is a list");
            return [];
        }

        public string? Scalar(YamlNode node, string what)
        {
            if (node is YamlScalarNode s) return s.Value;
            Error(node, $"'{what}' is a single value");
            return null;
        }

        /// <summary>
        /// Takes just the spellings listed, so "TRUE" or "on" is an error; the false returned then
        /// is only a filler.
        /// </summary>
        public bool Bool(YamlNode node, string what)
        {
            string? v = Scalar(node, what);
            if (v is "true" or "True" or "yes") return true;
            if (v is "false" or "False" or "no") return false;
            Error(node, $"'{what}' is true or false");
            return false;
        }

        /// <summary>
        /// Only validates: the parsed path is thrown away, since InputBinding is built from the
        /// string. The node decides which position the message points to.
        /// </summary>
        public bool CheckPath(YamlNode node, string path)
        {
            if (InputPath.TryParse(path, out _, out string error)) return true;
            Error(node, error);
            return false;
        }
    }
}
