using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// Advances every active skeleton in the frame's animation phase, then moves bone followers and
/// following bone overrides (again in the late phase, after behaviours moved things). Also loads
/// and caches skeleton files from the content folder.
/// </summary>
public sealed class SkeletonSystem : EngineSystem
{
    private readonly List<SkeletonAnimator> _animators = new();
    private readonly List<BoneFollower> _followers = new();
    private readonly List<BoneOverride> _overrides = new();
    private readonly Dictionary<string, SkeletonData?> _cache = new(StringComparer.Ordinal);
    private SkeletonAnimator[] _animatorBuffer = new SkeletonAnimator[16];
    private BoneFollower[] _followerBuffer = new BoneFollower[16];
    private BoneOverride[] _overrideBuffer = new BoneOverride[16];

    /// <summary>Makes the system and lets the content loader read skeleton files.</summary>

    /// <summary>The content folder skeleton files are read from; found from the working and program folders when not set.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Skeletons that are currently animated.</summary>
    public int ActiveCount => _animators.Count;

    /// <summary>Loads a skeleton file by content-relative path once; problems are logged and give null.</summary>
    public SkeletonData? Load(string contentPath)
    {
        if (_cache.TryGetValue(contentPath, out var cached)) return cached;
        SkeletonData? data = null;
        var root = ContentRoot ??= FindContentRoot();
        string full = root is null ? contentPath : Path.Combine(root, contentPath);
        if (!File.Exists(full))
            Log.Error($"Skeleton file '{contentPath}' was not found (content folder: {root ?? "none found"})", this);
        else
        {
            var errors = new List<string>();
            try
            {
                data = SkeletonFormat.Parse(Content.ContentText.ReadFile(full), contentPath, errors);
            }
            catch (Content.AssetFormatException e) { errors.Add($"{contentPath}:{e.Line}:{e.Column}: {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.Add($"{contentPath}: cannot be read: {e.Message}"); }
            foreach (var e in errors) Log.Error(e, this);
            if (data is not null) data.SourcePath = contentPath;
        }
        _cache[contentPath] = data;
        return data;
    }

    /// <summary>Looks for a "content" folder above the working folder and the program's folder.</summary>
    public static string? FindContentRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "skeletons"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// The current runtime's skeleton system for a component that takes part in it; without one, a
    /// warning names the object and what will not happen, and the result is null.
    /// </summary>
    internal static SkeletonSystem? For(Component component, string consequence)
    {
        var system = EngineContext.Current?.GetSystem<SkeletonSystem>();
        if (system is null) Log.Warning($"{component.SceneObject.Path}: the runtime has no skeleton system; {consequence}", component);
        return system;
    }

    internal void Register(SkeletonAnimator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister(SkeletonAnimator a) => _animators.Remove(a);
    internal void Register(BoneFollower f) { if (!_followers.Contains(f)) _followers.Add(f); }
    internal void Unregister(BoneFollower f) => _followers.Remove(f);
    internal void Register(BoneOverride o) { if (!_overrides.Contains(o)) _overrides.Add(o); }
    internal void Unregister(BoneOverride o) => _overrides.Remove(o);

    protected override void Animate()
    {
        float dt = Context.Time.DeltaTime;
        int n = Snapshot(_animators, ref _animatorBuffer);
        for (int i = 0; i < n; i++)
        {
            var a = _animatorBuffer[i];
            _animatorBuffer[i] = null!;
            if (a.IsActiveAndEnabled) a.Advance(dt);
        }
        FollowAll();
    }

    protected override void LateUpdate() => FollowAll();

    private void FollowAll()
    {
        int n = Snapshot(_followers, ref _followerBuffer);
        for (int i = 0; i < n; i++)
        {
            var f = _followerBuffer[i];
            _followerBuffer[i] = null!;
            if (f.IsActiveAndEnabled) f.Follow();
        }
        n = Snapshot(_overrides, ref _overrideBuffer);
        for (int i = 0; i < n; i++)
        {
            var o = _overrideBuffer[i];
            _overrideBuffer[i] = null!;
            if (o.IsActiveAndEnabled) o.FollowBone();
        }
    }

    // Callbacks may add or remove components while we walk them; walk a copy.
    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
