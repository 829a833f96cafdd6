/*
 * Turns timeline YAML into a TimelineData with its tracks, clips and markers. Load fetches the
 * text and hands it to Parse, which reads the header, then the named animation clips, then each
 * track through ReadTrack and ReadClip. Problems go into the error list shared with the animation
 * loader, and reading carries on with substitute values where it can, so one pass reports as many
 * as possible. A timeline is returned only if its own parse added no error.
 */
using Lorestone.Engine.Animation;
using YamlDotNet.RepresentationModel;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// Reads timelines (<c>*.timeline.yaml</c>) from the content folder; the format is described in
/// <c>content/timelines/README.md</c>. Animation clips come inline or from clip files through an
/// <see cref="AnimationAssetLoader"/>. Problems are collected with file, line and column.
/// </summary>
public sealed class TimelineAssetLoader
{
    private readonly AnimationAssetLoader _clips;

    /// <summary>Creates a loader for a content root folder.</summary>
    public TimelineAssetLoader(string contentRoot) : this(new AnimationAssetLoader(contentRoot)) { }

    /// <summary>Creates a loader that shares clip files (and their cache and error list) with an animation loader.</summary>
    public TimelineAssetLoader(AnimationAssetLoader clips) => _clips = clips;

    /// <summary>Every problem found so far.</summary>
    public List<string> Errors => _clips.Errors;

    /// <summary>Loads a timeline file; null when it cannot be read or has errors.</summary>
    public TimelineData? Load(string relativePath)
    {
        if (!_clips.TryReadText(relativePath, out string text)) return null;
        return Parse(text, relativePath);
    }

    /// <summary>Reads a timeline from text; <paramref name="fileName"/> names it in errors and gives its name.</summary>
    public TimelineData? Parse(string text, string fileName)
    {
        // The list keeps errors from earlier files and from other users of the same animation
        // loader, so success is judged by growth from this count and not by the list being empty.
        int before = Errors.Count;
        var reader = new YamlAssetReader(fileName, Errors);
        var root = reader.ParseRoot(text);
        if (root is null) return null;
        reader.CheckKeys(root, "name", "duration", "clips", "tracks");
        // Two extensions are stripped for the default name: "intro.timeline.yaml" becomes
        // "intro.timeline" and then "intro".
        var timeline = new TimelineData
        {
            Name = reader.String(root, "name") ?? Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(fileName)),
            SourcePath = fileName.Replace('\\', '/'),
        };
        // Without the key, Duration keeps the value TimelineData starts with; a written 0 is
        // assigned like other values.
        if (YamlAssetReader.Child(root, "duration") is not null)
        {
            double d = reader.Double(root, "duration", 0);
            if (d < 0) reader.Error(root, "'duration' may not be negative");
            timeline.Duration = Math.Max(0, d);
        }

        // Inline clips are read before the tracks because animation clips in the tracks are
        // resolved against this dictionary. Names are case-sensitive, and a clip that fails to
        // read is left out.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (reader.Mapping(root, "clips") is { } clipMap)
            foreach (var (k, v) in clipMap.Children)
            {
                if (reader.Name(k, "clip") is not { } name) continue;
                if (reader.AsMapping(v, $"clip '{name}'") is { } m && _clips.ReadClip(reader, m, name) is { } clip) clips[name] = clip;
            }

        if (reader.Sequence(root, "tracks") is { } tracks)
            foreach (var tn in tracks.Children)
                if (reader.AsMapping(tn, "a track") is { } tm && ReadTrack(reader, tm, clips, timeline.Tracks.Count) is { } track)
                {
                    // The lookup comes before the Add, since afterwards the track would find
                    // itself. A repeated name still lets the track in, but the error makes Parse
                    // return null.
                    if (timeline.FindTrack(track.Name) is not null) reader.Error(tm, $"track name '{track.Name}' is used twice");
                    timeline.Tracks.Add(track);
                }
        // Anything reported since the start, including by the animation loader while it read
        // clips, rejects the whole timeline; no partly read one is handed out.
        return Errors.Count > before ? null : timeline;
    }

    /// <summary>
    /// Builds one track from its mapping; null only when the kind is missing or unknown, since
    /// nothing else in the mapping can be read without it. Other problems are reported and the
    /// track is still returned. The index is the number of tracks accepted so far and serves only
    /// the default name.
    /// </summary>
    private TimelineTrack? ReadTrack(YamlAssetReader reader, YamlMappingNode map, Dictionary<string, AnimationClip> clips, int index)
    {
        string kind = reader.String(map, "kind") ?? "";
        TimelineTrack? track = kind switch
        {
            "activation" => new ActivationTrack { PostPlayback = reader.Enum(map, "postPlayback", ActivationPostPlayback.LeaveAsIs) },
            "animation" => new AnimationTrack(),
            "skeleton" => new SkeletonTrack(),
            "audio" => new AudioTrack(),
            "control" => new ControlTrack(),
            "markers" => new MarkerTrack(),
            _ => null,
        };
        if (track is null)
        {
            reader.Error(map, $"a track needs a 'kind': activation, animation, skeleton, audio, control or markers (not '{kind}')");
            return null;
        }
        // The permitted keys depend on the kind: 'postPlayback' is accepted on activation tracks
        // alone.
        if (track is ActivationTrack) reader.CheckKeys(map, "name", "kind", "binding", "muted", "clips", "markers", "postPlayback");
        else reader.CheckKeys(map, "name", "kind", "binding", "muted", "clips", "markers");
        // An unnamed audio track that follows two others is called "audio 2"; the index keeps
        // unnamed tracks of one kind apart.
        track.Name = reader.String(map, "name") ?? $"{kind} {index}";
        track.Binding = reader.String(map, "binding") ?? "";
        track.Muted = reader.Bool(map, "muted", false);

        if (reader.Sequence(map, "clips") is { } clipList)
        {
            if (track is MarkerTrack) reader.Error(clipList, "a markers track has no clips");
            else
                foreach (var cn in clipList.Children)
                    if (reader.AsMapping(cn, "a clip") is { } cm) ReadClip(reader, track, cm, clips);
        }
        if (reader.Sequence(map, "markers") is { } markerList)
            foreach (var mn in markerList.Children)
            {
                if (reader.AsMapping(mn, "a marker") is not { } mm) continue;
                reader.CheckKeys(mm, "time", "notification", "text", "value");
                double time = reader.Double(mm, "time", 0);
                if (time < 0) reader.Error(mm, "a marker's time may not be negative");
                string? name = reader.String(mm, "notification");
                // A marker without a 'notification' is still added, with a null notification; its
                // 'text' and 'value' are then not read.
                var n = name is null ? null : new TimelineNotification(name, reader.String(mm, "text"), reader.Float(mm, "value", 0f));
                track.Markers.Add(new TimelineMarker(Math.Max(0, time), n));
            }
        // Markers may be written in any order in the file, so they are sorted once all are in.
        // Clips are added in file order.
        track.SortMarkers();
        return track;
    }

    /// <summary>
    /// Reads one clip into the list of its track's type. Start and duration are common to the
    /// kinds; each case then checks its own keys, so a key valid for one kind is an error on
    /// another. MarkerTrack has no case because ReadTrack turns its clips away first.
    /// </summary>
    private void ReadClip(YamlAssetReader reader, TimelineTrack track, YamlMappingNode map, Dictionary<string, AnimationClip> clips)
    {
        double start = reader.Double(map, "start", 0);
        // NaN marks a missing duration, which keeps it distinct from a written 0 and lets the
        // animation case fill it in.
        double duration = reader.Double(map, "duration", double.NaN);
        if (start < 0) reader.Error(map, "a clip's 'start' may not be negative");
        switch (track)
        {
            case ActivationTrack a:
                reader.CheckKeys(map, "start", "duration");
                a.Clips.Add(new TimelineClip { Start = start, Duration = RequireDuration(reader, map, duration) });
                break;
            case AnimationTrack an:
            {
                reader.CheckKeys(map, "start", "duration", "clip", "clipIn", "speed");
                var node = YamlAssetReader.Child(map, "clip");
                AnimationClip? clip = node is null ? null : _clips.ResolveClip(reader, node, clips, track.Name);
                if (node is null) reader.Error(map, "an animation clip needs a 'clip'");
                double speed = reader.Double(map, "speed", 1);
                // Only animation clips can omit the duration: a 3 second clip at speed 2 lasts 1.5
                // seconds, and 'clipIn' does not shorten it. The lower bound avoids dividing by
                // zero or a negative speed; speed 0 would give 3,000,000 seconds here.
                if (double.IsNaN(duration) && clip is not null) duration = clip.Length / Math.Max(1e-6, speed);
                // If the clip could not be resolved and no duration was written, the duration is
                // still NaN here, so RequireDuration reports that too.
                an.Clips.Add(new AnimationTrackClip { Start = start, Duration = RequireDuration(reader, map, duration), Clip = clip, ClipIn = reader.Double(map, "clipIn", 0), Speed = speed });
                break;
            }
            case SkeletonTrack s:
                reader.CheckKeys(map, "start", "duration", "animation", "loop", "clipIn", "speed");
                var anim = reader.String(map, "animation") ?? "";
                if (anim.Length == 0) reader.Error(map, "a skeleton clip needs an 'animation'");
                s.Clips.Add(new SkeletonTrackClip
                {
                    Start = start, Duration = RequireDuration(reader, map, duration), Animation = anim,
                    Loop = reader.Bool(map, "loop", false), ClipIn = reader.Double(map, "clipIn", 0), Speed = reader.Double(map, "speed", 1),
                });
                break;
            case AudioTrack au:
                reader.CheckKeys(map, "start", "duration", "event", "volume");
                var ev = reader.String(map, "event") ?? "";
                if (ev.Length == 0) reader.Error(map, "an audio clip needs an 'event' path");
                au.Clips.Add(new AudioTrackClip { Start = start, Duration = RequireDuration(reader, map, duration), Event = ev, Volume = reader.Float(map, "volume", 1f) });
                break;
            case ControlTrack c:
                reader.CheckKeys(map, "start", "duration", "target", "activate", "clipIn");
                c.Clips.Add(new ControlTrackClip
                {
                    Start = start, Duration = RequireDuration(reader, map, duration), Target = reader.String(map, "target") ?? "",
                    Activate = reader.Bool(map, "activate", true), ClipIn = reader.Double(map, "clipIn", 0),
                });
                break;
        }
    }

    /// <summary>
    /// Returns a usable length or reports the problem and returns 0, so the caller can build the
    /// clip and go on reading. Zero itself is accepted.
    /// </summary>
    private static double RequireDuration(YamlAssetReader reader, YamlMappingNode map, double duration)
    {
        // NaN needs its own test, because NaN < 0 is false and it would pass the check below.
        if (double.IsNaN(duration)) { reader.Error(map, "a clip needs a 'duration'"); return 0; }
        if (duration < 0) { reader.Error(map, "a clip's 'duration' may not be negative"); return 0; }
        return duration;
    }
}
