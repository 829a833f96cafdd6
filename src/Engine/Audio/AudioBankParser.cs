/*
 * Turns the YAML text of one bank into an AudioBank by walking the node tree downwards: Parse
 * reads the bank-wide keys, ParseEvent one event, ParsePatch and Apply one sound layer, and small
 * readers such as Number, Enum and Map check single values. A reader that meets a bad value
 * records it and hands back a fallback or null, so the walk goes on and finds further mistakes.
 * Parse compares the error count before and after an event to decide whether to keep it, which
 * makes the error list part of the control flow. Instruments, cached samples and errors live in
 * the instance and are not cleared, so use a new parser for each bank file.
 */
using System.Globalization;
using Lorestone.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Audio;

/// <summary>
/// Reads a bank file (YAML of our own format, described in content/audio/README.md) into events,
/// global parameters and VCAs. Every mistake is collected as a message naming the file and line;
/// a broken event is left out and the rest of the bank still loads.
/// </summary>
internal sealed class AudioBankParser
{
    private readonly string _bankName;
    /// <summary>
    /// Prefix of the error messages, and also the SourcePath of the finished bank.
    /// </summary>
    private readonly string _source;
    /// <summary>
    /// Folder that sample names are joined to. When it is null, a 'sample' setting is reported as
    /// an error.
    /// </summary>
    private readonly string? _sampleFolder;
    /// <summary>
    /// Patches by name, kept as unread nodes. Apply reads them anew at each 'use', so a mistake
    /// inside an instrument is reported for each layer that uses it and drops those events, while
    /// an instrument without users is not checked beyond being a mapping.
    /// </summary>
    private readonly Dictionary<string, YamlMappingNode> _instruments = new(StringComparer.Ordinal);
    /// <summary>
    /// Samples already decoded, keyed by the name as written (case matters). Layers that name the
    /// same file share one AudioSample.
    /// </summary>
    private readonly Dictionary<string, AudioSample> _samples = new(StringComparer.Ordinal);

    public AudioBankParser(string bankName, string sourceName, string? sampleFolder)
    {
        _bankName = bankName;
        _source = sourceName;
        _sampleFolder = sampleFolder;
    }

    /// <summary>What went wrong, one line each ("file:line: message").</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The same problems by line and column, for the content loader's error report.</summary>
    public List<(int Line, int Column, string Message)> Problems { get; } = new();

    /// <summary>The bank, or null when the file as a whole cannot be read.</summary>
    public AudioBank? Parse(string text)
    {
        var stream = YamlSyntax.Load(text, out var syntax);
        if (stream is null)
        {
            // A null stream comes with the syntax error filled in, which is what the '!' relies
            // on.
            Add(syntax!.Value.Line, syntax.Value.Column, syntax.Value.Text);
            return null;
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            Add(1, "a bank file is a mapping with 'events' (and optionally 'parameters', 'vcas', 'instruments')");
            return null;
        }
        var bank = new AudioBank { Name = _bankName, SourcePath = _source };
        foreach (var (keyNode, value) in root.Children)
        {
            string key = Scalar(keyNode);
            switch (key)
            {
                case "bank":
                    // A wrong name is only reported. The bank goes on loading under the name the
                    // caller gave.
                    if (Scalar(value) != _bankName) Error(value, $"the file says bank '{Scalar(value)}' but is loaded as '{_bankName}'");
                    break;
                case "vcas":
                    if (value is YamlSequenceNode vcas)
                        foreach (var v in vcas) bank.VcaNames.Add(Scalar(v));
                    else Error(value, "'vcas' is a list of names");
                    break;
                case "parameters":
                    foreach (var p in ParseParameters(value)) bank.GlobalParameters.Add(p);
                    break;
                case "instruments":
                    if (value is YamlMappingNode inst)
                        foreach (var (n, v) in inst.Children)
                        {
                            // Only stored here. The settings are read when a layer names the
                            // instrument, because the result depends on what that layer puts on
                            // top.
                            if (v is YamlMappingNode m) _instruments[Scalar(n)] = m;
                            else Error(v, $"instrument '{Scalar(n)}' must be a mapping of patch settings");
                        }
                    else Error(value, "'instruments' maps names to patches");
                    break;
                // Skipped on this pass and read after the loop, so that instruments are known to
                // the events even when the file lists them further down.
                case "events":
                    break;
                default:
                    Error(keyNode, $"unknown bank setting '{key}'");
                    break;
            }
        }
        // YAML nodes compare by content, so a newly made scalar finds the key.
        if (!root.Children.TryGetValue(new YamlScalarNode("events"), out var eventsNode) || eventsNode is not YamlMappingNode events)
        {
            Add(1, "the bank has no 'events' mapping");
            // The bank is still returned, with the parameters and VCA names read so far and an
            // empty event list.
            return bank;
        }
        foreach (var (pathNode, body) in events.Children)
        {
            string path = Scalar(pathNode);
            if (!path.StartsWith("event:/", StringComparison.Ordinal))
            {
                Error(pathNode, $"event path '{path}' must start with 'event:/'");
                continue;
            }
            if (body is not YamlMappingNode map)
            {
                Error(body, $"event '{path}' must be a mapping");
                continue;
            }
            // Taken afresh for each event, so the messages of one broken event do not count
            // against the next.
            int before = Errors.Count;
            var e = ParseEvent(path, map);
            // An event is kept only if reading it added no message. With 3 errors before and 4
            // after, it is dropped, even though ParseEvent returned a complete object. Anything
            // reported during ParseEvent therefore costs the event, so a mere warning cannot go
            // through Error.
            if (e is not null && Errors.Count == before) bank.EventList.Add(e);
            else Add((int)pathNode.Start.Line, $"event '{path}' was left out");
        }
        return bank;
    }

    /// <summary>
    /// Fills one description from its mapping. It returns an object even after errors and leaves it
    /// to Parse to discard it. Plain layers and music tracks go into the same list, in the order
    /// the file gives them.
    /// </summary>
    private AudioEventDescription? ParseEvent(string path, YamlMappingNode map)
    {
        var e = new AudioEventDescription(path, _bankName);
        var layers = new List<LayerPatch>();
        foreach (var (keyNode, value) in map.Children)
        {
            string key = Scalar(keyNode);
            switch (key)
            {
                // The prefix is optional and its case does not matter: 'vca:/SFX' and 'SFX' both
                // give 'SFX'.
                case "vca": e.VcaName = Scalar(value).Replace("vca:/", "", StringComparison.OrdinalIgnoreCase); break;
                case "volume": e.Volume = Number(value, 0f, 4f); break;
                case "spatial": e.IsSpatial = Bool(value); break;
                case "minDistance": e.MinDistance = Number(value, 0f, 10000f); break;
                case "maxDistance": e.MaxDistance = Number(value, 0f, 10000f); break;
                case "loop": e.IsLooping = Bool(value); break;
                case "fadeOut": e.FadeOutSeconds = Number(value, 0f, 60f); break;
                case "fadeIn": e.FadeInSeconds = Number(value, 0f, 60f); break;
                case "parameters": e.LocalParameters = ParseParameters(value).ToArray(); break;
                case "layers":
                    if (value is YamlSequenceNode seq)
                        foreach (var item in seq)
                        {
                            if (item is YamlMappingNode lm) layers.Add(ParsePatch(lm, null));
                            else Error(item, "a layer is a mapping of patch settings");
                        }
                    else Error(value, "'layers' is a list");
                    break;
                case "music":
                    // ParseMusic returns the tempo and length, and appends its tracks to the
                    // layers passed in.
                    if (value is YamlMappingNode mm) e.Music = ParseMusic(mm, layers);
                    else Error(value, "'music' is a mapping with tempo, beats and tracks");
                    break;
                case "description": break;
                default: Error(keyNode, $"unknown event setting '{key}'"); break;
            }
        }
        // Checked after the loop because the two keys may come in either order, or one may be left
        // at its default. Equal distances are refused too. The check also runs for events that are
        // not spatial.
        if (e.MaxDistance <= e.MinDistance) Error(map, $"maxDistance ({e.MaxDistance}) must be above minDistance ({e.MinDistance})");
        // Tracks count as layers, so 'music' with an empty track list ends up here as well.
        if (layers.Count == 0) Error(map, "the event has no layers and no music");
        e.Layers = layers.ToArray();
        return e;
    }

    /// <summary>
    /// Reads tempo, loop length and tracks. Tracks are only remembered in the key loop and parsed
    /// afterwards, and each becomes one LayerPatch added to the event's layers.
    /// </summary>
    private MusicScore ParseMusic(YamlMappingNode map, List<LayerPatch> layers)
    {
        var score = new MusicScore();
        // Zero stands for 'not given'. Number returns at least 1 for 'beats', so a written value
        // cannot be mistaken for it.
        float declaredBeats = 0f;
        YamlSequenceNode? tracks = null;
        foreach (var (keyNode, value) in map.Children)
        {
            string key = Scalar(keyNode);
            switch (key)
            {
                case "tempo": score.Tempo = Number(value, 20f, 300f); break;
                case "beats": declaredBeats = Number(value, 1f, 1024f); break;
                case "tracks": tracks = value as YamlSequenceNode; if (tracks is null) Error(value, "'tracks' is a list"); break;
                default: Error(keyNode, $"unknown music setting '{key}'"); break;
            }
        }
        float longest = 0f;
        if (tracks is not null)
        {
            foreach (var item in tracks)
            {
                if (item is not YamlMappingNode tm) { Error(item, "a track is a mapping"); continue; }
                var patch = ParsePatch(tm, score);
                // ParsePatch has just set _lastTrackBeats for this track, so it must be read
                // before the next track is parsed.
                longest = MathF.Max(longest, _lastTrackBeats);
                layers.Add(patch);
            }
        }
        // A declared length wins. Otherwise the longest track sets the loop, with at least one
        // beat: tracks of 12 and 16 beats give 16, and no tracks give 1.
        score.LengthBeats = declaredBeats > 0f ? declaredBeats : MathF.Max(1f, longest);
        // The small tolerance lets through rounding from summed note lengths: 16.0005 beats fit a
        // loop of 16, 16.25 do not. A track shorter than the loop is accepted.
        if (declaredBeats > 0f && longest > declaredBeats + 1e-3f)
            Error(map, $"a track is {longest} beats long but the loop has {declaredBeats}");
        return score;
    }

    /// <summary>
    /// Length in beats of the track Apply read last, handed to ParseMusic beside the return value.
    /// Only calls with a score write it.
    /// </summary>
    private float _lastTrackBeats;

    /// <summary>
    /// Builds a patch in two passes: first the instrument named by 'use', then the layer's own
    /// settings, so the layer wins wherever both set the same thing. 'use' is looked up ahead of
    /// the loop so that its position in the mapping does not matter. The score is null for a plain
    /// layer and set for a music track.
    /// </summary>
    private LayerPatch ParsePatch(YamlMappingNode map, MusicScore? score)
    {
        var p = new LayerPatch();
        if (map.Children.TryGetValue(new YamlScalarNode("use"), out var useNode))
        {
            string name = Scalar(useNode);
            // The instrument is applied without the score, even for a track. Its 'notes' are then
            // read as fixed pitches, and it is not required to contain a melody.
            if (_instruments.TryGetValue(name, out var inst)) Apply(p, inst, null);
            else Error(useNode, $"unknown instrument '{name}'");
        }
        Apply(p, map, score);
        return p;
    }

    /// <summary>
    /// Writes the settings found in the mapping onto the patch and leaves the others as they are,
    /// which is what makes layering over an instrument work. With a score, 'notes' is a melody line
    /// and is required; without one, it is a set of pitches.
    /// </summary>
    private void Apply(LayerPatch p, YamlMappingNode map, MusicScore? score)
    {
        string? scoreLine = null;
        YamlNode? scoreNode = null;
        // These are local to one call, so step and arp values written in an instrument do not
        // carry over to the track that uses it. An arp of 0 means none was given, since the
        // smallest value that can be written is 0.0625.
        float step = 1f, arp = 0f;
        string arpPattern = "up";
        foreach (var (keyNode, value) in map.Children)
        {
            string key = Scalar(keyNode);
            switch (key)
            {
                // Already handled by ParsePatch. Inside an instrument it has no effect, so
                // instruments do not build on one another.
                case "use": break;
                case "name": p.Name = Scalar(value); break;
                case "wave": p.Wave = Enum<AudioWaveform>(value); break;
                case "note":
                    // note, chord, freq and a plain layer's notes all replace the same Frequencies
                    // array, so the last of them in the mapping wins.
                    p.Frequencies = new[] { Pitch(value) };
                    break;
                case "notes":
                    // Only remembered for now, because step, arp and arpPattern may follow later
                    // in the mapping and are needed to read the line.
                    if (score is not null) { scoreLine = Scalar(value); scoreNode = value; }
                    else p.Frequencies = Pitches(value);
                    break;
                case "chord":
                    if (MusicNotation.TryParseChord(Scalar(value), out var chord)) p.Frequencies = Array.ConvertAll(chord, n => MusicNotation.Frequency(n));
                    else Error(value, $"'{Scalar(value)}' is not a chord symbol with an octave, like Am7@3");
                    break;
                case "freq": p.Frequencies = new[] { Number(value, 1f, 20000f) }; break;
                case "partials": ParsePartials(p, value); break;
                case "gain": p.Gain = Number(value, 0f, 4f); break;
                case "pan": p.Pan = Number(value, -1f, 1f); break;
                case "delay": p.Delay = Number(value, 0f, 60f); break;
                case "length": p.Length = Number(value, 0f, 600f); break;
                case "reverb": p.Reverb = Number(value, 0f, 1f); break;
                case "envelope": ParseEnvelope(p, value); break;
                case "filter": ParseFilter(p, value); break;
                case "pitch":
                {
                    var m = Map(value, "pitch");
                    if (m is null) break;
                    float from = 0f, to = 0f, time = 0f;
                    foreach (var (k, v) in m.Children)
                        switch (Scalar(k))
                        {
                            case "from": from = Number(v, -48f, 48f); break;
                            case "to": to = Number(v, -48f, 48f); break;
                            case "time": time = Number(v, 0f, 60f); break;
                            default: Error(k, $"unknown pitch setting '{Scalar(k)}' (from, to in semitones; time)"); break;
                        }
                    // Semitones become a frequency ratio: 12 gives 2, -12 gives 0.5, and 0 or a
                    // missing key gives 1, which leaves the pitch unchanged.
                    p.PitchStart = MathF.Pow(2f, from / 12f);
                    p.PitchEnd = MathF.Pow(2f, to / 12f);
                    p.PitchTime = time;
                    break;
                }
                // Only the depth limit differs between the two: up to 12 for vibrato, up to 1 for
                // tremolo.
                case "vibrato": (p.VibratoRate, p.VibratoDepth) = RateDepth(value, 12f); break;
                case "tremolo": (p.TremoloRate, p.TremoloDepth) = RateDepth(value, 1f); break;
                case "random":
                {
                    var m = Map(value, "random");
                    if (m is null) break;
                    foreach (var (k, v) in m.Children)
                        switch (Scalar(k))
                        {
                            case "pitch": p.RandomPitch = Number(v, 0f, 24f); break;
                            case "volume": p.RandomVolume = Number(v, 0f, 1f); break;
                            case "delay": p.RandomDelay = Number(v, 0f, 60f); break;
                            default: Error(k, $"unknown random setting '{Scalar(k)}' (pitch, volume, delay)"); break;
                        }
                    break;
                }
                case "repeat":
                {
                    var m = Map(value, "repeat");
                    if (m is null) break;
                    foreach (var (k, v) in m.Children)
                        switch (Scalar(k))
                        {
                            // The cast cuts off the fraction, so 2.9 repeats become 2.
                            case "count": p.RepeatCount = (int)Number(v, 0f, 10000f); break;
                            case "interval": p.RepeatInterval = Number(v, 0f, 60f); break;
                            case "decay": p.RepeatDecay = Number(v, 0f, 2f); break;
                            default: Error(k, $"unknown repeat setting '{Scalar(k)}' (count, interval, decay)"); break;
                        }
                    break;
                }
                case "sample": p.Sample = LoadSample(value); break;
                case "sampleLoop": p.SampleLoop = Bool(value); break;
                case "when": ParseWhen(p, value); break;
                case "mod": ParseMods(p, value); break;
                case "step": step = Number(value, 0.0625f, 64f); break;
                case "arp": arp = Number(value, 0.0625f, 16f); break;
                case "arpPattern":
                    arpPattern = Scalar(value);
                    if (arpPattern is not ("up" or "down" or "updown")) Error(value, "arpPattern is up, down or updown");
                    break;
                default: Error(keyNode, $"unknown patch setting '{key}'"); break;
            }
        }
        if (score is not null)
        {
            // Cleared first, so a track without notes does not pass on the length of the track
            // before it.
            _lastTrackBeats = 0f;
            if (scoreLine is null) { Error(map, "a music track needs 'notes'"); return; }
            var notes = new List<ScoreNote>();
            // A failed line is reported at the notes value and reading goes on. The error makes
            // Parse drop the event, so the partial result is not kept.
            if (!MusicNotation.TryParseScore(scoreLine, step, arp, arpPattern, notes, out float beats, out string err))
                Error(scoreNode!, err);
            // Notes are stored in rising beat order. List.Sort is not stable, so notes on the same
            // beat may change places.
            notes.Sort((a, b) => a.Beat.CompareTo(b.Beat));
            p.Notes = notes.ToArray();
            p.ScoreBeats = beats;
            _lastTrackBeats = beats;
        }
    }

    /// <summary>
    /// Reads the partials into three arrays of equal length, where one index describes one partial.
    /// The arrays are made new, so a layer's list replaces the instrument's as a whole. The count
    /// limit comes from AudioVoice.MaxPartials.
    /// </summary>
    private void ParsePartials(LayerPatch p, YamlNode value)
    {
        if (value is not YamlSequenceNode seq || seq.Children.Count == 0 || seq.Children.Count > AudioVoice.MaxPartials)
        {
            Error(value, $"'partials' is a list of 1 to {AudioVoice.MaxPartials} entries [ratio, gain] or [ratio, gain, decay per second]");
            return;
        }
        int n = seq.Children.Count;
        p.PartialRatios = new float[n];
        p.PartialGains = new float[n];
        p.PartialDecays = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (seq.Children[i] is not YamlSequenceNode e || e.Children.Count is < 2 or > 3)
            {
                Error(seq.Children[i], "a partial is [ratio, gain] or [ratio, gain, decay per second]");
                // The entry stays at zero so that the indexes of the others still match the file.
                // The error drops the event.
                continue;
            }
            p.PartialRatios[i] = Number(e.Children[0], 0.01f, 64f);
            p.PartialGains[i] = Number(e.Children[1], 0f, 4f);
            // Decay is optional: [2, 0.5] is stored as ratio 2, gain 0.5, decay 0.
            p.PartialDecays[i] = e.Children.Count == 3 ? Number(e.Children[2], 0f, 200f) : 0f;
        }
    }

    private void ParseEnvelope(LayerPatch p, YamlNode value)
    {
        var m = Map(value, "envelope");
        if (m is null) return;
        // Starts from a new shape, so an envelope in a layer replaces the instrument's completely,
        // and keys left out fall back to the EnvelopeShape defaults rather than to the
        // instrument's values.
        var env = new EnvelopeShape();
        foreach (var (k, v) in m.Children)
            switch (Scalar(k))
            {
                // A written 0 is accepted but stored as 0.001. Decay and release have a floor of
                // 0.005 in the same way.
                case "attack": env.Attack = MathF.Max(0.001f, Number(v, 0f, 60f)); break;
                case "hold": env.Hold = Number(v, 0f, 600f); break;
                case "decay": env.Decay = MathF.Max(0.005f, Number(v, 0f, 60f)); break;
                case "sustain": env.Sustain = Number(v, 0f, 1f); break;
                case "release": env.Release = MathF.Max(0.005f, Number(v, 0f, 60f)); break;
                default: Error(k, $"unknown envelope setting '{Scalar(k)}' (attack, hold, decay, sustain, release)"); break;
            }
        p.Envelope = env;
    }

    private void ParseFilter(LayerPatch p, YamlNode value)
    {
        var m = Map(value, "filter");
        if (m is null) return;
        // Giving a filter without a type means low-pass, even over an instrument with another
        // type. Cutoff, q, to and time are written straight to the patch, so unlike an envelope
        // they keep the instrument's values when left out.
        p.Filter = AudioFilterType.LowPass;
        foreach (var (k, v) in m.Children)
            switch (Scalar(k))
            {
                case "type": p.Filter = Enum<AudioFilterType>(v); break;
                case "cutoff": p.Cutoff = Number(v, 20f, 20000f); break;
                case "q": p.Resonance = Number(v, 0.1f, 20f); break;
                case "to": p.CutoffEnd = Number(v, 20f, 20000f); break;
                case "time": p.CutoffTime = Number(v, 0f, 60f); break;
                default: Error(k, $"unknown filter setting '{Scalar(k)}' (type, cutoff, q, to, time)"); break;
            }
    }

    private void ParseWhen(LayerPatch p, YamlNode value)
    {
        var m = Map(value, "when");
        if (m is null) return;
        string? param = null;
        // A bound that is left out stays infinite, so {parameter: speed, min: 10} sets no upper
        // limit.
        float min = float.NegativeInfinity, max = float.PositiveInfinity;
        foreach (var (k, v) in m.Children)
            switch (Scalar(k))
            {
                case "parameter": param = Scalar(v); break;
                case "min": min = Number(v, -1e6f, 1e6f); break;
                case "max": max = Number(v, -1e6f, 1e6f); break;
                default: Error(k, $"unknown when setting '{Scalar(k)}' (parameter, min, max)"); break;
            }
        if (string.IsNullOrEmpty(param)) Error(m, "'when' needs a parameter");
        else p.When = new LayerCondition(param, min, max);
    }

    /// <summary>
    /// Reads the list of parameter curves. Routes are gathered in a new list that replaces the
    /// instrument's, and a route without a parameter or points is reported and skipped.
    /// </summary>
    private void ParseMods(LayerPatch p, YamlNode value)
    {
        if (value is not YamlSequenceNode seq) { Error(value, "'mod' is a list of {parameter, target, points}"); return; }
        var list = new List<ModulationRoute>();
        foreach (var item in seq)
        {
            var m = Map(item, "mod");
            if (m is null) continue;
            string? param = null;
            // The target when the key is left out.
            var target = AudioModulationTarget.Volume;
            float[]? xs = null, ys = null;
            foreach (var (k, v) in m.Children)
                switch (Scalar(k))
                {
                    case "parameter": param = Scalar(v); break;
                    case "target": target = Enum<AudioModulationTarget>(v); break;
                    case "points":
                        if (v is YamlSequenceNode pts && pts.Children.Count >= 2)
                        {
                            xs = new float[pts.Children.Count];
                            ys = new float[pts.Children.Count];
                            for (int i = 0; i < pts.Children.Count; i++)
                            {
                                if (pts.Children[i] is YamlSequenceNode pt && pt.Children.Count == 2)
                                {
                                    xs[i] = Number(pt.Children[0], -1e6f, 1e6f);
                                    ys[i] = Number(pt.Children[1], 0f, 16f);
                                    // Equal x values are allowed, so a curve can jump: x of 0,
                                    // 0.5, 0.5 passes, while 0, 0.5, 0.4 is an error.
                                    if (i > 0 && xs[i] < xs[i - 1]) Error(pt, "curve points must rise in x");
                                }
                                else Error(pts.Children[i], "a point is [x, y]");
                            }
                        }
                        else Error(v, "'points' is a list of at least two [x, y] points");
                        break;
                    default: Error(k, $"unknown mod setting '{Scalar(k)}' (parameter, target, points)"); break;
                }
            // A faulty 'points' value leaves xs null, so it brings this message as well as its
            // own.
            if (string.IsNullOrEmpty(param) || xs is null || ys is null) { Error(m, "a mod needs a parameter and points"); continue; }
            list.Add(new ModulationRoute(param, target, xs, ys));
        }
        p.Modulations = list.ToArray();
    }

    /// <summary>
    /// Returns the decoded sample for a file name, from the cache when the bank has used it before.
    /// Failures return null and are not cached, so each layer naming a bad file gets its own
    /// message.
    /// </summary>
    private AudioSample? LoadSample(YamlNode value)
    {
        string name = Scalar(value);
        if (_samples.TryGetValue(name, out var cached)) return cached;
        // The name must be relative and must not contain two dots in a row anywhere, so even
        // 'a..b.wav' is refused.
        if (_sampleFolder is null || name.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(name))
        {
            Error(value, $"sample '{name}' must be a file inside the bank folder");
            return null;
        }
        string file = System.IO.Path.Combine(_sampleFolder, name);
        byte[] data;
        // Only these two kinds of exception become bank errors. Others pass through to the caller
        // of Parse.
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error(value, $"sample '{name}' cannot be read: {e.Message}");
            return null;
        }
        if (!WavFile.TryReadMono(data, out var frames, out int rate, out string err))
        {
            Error(value, $"sample '{name}': {err}");
            return null;
        }
        var s = new AudioSample(frames, rate);
        _samples[name] = s;
        return s;
    }

    /// <summary>
    /// Serves both the bank's global parameters and an event's own. The same mistake weighs
    /// differently: at bank level an out-of-range number is clamped and the parameter kept, while
    /// inside an event it drops the event.
    /// </summary>
    private List<AudioParameterDefinition> ParseParameters(YamlNode value)
    {
        var list = new List<AudioParameterDefinition>();
        if (value is not YamlMappingNode map) { Error(value, "'parameters' maps names to {min, max, default, seek}"); return list; }
        foreach (var (n, v) in map.Children)
        {
            var m = Map(v, "parameter");
            if (m is null) continue;
            // Values for keys left out, so an empty mapping {} gives a range of 0 to 1 starting at
            // 0.
            float min = 0f, max = 1f, def = 0f, seek = 0f;
            foreach (var (k, x) in m.Children)
                switch (Scalar(k))
                {
                    case "min": min = Number(x, -1e6f, 1e6f); break;
                    case "max": max = Number(x, -1e6f, 1e6f); break;
                    case "default": def = Number(x, -1e6f, 1e6f); break;
                    case "seek": seek = Number(x, 0f, 1e6f); break;
                    default: Error(k, $"unknown parameter setting '{Scalar(k)}' (min, max, default, seek)"); break;
                }
            // Tested once all keys are read, as min and max may come in either order. Equal bounds
            // are allowed.
            if (max < min) { Error(m, $"parameter '{Scalar(n)}': max is below min"); continue; }
            list.Add(new AudioParameterDefinition(Scalar(n), min, max, def, seek));
        }
        return list;
    }

    private (float, float) RateDepth(YamlNode value, float maxDepth)
    {
        var m = Map(value, "rate and depth");
        float rate = 0f, depth = 0f;
        if (m is null) return (0f, 0f);
        foreach (var (k, v) in m.Children)
            switch (Scalar(k))
            {
                case "rate": rate = Number(v, 0f, 50f); break;
                case "depth": depth = Number(v, 0f, maxDepth); break;
                default: Error(k, $"unknown setting '{Scalar(k)}' (rate, depth)"); break;
            }
        return (rate, depth);
    }

    private float Pitch(YamlNode value)
    {
        string s = Scalar(value);
        if (MusicNotation.TryParseNote(s, out int midi)) return MusicNotation.Frequency(midi);
        Error(value, $"'{s}' is not a note name like C4, F#3 or Bb2");
        // A placeholder that lets reading go on. The error already recorded keeps the event out of
        // the bank.
        return 440f;
    }

    /// <summary>
    /// Accepts a list such as [C4, E4] or one text such as C4+E4, and returns one frequency for
    /// each note.
    /// </summary>
    private float[] Pitches(YamlNode value)
    {
        if (value is YamlSequenceNode seq && seq.Children.Count > 0)
        {
            var f = new float[seq.Children.Count];
            for (int i = 0; i < f.Length; i++) f[i] = Pitch(seq.Children[i]);
            return f;
        }
        if (value is YamlScalarNode && MusicNotation.TryParsePitches(Scalar(value), out var notes))
            return Array.ConvertAll(notes, n => MusicNotation.Frequency(n));
        Error(value, "'notes' is a list of note names, or notes joined by '+'");
        return new[] { 440f };
    }

    private YamlMappingNode? Map(YamlNode value, string what)
    {
        if (value is YamlMappingNode m) return m;
        Error(value, $"'{what}' must be a mapping");
        return null;
    }

    /// <summary>
    /// Reads an enum name without regard to case or hyphens, so 'low-pass' matches LowPass. The
    /// method shares its name with System.Enum, which is why that type is written in full here.
    /// </summary>
    private T Enum<T>(YamlNode value) where T : struct, System.Enum
    {
        string s = Scalar(value).Replace("-", "", StringComparison.Ordinal);
        // TryParse also accepts digits, so IsDefined is needed to refuse a number that has no
        // member.
        if (System.Enum.TryParse<T>(s, true, out var r) && System.Enum.IsDefined(r)) return r;
        Error(value, $"'{Scalar(value)}' is not one of: {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
        return default;
    }

    /// <summary>
    /// Returns a value inside min to max, both included, whatever the text says. With a range of 0
    /// to 4, '5' is reported and gives 4, and 'abc' is reported and gives 0.
    /// </summary>
    private float Number(YamlNode value, float min, float max)
    {
        string s = Scalar(value);
        // The invariant culture makes '0.5' read the same on each machine, and '1,5' is refused.
        // Infinity and NaN count as not a number.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
        {
            if (f >= min && f <= max) return f;
            Error(value, $"{s} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return Math.Clamp(f, min, max);
        }
        Error(value, $"'{s}' is not a number");
        return min;
    }

    private bool Bool(YamlNode value)
    {
        string s = Scalar(value);
        // Only true and false are accepted, in any case. Other YAML spellings such as 'yes' are
        // errors.
        if (bool.TryParse(s, out bool b)) return b;
        Error(value, $"'{s}' is not true or false");
        return false;
    }

    /// <summary>
    /// A list or mapping reads as empty text, so callers report it through their own checks instead
    /// of failing on the type.
    /// </summary>
    private static string Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : "";

    private void Error(YamlNode node, string message) => Add((int)node.Start.Line, (int)node.Start.Column, message);

    private void Add(int line, string message) => Add(line, 0, message);

    private void Add(int line, int column, string message)
    {
        // Column 0 means unknown and is left out of the text: 'file:12:5: message' with a column,
        // 'file:1: message' without. Both lists grow together here, so the same index names the
        // same problem.
        Errors.Add(column > 0 ? $"{_source}:{line}:{column}: {message}" : $"{_source}:{line}: {message}");
        Problems.Add((line, column, message));
    }
}
