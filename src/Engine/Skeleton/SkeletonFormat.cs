/*
 * Turns skeleton text into a SkeletonData, or into null and a list of problems. Run cuts the text
 * into lines and words, and Statement hands them to the method for that statement or for the open
 * skin or animation. Animation keys gather in an AnimationBuilder, which becomes a SkeletonClip
 * when the next top-level statement or the end of the text closes it. A bad line throws
 * FormatException, which Run records before it goes on, so one pass can list many problems. Mixes
 * and attachment names may point at later lines, so they are checked last.
 */
using System.Globalization;
using Lorestone.Engine.Core;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// Reads the skeleton text format (documented in content/skeletons/README.md): one statement per
/// line, <c>key=value</c> options, <c>#</c> comments. Every problem is reported with the file and
/// line; a file with problems gives no skeleton.
/// </summary>
public static class SkeletonFormat
{
    /// <summary>Parses skeleton text; returns null and fills <paramref name="errors"/> when it has problems.</summary>
    public static SkeletonData? Parse(string text, string source, List<string> errors)
    {
        var problems = new List<(int Line, string Message)>();
        var data = Parse(text, source, problems);
        foreach (var (line, message) in problems)
            errors.Add(line > 0 ? $"{source}:{line}: {message}" : $"{source}: {message}");
        return data;
    }

    /// <summary>Parses skeleton text; returns null and fills <paramref name="problems"/> (line, message; line 0 for the whole file) when it has problems.</summary>
    public static SkeletonData? Parse(string text, string source, List<(int Line, string Message)> problems)
    {
        var p = new Parser(problems);
        p.Run(text);
        // The count decides, not the parser: a list that already holds entries on entry gives null
        // even for a good text. The caller has to pass an empty one.
        return problems.Count == 0 ? p.Data : null;
    }

    /// <summary>
    /// Holds the state of one pass over one text. Statements change it as they are read, so their
    /// order in the file matters: a name must be defined above the line that uses it, except in
    /// mixes and slot or key attachments.
    /// </summary>
    private sealed class Parser
    {
        private readonly List<(int Line, string Message)> _errors;
        /// <summary>
        /// The 1-based line that Error writes into a problem. Checks that run later than their line
        /// set it back to the line they concern.
        /// </summary>
        private int _line;
        private SkeletonData? _data;
        /// <summary>
        /// The open block that indented or plain lines below a skin or animation belong to.
        /// EndBlocks clears both this and _anim before either is set, so at most one is open.
        /// </summary>
        private Skin? _skin;
        private AnimationBuilder? _anim;
        /// <summary>
        /// Kept until the whole text is read, since a mix line may stand above the animations it
        /// names.
        /// </summary>
        private readonly List<(string From, string To, float Seconds, int Line)> _mixes = new();
        /// <summary>
        /// Attachment names used by slots and attachment keys, with their lines. Slots come before
        /// skins, so the names cannot be looked up when they are read.
        /// </summary>
        private readonly List<(int Slot, string Name, int Line)> _attachmentRefs = new();
        // Bones and slots whose line had an error: what hangs on them is left out without a message
        // of its own, so one typo is one error and not one for every child, slot and key.
        private readonly HashSet<string> _brokenBones = new(StringComparer.Ordinal);
        private readonly HashSet<string> _brokenSlots = new(StringComparer.Ordinal);
        private bool _reportedMissingHead;
        /// <summary>
        /// Problems counted by Error after the list was full; Run turns them into one closing
        /// entry.
        /// </summary>
        private int _suppressed;

        /// <summary>Errors beyond this many are counted, not listed.</summary>
        private const int MaxErrors = 50;

        public Parser(List<(int Line, string Message)> errors)
        {
            _errors = errors;
        }

        public SkeletonData? Data => _data;

        public void Run(string text)
        {
            // Splitting at the line feed and trimming the carriage return gives the same line
            // numbers for both common line endings.
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                _line = i + 1;
                var raw = lines[i].TrimEnd('\r');
                var trimmed = raw.Trim();
                // A '#' starts a comment only as the first character of a line. Further on it is
                // part of a word, as in color=#FF0000.
                if (trimmed.Length == 0 || trimmed[0] == '#') continue;
                List<string> tokens;
                try { tokens = Tokenize(trimmed); }
                catch (FormatException ex) { Error(ex.Message); continue; }
                // An exception ends this line, not the pass. DependentLine adds no message because
                // the cause is already in the list; the other kinds become a problem at this line.
                try { Statement(tokens); }
                catch (DependentLine) { }
                catch (FormatException ex) { Error(ex.Message); }
                catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
                {
                    Error($"could not read this line: {ex.Message}");
                }
            }
            // The last animation has no statement after it to close it. This has to come before
            // the mix and attachment checks, since it adds the clip they look up and the
            // attachment names of its keys.
            FinishAnimation();
            if (_suppressed > 0)
            {
                // Added directly, because Error would refuse it at the limit. With 53 problems by
                // this point the list holds 50 of them and then "3 more problems not listed".
                _errors.Add((0, $"{_suppressed} more problem{(_suppressed == 1 ? "" : "s")} not listed"));
                _suppressed = 0;
            }
            if (_data is null) { _line = 0; Error("the file has no 'skeleton NAME' line"); return; }
            if (_data.Bones.Count == 0) { _line = 0; Error("the skeleton has no bones"); return; }
            foreach (var (from, to, seconds, line) in _mixes)
            {
                _line = line;
                // "mix default 0.2" sets the fallback that GetMix returns for pairs without an
                // entry; it needs no animation names.
                if (from == "default") { _data.DefaultMix = seconds; continue; }
                var a = _data.FindAnimation(from);
                var b = _data.FindAnimation(to);
                if (a is null) Error($"mix names an unknown animation '{from}'");
                else if (b is null) Error($"mix names an unknown animation '{to}'");
                else _data.SetMix(a, b, seconds);
            }
            foreach (var (slot, name, line) in _attachmentRefs)
            {
                _line = line;
                // One match in the default skin or in any named skin is enough. An attachment that
                // just some of the skins have is therefore accepted.
                if (_data.DefaultSkin.Get(slot, name) is not null) continue;
                bool any = false;
                foreach (var s in _data.Skins) any |= s.Get(slot, name) is not null;
                if (!any) Error($"no skin has an attachment '{name}' for slot '{_data.Slots[slot].Name}'");
            }
        }

        private void Error(string message)
        {
            if (_errors.Count >= MaxErrors) { _suppressed++; return; }
            _errors.Add((_line, message));
        }

        // A line left out because what it names was already reported broken.
        private sealed class DependentLine : Exception;

        /// <summary>
        /// Checks that a line holds exactly <paramref name="positional"/> words (the statement's own word
        /// included) and then only the named options, each once.
        /// </summary>
        private static void Expect(List<string> t, int positional, params string[] options)
        {
            // Missing words are not noticed here, since the loop only sees words that exist; Arg
            // reports those. For "bone arm parent=root x=3" with positional 2, 'arm' is passed
            // over as a name and the two others must be listed options.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 1; i < t.Count; i++)
            {
                string tok = t[i];
                int eq = tok.IndexOf('=');
                if (i < positional)
                {
                    if (eq >= 0) throw new FormatException($"'{t[0]}' needs {positional - 1} name{(positional == 2 ? "" : "s")} before its options, found '{tok}'");
                    continue;
                }
                // The first word of a key line is its time, so the message says "key" instead of
                // quoting a number.
                string what = IsNumber(t[0]) ? "key" : $"'{t[0]}'";
                // Catches both a bare word and one that starts with '=', which has no option name.
                // Callers that pass no options use this to refuse surplus words.
                if (eq <= 0)
                    throw new FormatException($"unexpected '{tok}' on a {what} line{OptionList(options)}");
                string key = tok[..eq];
                if (Array.IndexOf(options, key) < 0)
                    throw new FormatException($"unknown option '{key}=' on a {what} line{OptionList(options)}");
                if (!seen.Add(key)) throw new FormatException($"'{key}=' is given twice");
            }
        }

        private static string OptionList(string[] options) =>
            options.Length == 0 ? " (it takes no options)" : $" (options: {string.Join(", ", options)})";

        private BoneData KnownBone(string name, string what)
        {
            // Asked before the lookup, so that a name whose own line failed ends this line quietly
            // instead of adding an "unknown" problem.
            if (_brokenBones.Contains(name)) throw new DependentLine();
            return _data!.FindBone(name) ?? throw new FormatException($"unknown {what} '{name}'");
        }

        private SlotData KnownSlot(string name)
        {
            if (_brokenSlots.Contains(name)) throw new DependentLine();
            return _data!.FindSlot(name) ?? throw new FormatException($"unknown slot '{name}'");
        }

        /// <summary>
        /// Runs one line. Top-level words are tried first and close the open block; any other first
        /// word is read as a line of that block. A shape or timeline word outside a block is thus
        /// an unknown statement.
        /// </summary>
        private void Statement(List<string> t)
        {
            string head = t[0];
            if (_data is null && head != "skeleton")
            {
                // Without the skeleton line nothing below can be read; say so once.
                if (_reportedMissingHead) throw new DependentLine();
                // Set before throwing, so the following lines end in DependentLine and the missing
                // head is reported here once.
                _reportedMissingHead = true;
                throw new FormatException($"expected 'skeleton NAME' before '{head}'");
            }
            switch (head)
            {
                case "skeleton":
                    if (_data is not null) throw new FormatException("a file holds one skeleton");
                    Expect(t, 2);
                    _data = new SkeletonData(Arg(t, 1, "a skeleton name"));
                    _data.DefaultSkin = new Skin("default", 0);
                    return;
                case "mix":
                    EndBlocks();
                    // The word 'default' takes the place of both names, so this form has three
                    // words where a pair has four.
                    if (t.Count == 3 && t[1] == "default") { _mixes.Add(("default", "", Num(t[2], "mix"), _line)); return; }
                    if (t.Count != 4) throw new FormatException("expected 'mix default SECONDS' or 'mix FROM TO SECONDS'");
                    _mixes.Add((t[1], t[2], Num(t[3], "mix"), _line));
                    return;
                // The lambda is asked only if the line fails, to see whether the name exists
                // nevertheless.
                case "bone": EndBlocks(); Defining(_brokenBones, t, n => _data!.FindBone(n) is not null, () => Bone(t)); return;
                case "ik": EndBlocks(); Ik(t); return;
                case "slot": EndBlocks(); Defining(_brokenSlots, t, n => _data!.FindSlot(n) is not null, () => SlotLine(t)); return;
                case "event": EndBlocks(); EventLine(t); return;
                case "skin": EndBlocks(); Expect(t, 2); SkinLine(t); return;
                case "animation":
                    EndBlocks();
                    Expect(t, 2, "duration");
                    // The duration stays null when it is not given; Build then takes the time of
                    // the last key or event.
                    _anim = new AnimationBuilder(Arg(t, 1, "an animation name"), Opt(t, "duration"), _line);
                    return;
            }
            if (_skin is not null) { AttachmentLine(t); return; }
            if (_anim is not null) { AnimationLine(t); return; }
            throw new FormatException($"unknown statement '{head}'");
        }

        // A bone or slot whose line fails is remembered by name (unless an earlier line defined it), so
        // lines naming it stay quiet.
        private static void Defining(HashSet<string> broken, List<string> t, Func<string, bool> defined, Action define)
        {
            // DependentLine is caught here too, so being broken passes down: if the line of 'arm'
            // fails, "bone hand parent=arm" ends quietly and marks 'hand' as well, and "rotate
            // hand" stays quiet in turn. A second word with '=' is an option, so there is no name
            // to remember. The lookup runs after the failure, so a name that the failing line
            // itself had already added is not marked.
            try { define(); }
            catch (Exception) when (t.Count > 1 && !t[1].Contains('=') && !defined(t[1]))
            {
                broken.Add(t[1]);
                // Rethrown so that Run still records the problem.
                throw;
            }
        }

        private void EndBlocks()
        {
            // The animation is finished before the new statement runs, so its clip and its
            // problems come ahead of those of the statement.
            FinishAnimation();
            _skin = null;
        }

        /// <summary>
        /// Adds a bone below one that is already known. This keeps SkeletonData.Bones in
        /// parent-first order, with the one bone without a parent at index 0.
        /// </summary>
        private void Bone(List<string> t)
        {
            var data = _data!;
            string name = Arg(t, 1, "a bone name");
            Expect(t, 2, "parent", "x", "y", "rot", "sx", "sy", "len");
            if (data.FindBone(name) is not null) throw new FormatException($"bone '{name}' is defined twice");
            BoneData? parent = null;
            if (OptText(t, "parent") is { } pn)
            {
                if (_brokenBones.Contains(pn)) throw new DependentLine();
                parent = data.FindBone(pn) ?? throw new FormatException($"bone '{name}' names an unknown parent '{pn}' (parents come first)");
            }
            else if (data.Bones.Count > 0) throw new FormatException($"bone '{name}' needs a parent; only the first bone is the root");
            // Added before its numbers are read. If one of them is bad, the line is reported but
            // the name is known, so children and timelines of this bone still resolve.
            var b = data.AddBone(name, parent);
            b.X = Opt(t, "x") ?? 0f;
            b.Y = Opt(t, "y") ?? 0f;
            b.Rotation = Opt(t, "rot") ?? 0f;
            // An absent scale means 1, while the other values default to 0.
            b.ScaleX = Opt(t, "sx") ?? 1f;
            b.ScaleY = Opt(t, "sy") ?? 1f;
            b.Length = Opt(t, "len") ?? 0f;
        }

        private void Ik(List<string> t)
        {
            var data = _data!;
            string name = Arg(t, 1, "a chain name");
            Expect(t, 2, "parent", "child", "target", "bend", "mix");
            var parent = BoneRef(OptText(t, "parent"), "parent");
            var child = BoneRef(OptText(t, "child"), "child");
            var target = BoneRef(OptText(t, "target"), "target");
            // The two bones must be directly linked; a grandchild is refused.
            if (child.Parent != parent) throw new FormatException($"chain '{name}': '{child.Name}' is not a child of '{parent.Name}'");
            // Only the sign of bend counts: -0.2 gives -1, while 0 or an absent value gives 1. Mix
            // is brought into 0 to 1, so 1.5 becomes 1 without a problem.
            var ik = new IkData(name, parent, child, target)
            {
                Bend = (Opt(t, "bend") ?? 1f) < 0f ? -1 : 1,
                Mix = Math.Clamp(Opt(t, "mix") ?? 1f, 0f, 1f),
            };
            data.IkChains.Add(ik);
        }

        private BoneData BoneRef(string? name, string what)
        {
            // Needed because OptText gives null for an absent option, and a chain or slot cannot
            // do without its bones.
            if (name is null) throw new FormatException($"'{what}=' is missing");
            return KnownBone(name, "bone");
        }

        private void SlotLine(List<string> t)
        {
            var data = _data!;
            // A skin is created with the number of slots known at that time (see SkinLine), so the
            // slot list must not grow afterwards.
            if (data.Skins.Count > 0 || data.DefaultSkin.Count > 0) throw new FormatException("slots come before skins");
            string name = Arg(t, 1, "a slot name");
            Expect(t, 2, "bone", "color", "attachment", "blend");
            if (data.FindSlot(name) is not null) throw new FormatException($"slot '{name}' is defined twice");
            var bone = BoneRef(OptText(t, "bone"), "bone");
            // Its index is its place in the setup draw order. As with bones, the slot is added
            // before its options are read, so a bad colour does not make the name unknown.
            var s = data.AddSlot(name, bone);
            if (OptText(t, "color") is { } c) s.Color = ParseColor(c);
            if (OptText(t, "blend") is { } blend)
                s.Additive = blend switch
                {
                    "additive" => true,
                    "normal" => false,
                    _ => throw new FormatException($"unknown blend '{blend}' (normal, additive)"),
                };
            var att = OptText(t, "attachment");
            // The word 'none' and an absent option mean the same: the slot starts with no
            // attachment.
            s.AttachmentName = att is null or "none" ? null : att;
            if (s.AttachmentName is not null) _attachmentRefs.Add((s.Index, s.AttachmentName, _line));
        }

        /// <summary>
        /// Declares an event and its default values. SkeletonEvent copies these when a key is read,
        /// so the declaration has to stand above the keys that use it.
        /// </summary>
        private void EventLine(List<string> t)
        {
            var data = _data!;
            string name = Arg(t, 1, "an event name");
            Expect(t, 2, "int", "float", "string");
            if (data.FindEvent(name) is not null) throw new FormatException($"event '{name}' is defined twice");
            var e = data.AddEvent(name);
            // Read as a float and cut toward zero: int=2.9 gives 2.
            e.Int = (int)(Opt(t, "int") ?? 0f);
            e.Float = Opt(t, "float") ?? 0f;
            e.String = OptText(t, "string");
        }

        private void SkinLine(List<string> t)
        {
            var data = _data!;
            string name = Arg(t, 1, "a skin name");
            if (name == "default")
            {
                if (data.DefaultSkin.Count > 0) throw new FormatException("skin 'default' is defined twice");
                // Replaces the skin made along with the data, which was created for 0 slots, by
                // one for the slots now known.
                data.DefaultSkin = new Skin("default", data.Slots.Count);
                _skin = data.DefaultSkin;
                return;
            }
            if (data.FindSkin(name) is not null) throw new FormatException($"skin '{name}' is defined twice");
            // Registered while still empty; the attachment lines that follow fill the same object
            // through _skin.
            _skin = new Skin(name, data.Slots.Count);
            data.AddSkin(_skin);
        }

        /// <summary>
        /// Builds one attachment for the open skin: options, then outline, optional smoothing, then
        /// triangles. The skin is changed in the last step, so a line that fails on the way leaves
        /// it as it was.
        /// </summary>
        private void AttachmentLine(List<string> t)
        {
            var data = _data!;
            string shape = t[0];
            switch (shape)
            {
                case "ellipse": Expect(t, 3, "color", "x", "y", "rx", "ry", "rot", "segments", "smooth"); break;
                case "capsule": Expect(t, 3, "color", "x1", "y1", "x2", "y2", "r1", "r2", "segments", "smooth"); break;
                case "box": Expect(t, 3, "color", "x", "y", "w", "h", "r", "segments", "smooth"); break;
                case "poly": break; // its points follow 'points=' as words of their own; Points() reads them
                default: throw new FormatException($"unknown shape '{shape}' (ellipse, capsule, box, poly)");
            }
            var slot = KnownSlot(Arg(t, 1, "a slot name"));
            string name = Arg(t, 2, "an attachment name");
            var color = OptText(t, "color") is { } c ? ParseColor(c) : Color.White;
            // Sizes go through Need and must be given; positions default to 0. A capsule needs x2
            // and r1, and its second radius falls back to the first, so "x2=10 r1=2" runs along x
            // from the origin with radius 2 at both ends.
            Vector2[] pts = shape switch
            {
                "ellipse" => ShapeBuilder.Ellipse(Opt(t, "x") ?? 0, Opt(t, "y") ?? 0, Need(t, "rx"), Need(t, "ry"), Opt(t, "rot") ?? 0, (int)(Opt(t, "segments") ?? 32)),
                "capsule" => ShapeBuilder.Capsule(new Vector2(Opt(t, "x1") ?? 0, Opt(t, "y1") ?? 0), new Vector2(Need(t, "x2"), Opt(t, "y2") ?? 0),
                    Need(t, "r1"), Opt(t, "r2") ?? Need(t, "r1"), (int)(Opt(t, "segments") ?? 10)),
                "box" => ShapeBuilder.RoundedBox(Opt(t, "x") ?? 0, Opt(t, "y") ?? 0, Need(t, "w"), Need(t, "h"), Opt(t, "r") ?? 0, (int)(Opt(t, "segments") ?? 5)),
                "poly" => Points(t),
                _ => throw new FormatException($"unknown shape '{shape}' (ellipse, capsule, box, poly)"),
            };
            // Cut to a whole number, so 0.5 does no smoothing, and 9 is passed on as 4.
            int smooth = (int)(Opt(t, "smooth") ?? 0);
            if (smooth > 0) pts = ShapeBuilder.Smooth(pts, Math.Min(smooth, 4));
            // Comes after smoothing, so that the triangles are made from the same points the
            // attachment gets.
            var tris = ShapeBuilder.Triangulate(pts) ?? throw new FormatException($"attachment '{name}' has no area");
            _skin!.Set(slot.Index, new Attachment(name, pts, tris, color));
        }

        /// <summary>
        /// Reads the bare x,y words of a poly line, which Expect would refuse. In "poly torso body
        /// points=0,0 10,0 10,5 smooth=1" the word 'points=' opens the run with 0,0, two bare words
        /// go on with it, and 'smooth=' ends it.
        /// </summary>
        private static Vector2[] Points(List<string> t)
        {
            var pts = new List<Vector2>();
            bool inPoints = false;
            // Words 0 to 2 are the shape, the slot and the attachment name.
            for (int i = 3; i < t.Count; i++)
            {
                string tok = t[i];
                // The 7 is the length of "points=". Nothing is left when a space follows it, and
                // the first point is then the next word.
                if (tok.StartsWith("points=", StringComparison.Ordinal)) { inPoints = true; tok = tok[7..]; if (tok.Length == 0) continue; }
                else if (tok.Contains('='))
                {
                    // A point after another option needs a new 'points='. The values of color and
                    // smooth are read by AttachmentLine, so here just their names are checked.
                    inPoints = false;
                    string key = tok[..tok.IndexOf('=')];
                    if (key is not ("color" or "smooth")) throw new FormatException($"unknown option '{key}=' on a 'poly' line (options: color, smooth, points)");
                    continue;
                }
                if (!inPoints) throw new FormatException($"unexpected '{tok}' on a 'poly' line (points go after 'points=')");
                int comma = tok.IndexOf(',');
                if (comma < 0) throw new FormatException($"point '{tok}' is not 'x,y'");
                // Split at the first comma, so "1,2,3" leaves "2,3" for y, which Num refuses.
                pts.Add(new Vector2(Num(tok[..comma], "point x"), Num(tok[(comma + 1)..], "point y")));
            }
            if (pts.Count < 3) throw new FormatException("a poly needs at least three points (points=x,y x,y x,y)");
            return pts.ToArray();
        }

        private void AnimationLine(List<string> t)
        {
            var a = _anim!;
            var data = _data!;
            string head = t[0];
            // A line that starts with a number is a key of the open timeline; any other word must
            // open a timeline.
            if (IsNumber(head)) { a.Key(t, data, _line, _brokenSlots); return; }
            switch (head)
            {
                case "rotate": case "translate": case "scale":
                {
                    // Until this line reads, the keys under it have no timeline: they are left out quietly.
                    a.Skip();
                    Expect(t, 2);
                    var bone = KnownBone(Arg(t, 1, "a bone name"), "bone");
                    a.Begin(head, bone.Index);
                    return;
                }
                case "color": case "attachment":
                {
                    a.Skip();
                    Expect(t, 2);
                    var slot = KnownSlot(Arg(t, 1, "a slot name"));
                    a.Begin(head, slot.Index);
                    return;
                }
                case "draworder": case "events":
                    a.Skip();
                    Expect(t, 1);
                    // These two have no bone or slot, so the target is 0. For draworder the repeat
                    // check in Begin then allows one per animation.
                    a.Begin(head, 0);
                    return;
            }
            throw new FormatException($"unknown timeline '{head}' (rotate, translate, scale, color, attachment, draworder, events)");
        }

        private void FinishAnimation()
        {
            if (_anim is null || _data is null) { _anim = null; return; }
            var a = _anim;
            // Cleared first, so a further call finds nothing to finish and cannot add the clip
            // twice.
            _anim = null;
            // A repeated name is reported at the line that opened the animation, and its
            // attachment names are dropped with it.
            if (_data.FindAnimation(a.Name) is not null) { _line = a.Line; Error($"animation '{a.Name}' is defined twice"); return; }
            // Taken over before Build, so wrong attachment names are reported even when the clip
            // cannot be built.
            foreach (var r in a.AttachmentRefs) _attachmentRefs.Add(r);
            try { _data.AddAnimation(a.Build()); }
            catch (Exception ex) when (ex is FormatException or ArgumentException or IndexOutOfRangeException)
            {
                _line = a.Line;
                Error(ex.Message);
            }
        }

        /// <summary>
        /// Collects the timelines and keys of one animation as they are read. A timeline object
        /// needs its key count when it is made, so keys wait in the growing lists of a Track until
        /// Build.
        /// </summary>
        private sealed class AnimationBuilder
        {
            private readonly List<Track> _tracks = new();
            private readonly List<SkeletonEvent> _events = new();
            private Track? _current;
            private bool _inEvents;
            /// <summary>
            /// Starts below any time so that a first event at 0 passes.
            /// </summary>
            private float _lastEventTime = float.NegativeInfinity;
            private readonly float? _duration;

            public AnimationBuilder(string name, float? duration, int line)
            {
                Name = name;
                _duration = duration;
                Line = line;
            }

            public string Name { get; }
            public int Line { get; }
            public List<(int Slot, string Name, int Line)> AttachmentRefs { get; } = new();

            /// <summary>
            /// True from a timeline line's start until Begin accepts it; Key then drops its lines
            /// without a message.
            /// </summary>
            private bool _skipping;

            /// <summary>Leaves out the key lines that follow until the next timeline line reads.</summary>
            public void Skip()
            {
                _skipping = true;
                _current = null;
                _inEvents = false;
            }

            public void Begin(string kind, int target)
            {
                _skipping = false;
                _inEvents = kind == "events";
                // Events go into one list and get no Track, so an animation may open 'events'
                // again; the time order carries on from the earlier keys.
                if (_inEvents) { _current = null; return; }
                foreach (var tr in _tracks)
                    if (tr.Kind == kind && tr.Target == target) throw new FormatException($"'{kind}' of the same target appears twice in '{Name}'");
                _current = new Track(kind, target);
                _tracks.Add(_current);
            }

            /// <summary>
            /// Reads one key into the open timeline or the event list. Each kind checks its whole
            /// line, then adds its values and one curve, so that entry i of the lists belongs to
            /// key i.
            /// </summary>
            public void Key(List<string> t, SkeletonData data, int line, HashSet<string> brokenSlots)
            {
                if (_skipping) throw new DependentLine();
                float time = Num(t[0], "key time");
                if (time < 0) throw new FormatException("key times start at 0");
                if (_inEvents)
                {
                    // Equal times pass here, so two events can share 0.5. In other timelines the
                    // time must grow, and a second key at 0.5 is refused.
                    if (time < _lastEventTime) throw new FormatException("event keys must be in time order");
                    _lastEventTime = time;
                    Expect(t, 2, "int", "float", "string");
                    var ed = data.FindEvent(Arg(t, 1, "an event name")) ?? throw new FormatException($"unknown event '{t[1]}' (declare it with 'event NAME')");
                    // Starts with the declared values, and only given options replace them. After
                    // "event step int=3", the key "0.5 step float=2" has Int 3 and Float 2.
                    var e = new SkeletonEvent(ed, time);
                    if (Opt(t, "int") is { } i) e.Int = (int)i;
                    if (Opt(t, "float") is { } f) e.Float = f;
                    if (OptText(t, "string") is { } s) e.String = s;
                    _events.Add(e);
                    return;
                }
                var tr = _current ?? throw new FormatException("a key line needs a timeline line above it (rotate BONE, translate BONE, ...)");
                if (tr.Times.Count > 0 && time <= tr.Times[^1]) throw new FormatException($"key times must increase (after {tr.Times[^1]})");
                // Parse the whole line before adding anything, so a bad line leaves the timeline consistent.
                switch (tr.Kind)
                {
                    case "rotate":
                    {
                        float v = Num(Arg(t, 1, "an angle"), "angle");
                        // The curve words start at index 2, and 'used' says how many there were.
                        // In "0.5 90 ease 3" it is 1, so Expect allows three words and refuses the
                        // '3'.
                        var curve = ParseCurve(t, 2, out int used);
                        Expect(t, 2 + used);
                        tr.Floats.Add(v);
                        tr.Curves.Add(curve);
                        break;
                    }
                    case "translate": case "scale":
                    {
                        float x = Num(Arg(t, 1, "x"), "x"), y = Num(Arg(t, 2, "y"), "y");
                        var curve = ParseCurve(t, 3, out int used);
                        Expect(t, 3 + used);
                        // Two entries per key: the values of key i are at 2 * i and 2 * i + 1,
                        // which is how Build reads them.
                        tr.Floats.Add(x);
                        tr.Floats.Add(y);
                        tr.Curves.Add(curve);
                        break;
                    }
                    case "color":
                    {
                        var c = ParseColor(Arg(t, 1, "a colour"));
                        var curve = ParseCurve(t, 2, out int used);
                        Expect(t, 2 + used);
                        tr.Colors.Add(c);
                        tr.Curves.Add(curve);
                        break;
                    }
                    case "attachment":
                    {
                        string n = Arg(t, 1, "an attachment name or 'none'");
                        Expect(t, 2);
                        // A null name stands for 'none' and is not put among the names to check.
                        tr.Names.Add(n == "none" ? null : n);
                        if (n != "none") AttachmentRefs.Add((tr.Target, n, line));
                        // Names and orders take no curve word, but Build reads one curve for every
                        // key, so an entry is still needed.
                        tr.Curves.Add((CurveType.Stepped, 0, 0, 1, 1));
                        break;
                    }
                    case "draworder":
                    {
                        // A null order stands for the setup order.
                        if (t.Count == 2 && t[1] == "setup") { tr.Orders.Add(null); tr.Curves.Add((CurveType.Stepped, 0, 0, 1, 1)); break; }
                        // A slot that failed may be absent from the data, so the count below could
                        // not match. The key is left out quietly, and LeftOut tells Build why the
                        // timeline may be empty.
                        for (int i = 1; i < t.Count; i++)
                            if (brokenSlots.Contains(t[i])) { tr.LeftOut = true; throw new DependentLine(); }
                        var order = new int[data.Slots.Count];
                        // The right length, known names and no repeats together mean that every
                        // slot read so far is listed exactly once.
                        if (t.Count - 1 != order.Length) throw new FormatException($"a draw-order key lists all {order.Length} slots, or says 'setup'");
                        var seen = new bool[order.Length];
                        for (int i = 1; i < t.Count; i++)
                        {
                            var s = data.FindSlot(t[i]) ?? throw new FormatException($"unknown slot '{t[i]}'");
                            if (seen[s.Index]) throw new FormatException($"slot '{t[i]}' is listed twice");
                            seen[s.Index] = true;
                            // Maps draw position to slot index. With slots body 0, arm 1 and head
                            // 2, the key "0.5 arm body head" gives 1, 0, 2.
                            order[i - 1] = s.Index;
                        }
                        tr.Orders.Add(order);
                        tr.Curves.Add((CurveType.Stepped, 0, 0, 1, 1));
                        break;
                    }
                    default: throw new FormatException("no timeline is open");
                }
                // Added last, after the values were accepted, so the number of times is the number
                // of complete keys.
                tr.Times.Add(time);
            }

            /// <summary>
            /// Copies the tracks into timelines of fixed size and works out the length of the clip.
            /// A timeline without keys throws, which loses the whole clip; FinishAnimation reports
            /// it at the animation's line.
            /// </summary>
            public SkeletonClip Build()
            {
                var timelines = new List<Timeline>();
                float end = 0f;
                foreach (var tr in _tracks)
                {
                    int n = tr.Times.Count;
                    if (n == 0 && tr.LeftOut) continue; // its keys named something already reported
                    if (n == 0) throw new FormatException($"'{tr.Kind}' in '{Name}' has no keys");
                    Timeline tl;
                    switch (tr.Kind)
                    {
                        case "rotate":
                        {
                            var r = new RotateTimeline(tr.Target, n);
                            for (int i = 0; i < n; i++) r.Values[i] = tr.Floats[i];
                            tl = r;
                            break;
                        }
                        case "translate":
                        {
                            var r = new TranslateTimeline(tr.Target, n);
                            // Key 1 takes the floats at 2 and 3.
                            for (int i = 0; i < n; i++) r.Values[i] = new Vector2(tr.Floats[2 * i], tr.Floats[2 * i + 1]);
                            tl = r;
                            break;
                        }
                        case "scale":
                        {
                            var r = new ScaleTimeline(tr.Target, n);
                            for (int i = 0; i < n; i++) r.Values[i] = new Vector2(tr.Floats[2 * i], tr.Floats[2 * i + 1]);
                            tl = r;
                            break;
                        }
                        case "color":
                        {
                            var r = new ColorTimeline(tr.Target, n);
                            for (int i = 0; i < n; i++) r.Values[i] = tr.Colors[i];
                            tl = r;
                            break;
                        }
                        case "attachment":
                        {
                            var r = new AttachmentTimeline(tr.Target, n);
                            for (int i = 0; i < n; i++) r.Names[i] = tr.Names[i];
                            tl = r;
                            break;
                        }
                        // Only 'draworder' arrives here: the other kinds that AnimationLine opens
                        // have a case above, and events have no track.
                        default:
                        {
                            var r = new DrawOrderTimeline(n);
                            for (int i = 0; i < n; i++) r.Orders[i] = tr.Orders[i];
                            tl = r;
                            break;
                        }
                    }
                    tr.Times.CopyTo(tl.Times);
                    for (int i = 0; i < n; i++)
                    {
                        var c = tr.Curves[i];
                        tl.SetCurve(i, c.Type, c.X1, c.Y1, c.X2, c.Y2);
                    }
                    end = MathF.Max(end, tl.Duration);
                    timelines.Add(tl);
                }
                // Event keys are in time order, so the last one is the latest.
                if (_events.Count > 0) end = MathF.Max(end, _events[^1].Time);
                // A given duration wins even when keys lie beyond it: duration=1 with a last key
                // at 1.5 gives 1.
                return new SkeletonClip(Name, _duration ?? end, timelines.ToArray(), _events.ToArray());
            }

            /// <summary>
            /// Parallel lists for one timeline. Times and Curves are filled for each kind, and of
            /// the others just the one that fits Kind.
            /// </summary>
            private sealed class Track(string kind, int target)
            {
                public string Kind { get; } = kind;
                public int Target { get; } = target;
                public List<float> Times { get; } = new();
                public List<float> Floats { get; } = new();
                public List<Color> Colors { get; } = new();
                public List<string?> Names { get; } = new();
                public List<int[]?> Orders { get; } = new();
                public List<(CurveType Type, float X1, float Y1, float X2, float Y2)> Curves { get; } = new();
                public bool LeftOut { get; set; }
            }
        }

        /// <summary>
        /// Reads the optional curve that begins at word 'at' and tells the caller how many words it
        /// took: 0 when the line ends there, 5 for 'bezier' with its numbers, else 1.
        /// </summary>
        private static (CurveType, float, float, float, float) ParseCurve(List<string> t, int at, out int used)
        {
            used = 0;
            if (at >= t.Count) return (CurveType.Linear, 0, 0, 1, 1);
            used = t[at] == "bezier" ? 5 : 1;
            switch (t[at])
            {
                case "linear": return (CurveType.Linear, 0, 0, 1, 1);
                case "stepped": return (CurveType.Stepped, 0, 0, 1, 1);
                // The four ease words use the control points of the CSS easing keywords of the
                // same names.
                case "ease": return (CurveType.Bezier, 0.25f, 0.1f, 0.25f, 1f);
                case "easeIn": return (CurveType.Bezier, 0.42f, 0f, 1f, 1f);
                case "easeOut": return (CurveType.Bezier, 0f, 0f, 0.58f, 1f);
                case "easeInOut": return (CurveType.Bezier, 0.42f, 0f, 0.58f, 1f);
                case "bezier":
                    // With 'bezier' at index 2 the last number is at index 6, so the line needs
                    // seven words.
                    if (at + 4 >= t.Count) throw new FormatException("'bezier' needs four numbers: x1 y1 x2 y2");
                    return (CurveType.Bezier, Num(t[at + 1], "bezier"), Num(t[at + 2], "bezier"), Num(t[at + 3], "bezier"), Num(t[at + 4], "bezier"));
            }
            throw new FormatException($"unknown curve '{t[at]}' (linear, stepped, ease, easeIn, easeOut, easeInOut, bezier x1 y1 x2 y2)");
        }

        private static string Arg(List<string> t, int i, string what)
        {
            // A word with '=' counts as an option, so the name before it is missing. Names
            // therefore cannot contain '=', not even in quotes, since Tokenize has removed those.
            if (i >= t.Count || t[i].Contains('=')) throw new FormatException($"'{t[0]}' needs {what}");
            return t[i];
        }

        private static string? OptText(List<string> t, string key)
        {
            // The '=' is part of the prefix, so asking for 'r' does not match "rx=2" or "rot=5".
            // An option with nothing after '=' gives an empty text, not null.
            string prefix = key + "=";
            for (int i = 1; i < t.Count; i++)
                if (t[i].StartsWith(prefix, StringComparison.Ordinal)) return t[i][prefix.Length..];
            return null;
        }

        /// <summary>
        /// Null means the option is absent, so callers' defaults apply just then; a value that is
        /// present but unreadable throws.
        /// </summary>
        private static float? Opt(List<string> t, string key) => OptText(t, key) is { } v ? Num(v, key) : null;

        private static float Need(List<string> t, string key) =>
            Opt(t, key) ?? throw new FormatException($"'{t[0]}' needs '{key}='");

        /// <summary>
        /// A quick look at the first characters that tells a key line from a timeline line. "0.5",
        /// ".5" and "-.5" pass, "-" does not; "1abc" passes too and is refused later by Num.
        /// </summary>
        private static bool IsNumber(string s) =>
            s.Length > 0 && (char.IsDigit(s[0]) || (s.Length > 1 && (s[0] == '.' || s[0] == '-') && (char.IsDigit(s[1]) || s[1] == '.')));

        private static float Num(string s, string what)
        {
            // The invariant culture makes "0.5" read the same under any system language. The
            // finite check keeps out "NaN", "Infinity" and values too large for a float such as
            // 1e99.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw new FormatException($"'{s}' is not a number ({what})");
            return v;
        }

        private static Color ParseColor(string s) =>
            Color.TryParseHex(s, out var c) ? c : throw new FormatException($"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");

        /// <summary>
        /// Cuts a line at white space, keeping quoted text together and dropping the quotes. A
        /// quote may begin inside a word: string="hello world" becomes the single word string=hello
        /// world, and "" gives an empty word.
        /// </summary>
        private static List<string> Tokenize(string line)
        {
            var list = new List<string>();
            int i = 0;
            while (i < line.Length)
            {
                if (char.IsWhiteSpace(line[i])) { i++; continue; }
                var sb = new System.Text.StringBuilder();
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    if (line[i] == '"')
                    {
                        int close = line.IndexOf('"', i + 1);
                        if (close < 0) throw new FormatException("a quote is not closed");
                        sb.Append(line, i + 1, close - i - 1);
                        // Jumps behind the closing quote without ending the word, so text that
                        // touches it is joined on. There is no escape, so a quoted text cannot
                        // hold a quote.
                        i = close + 1;
                        continue;
                    }
                    sb.Append(line[i++]);
                }
                list.Add(sb.ToString());
            }
            return list;
        }
    }
}
