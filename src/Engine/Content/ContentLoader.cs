using System.Runtime.CompilerServices;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// Loads the content folder: scenes into not-yet-live scenes, templates as inert objects, and
/// assets (data assets built in, other kinds through <see cref="AssetLoaders"/>). Loaded templates
/// and assets are cached and shared; <see cref="ClearCaches"/> forgets them so edited files load
/// again. Every error of a load is collected and thrown together in one <see cref="ContentException"/>.
/// Used from the game's thread only.
/// </summary>
public sealed class ContentLoader
{
    /// <summary>The file that lists the scenes in build order, relative to the content root.</summary>
    public const string BuildListFile = "build.yaml";

    public const string SceneEnding = ".scene.yaml";
    public const string TemplateEnding = ".template.yaml";
    public const string DataAssetEnding = ".asset.yaml";

    private readonly string _root;
    private Dictionary<string, string>? _scenes;
    private Dictionary<string, string>? _templates;
    private readonly List<ContentError> _indexErrors = new();
    private readonly Dictionary<string, (ObjectSpec? Spec, ContentError[] Errors)> _templateSpecs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SceneObject? Object, ContentError[] Errors)> _templateObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Asset? Asset, ContentError[] Errors)> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly List<DataAsset> _pendingEnable = new();
    private int _assetDepth;
    private bool _roundFailed;
    private readonly ConditionalWeakTable<SceneObject, string> _instanceOf = new();
    private readonly ConditionalWeakTable<SceneObject, string> _templateNameOf = new();

    /// <summary>Content under <paramref name="root"/> (the folder holding build.yaml, scenes/, templates/, assets/).</summary>
    public ContentLoader(string root, ContentTypes? types = null)
    {
        _root = ContentPath.RealPath(Path.GetFullPath(root));
        Types = types ?? ContentTypes.Default;
    }

    /// <summary>The content folder's full path.</summary>
    public string Root => _root;

    /// <summary>The kinds files may name.</summary>
    public ContentTypes Types { get; }

    /// <summary>
    /// Finds the content folder: a "content" folder with a build list in <paramref name="start"/>, the
    /// program's folder or the working folder, or in a folder above one of them; null when there is none.
    /// The program's own folder comes before the working folder, so a released game started from
    /// inside some other checkout still plays its own content.
    /// </summary>
    public static string? FindRoot(string? start = null)
    {
        foreach (var from in new[] { start, AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            if (from is null) continue;
            for (var dir = new DirectoryInfo(Path.GetFullPath(from)); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, BuildListFile))) return candidate;
            }
        }
        return null;
    }

    // ----- names -----

    /// <summary>The scene names found in scenes/ (file names without ".scene.yaml").</summary>
    public IReadOnlyCollection<string> SceneNames => SceneIndex.Keys;

    /// <summary>The template names found in templates/.</summary>
    public IReadOnlyCollection<string> TemplateNames => TemplateIndex.Keys;

    /// <summary>True when scenes/ holds a scene of that name.</summary>
    public bool HasScene(string name) => SceneIndex.ContainsKey(name);

    /// <summary>The content-relative paths of every data asset file under assets/.</summary>
    public IReadOnlyList<string> DataAssetPaths() => Scan("assets", DataAssetEnding).Select(p => p.Relative).ToList();

    private Dictionary<string, string> SceneIndex => _scenes ??= Index("scenes", SceneEnding);
    private Dictionary<string, string> TemplateIndex => _templates ??= Index("templates", TemplateEnding);

    private Dictionary<string, string> Index(string folder, string ending)
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (relative, name) in Scan(folder, ending))
        {
            if (index.TryGetValue(name, out var other))
                _indexErrors.Add(new ContentError(relative, 0, 0, "", $"'{name}' is also defined in {other}; names must be unique"));
            else index[name] = relative;
        }
        return index;
    }

    private IEnumerable<(string Relative, string Name)> Scan(string folder, string ending)
    {
        string dir = Path.Combine(_root, folder);
        if (!Directory.Exists(dir)) yield break;
        // Links are not followed while listing: a file is in content/ because it is stored there.
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, MatchCasing = MatchCasing.CaseSensitive };
        foreach (var full in Directory.EnumerateFiles(dir, "*" + ending, options).Order(StringComparer.Ordinal))
        {
            string relative = ContentPath.Relative(_root, full);
            // The folder itself may be a link; what is listed must still be inside content/.
            if (ContentPath.Resolve(_root, relative, out _) is null) continue;
            string name = Path.GetFileName(full);
            yield return (relative, name[..^ending.Length]);
        }
    }

    /// <summary>Forgets loaded templates and assets and re-reads the folder listing (so edited files load again).</summary>
    public void ClearCaches()
    {
        _scenes = null;
        _templates = null;
        _indexErrors.Clear();
        _templateSpecs.Clear();
        // Templates already handed out stay usable: objects that outlive a reload may still copy them.
        _templateObjects.Clear();
        _assets.Clear();
    }

    // ----- build list -----

    /// <summary>Reads the scene names in build order from build.yaml; throws <see cref="ContentException"/> when it is wrong.</summary>
    public IReadOnlyList<string> ReadBuildList()
    {
        var errors = new ContentErrorList();
        var list = ReadBuildList(errors);
        errors.ThrowIfAny();
        return list;
    }

    private List<string> ReadBuildList(ContentErrorList errors)
    {
        var names = new List<string>();
        var root = ReadYaml(BuildListFile, errors);
        if (root is null) return names;
        if (root is not DocMap map)
        {
            errors.Add(BuildListFile, root, "", "expected a mapping with 'scenes:'");
            return names;
        }
        foreach (var (k, v) in map.Children)
        {
            if (YamlText.Scalar(k) != "scenes")
            {
                errors.Add(BuildListFile, k, "", $"unknown key '{YamlText.Scalar(k)}' (expected scenes)");
                continue;
            }
            if (v is not DocList seq)
            {
                errors.Add(BuildListFile, v, "scenes", $"expected a list of scene names, found {YamlText.Describe(v)}");
                continue;
            }
            for (int i = 0; i < seq.Children.Count; i++)
            {
                var item = seq.Children[i];
                string? name = item is DocScalar && !YamlText.IsNull(item) ? YamlText.Scalar(item) : null;
                if (name is null) errors.Add(BuildListFile, item, $"scenes[{i}]", $"expected a scene name, found {YamlText.Describe(item)}");
                else if (!HasScene(name)) errors.Add(BuildListFile, item, $"scenes[{i}]", $"there is no scene '{name}' (scenes/{name}{SceneEnding})");
                else if (names.Contains(name)) errors.Add(BuildListFile, item, $"scenes[{i}]", $"'{name}' is listed twice");
                else names.Add(name);
            }
        }
        if (names.Count == 0 && errors.Count == 0) errors.Add(BuildListFile, root, "scenes", "the build list names no scene");
        return names;
    }

    // ----- scenes -----

    /// <summary>
    /// Builds a scene's objects into <paramref name="scene"/>, which must not be live yet. On any error
    /// it throws one <see cref="ContentException"/> listing them all; the caller discards the scene.
    /// </summary>
    public void BuildScene(string name, Scene scene)
    {
        if (scene.IsLive) throw new InvalidOperationException($"Scene '{scene.Name}' is already live; content builds into a new scene");
        var errors = new ContentErrorList();
        BuildScene(name, scene, errors);
        errors.ThrowIfAny();
    }

    private void BuildScene(string name, Scene scene, ContentErrorList errors)
    {
        var specs = new List<ObjectSpec>();
        string? file = ReadSceneSpecs(name, specs, errors, new List<string>(), null, null);
        if (file is null) return;

        var builder = new SceneBuilder(this, errors);
        var scope = RefScope.ForScene(scene);
        var nodes = new List<BuildNode>(specs.Count);
        foreach (var spec in specs)
            if (builder.Expand(spec, scope, "") is { } node) nodes.Add(node);
        foreach (var node in nodes) builder.Build(node, null, scene, "");
        builder.BindAll();
        if (errors.Count == 0) builder.RunAfterLoad(file);
    }

    /// <summary>
    /// Reads a scene file's objects into <paramref name="specs"/>, the objects of the scene it names as
    /// its base first (a showcase that plays the playground starts from the playground's own file).
    /// Returns the file, or null when the scene is missing or is not a scene file.
    /// </summary>
    private string? ReadSceneSpecs(string name, List<ObjectSpec> specs, ContentErrorList errors, List<string> chain, string? referrer, DocNode? at)
    {
        if (!SceneIndex.TryGetValue(name, out var file))
        {
            if (referrer is null) errors.Add($"scenes/{name}{SceneEnding}", 0, 0, "", $"there is no scene named '{name}'");
            else errors.Add(referrer, at!, "base", $"there is no scene named '{name}' to build on");
            return null;
        }
        if (chain.Contains(name))
        {
            errors.Add(referrer!, at!, "base", $"scenes build on each other in a loop ({string.Join(" -> ", chain)} -> {name})");
            return null;
        }
        chain.Add(name);
        var root = ReadYaml(file, errors);
        if (root is null) return null;
        if (root is not DocMap map)
        {
            errors.Add(file, root, "", "a scene file is a mapping with 'objects:'");
            return null;
        }
        var reader = new SpecReader(file, Types, errors);
        var own = new List<ObjectSpec>();
        foreach (var (k, v) in map.Children)
        {
            switch (YamlText.Scalar(k))
            {
                case "objects":
                    own.AddRange(reader.ReadObjects(v, ""));
                    break;
                case "base" when YamlText.Scalar(v) is { Length: > 0 } baseName:
                    ReadSceneSpecs(baseName, specs, errors, chain, file, v);
                    break;
                case "base":
                    errors.Add(file, v, "base", $"expected the name of a scene to build on, found {YamlText.Describe(v)}");
                    break;
                default:
                    errors.Add(file, k, "", $"unknown scene key '{YamlText.Scalar(k)}' (expected base or objects)");
                    break;
            }
        }
        specs.AddRange(own);
        return file;
    }

    // ----- templates -----

    /// <summary>The template of a name (or a "templates/....template.yaml" path) as an inert object to copy; throws <see cref="ContentException"/> on errors.</summary>
    public SceneObject LoadTemplate(string nameOrPath)
    {
        var errors = new ContentErrorList();
        var obj = TemplateForReference(nameOrPath, "", null, "", errors);
        errors.ThrowIfAny();
        return obj!;
    }

    /// <summary>The parsed spec of a template (cached); null after adding errors at the referring place.</summary>
    internal ObjectSpec? TemplateSpec(string nameOrPath, string file, DocNode? at, string path, ContentErrorList errors)
    {
        string? name = TemplateName(nameOrPath, file, at, path, errors);
        if (name is null) return null;
        if (!_templateSpecs.TryGetValue(name, out var entry))
        {
            var own = new ContentErrorList();
            string rel = TemplateIndex[name];
            ObjectSpec? spec = null;
            var root = ReadYaml(rel, own);
            if (root is not null)
            {
                spec = new SpecReader(rel, Types, own).ReadObject(root, "", defaultName: name);
                if (own.Count > 0) spec = null;
            }
            entry = (spec, own.Items.ToArray());
            _templateSpecs[name] = entry;
        }
        if (entry.Spec is null)
        {
            errors.AddFrom(TemplateIndex[name], entry.Errors);
            if (at is not null) errors.Add(file, at, path, $"template '{name}' has errors");
        }
        return entry.Spec;
    }

    private string? TemplateName(string nameOrPath, string file, DocNode? at, string path, ContentErrorList errors)
    {
        string name = nameOrPath;
        if (nameOrPath.EndsWith(TemplateEnding, StringComparison.Ordinal))
        {
            if (ContentPath.Validate(nameOrPath) is { } bad)
            {
                errors.Add(file, at, path, bad);
                return null;
            }
            name = Path.GetFileName(nameOrPath)[..^TemplateEnding.Length];
            if (TemplateIndex.TryGetValue(name, out var rel) && rel != nameOrPath)
            {
                errors.Add(file, at, path, $"there is no template file '{nameOrPath}' (template '{name}' is {rel})");
                return null;
            }
        }
        if (!TemplateIndex.ContainsKey(name))
        {
            errors.Add(file, at, path, $"there is no template '{name}' (templates/{name}{TemplateEnding})");
            return null;
        }
        return name;
    }

    /// <summary>A template as an inert object for a field that refers to it (cached); null after adding errors.</summary>
    internal SceneObject? TemplateForReference(string nameOrPath, string file, DocNode? at, string path, ContentErrorList errors)
    {
        string? name = TemplateName(nameOrPath, file, at, path, errors);
        if (name is null) return null;
        if (!_templateObjects.TryGetValue(name, out var entry))
        {
            var own = new ContentErrorList();
            var builder = new SceneBuilder(this, own);
            var scope = RefScope.ForTemplate(name);
            var node = builder.ExpandTemplate(name, scope, file, at);
            SceneObject? obj = null;
            if (node is not null)
            {
                obj = builder.Build(node, null, null, "");
                // Cached before binding so that a template may refer to itself (a spawner of its own kind).
                _templateObjects[name] = (obj, Array.Empty<ContentError>());
                _templateNameOf.AddOrUpdate(obj, name);
                builder.BindAll();
                if (own.Count == 0) builder.RunAfterLoad(TemplateIndex[name]);
            }
            if (own.Count > 0 && obj is not null)
            {
                SceneObject.DestroyNow(obj);
                obj = null;
            }
            entry = (obj, own.Items.ToArray());
            _templateObjects[name] = entry;
        }
        if (entry.Object is null)
        {
            foreach (var group in entry.Errors.GroupBy(e => e.File)) errors.AddFrom(group.Key, group.ToList());
            if (at is not null) errors.Add(file, at, path, $"template '{name}' has errors");
        }
        return entry.Object;
    }

    /// <summary>The template an object loaded from a file is an instance of (its root only), or null.</summary>
    public string? TemplateOf(SceneObject instanceRoot) => _instanceOf.TryGetValue(instanceRoot, out var name) ? name : null;

    /// <summary>The name of a template object this loader built for a field, or null.</summary>
    public string? TemplateNameOf(SceneObject template) => _templateNameOf.TryGetValue(template, out var name) ? name : null;

    internal void RememberInstance(SceneObject root, string template) => _instanceOf.AddOrUpdate(root, template);

    // ----- assets -----

    /// <summary>Loads an asset by content path ("assets/settings/Game.asset.yaml", "art/rocks.svg#rock1"); throws <see cref="ContentException"/> on errors.</summary>
    public T LoadAsset<T>(string path) where T : Asset => (T)LoadAsset(path, typeof(T));

    /// <summary>Loads an asset that must be a <paramref name="expected"/>; throws <see cref="ContentException"/> on errors.</summary>
    public Asset LoadAsset(string path, Type expected)
    {
        var errors = new ContentErrorList();
        var asset = AssetForReference(path, expected, "", null, "", errors);
        if (asset is not null && !expected.IsInstanceOfType(asset))
            errors.Add(path, 0, 0, "", $"'{path}' is a {asset.GetType().Name}, not a {expected.Name}");
        errors.ThrowIfAny();
        return asset!;
    }

    /// <summary>An asset for a field (cached and shared); null after adding errors.</summary>
    internal Asset? AssetForReference(string reference, Type expected, string file, DocNode? at, string path, ContentErrorList errors)
    {
        int hash = reference.IndexOf('#');
        string filePath = hash >= 0 ? reference[..hash] : reference;
        string? subName = hash >= 0 ? reference[(hash + 1)..] : null;
        if (subName is { Length: 0 })
        {
            errors.Add(file, at, path, $"'{reference}' has nothing after '#'");
            return null;
        }
        if (ContentPath.Validate(filePath) is { } bad)
        {
            errors.Add(file, at, path, bad);
            return null;
        }

        if (_assets.TryGetValue(reference, out var entry))
        {
            if (entry.Asset is null) ReportAssetFailure(reference, entry.Errors, file, at, path, errors);
            return entry.Asset;
        }

        bool isData = filePath.EndsWith(DataAssetEnding, StringComparison.Ordinal);
        var loader = isData ? null : AssetLoaders.Find(filePath, out _);
        if (!isData && loader is null)
        {
            string ext = Path.GetExtension(filePath);
            errors.Add(file, at, path, $"no asset loader is registered for '{ext}' files ('{reference}')");
            return null;
        }
        string? full = ContentPath.Resolve(_root, filePath, out string? pathError);
        if (full is null || !File.Exists(full))
        {
            errors.Add(file, at, path, pathError ?? $"there is no file '{filePath}' in content/");
            return null;
        }

        var own = new ContentErrorList();
        Asset? asset = null;
        _assetDepth++;
        try
        {
            if (isData)
            {
                if (subName is not null) own.Add(filePath, 0, 0, "", $"data assets have no parts ('#{subName}')");
                else asset = LoadDataAsset(filePath, own);
            }
            else
            {
                try
                {
                    asset = loader!(new AssetRequest(this, filePath, subName, full, expected));
                    if (asset is null) own.Add(filePath, 0, 0, "", $"the loader returned nothing for '{reference}'");
                    else
                    {
                        if (string.IsNullOrEmpty(asset.Name)) asset.Name = subName ?? Path.GetFileNameWithoutExtension(filePath);
                        asset.SourcePath ??= reference;
                    }
                }
                catch (AssetFormatException e) { own.Add(filePath, e.Line, e.Column, subName ?? "", e.Message); }
                catch (ContentException e) { foreach (var err in e.Errors) own.Add(err.File, err.Line, err.Column, err.FieldPath, err.Message); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    own.Add(filePath, 0, 0, subName ?? "", $"could not load: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally { _assetDepth--; }

        if (own.Count > 0) asset = null;
        _assets[reference] = (asset, own.Items.ToArray());
        if (asset is null)
        {
            _roundFailed = true;
            ReportAssetFailure(reference, own.Items, file, at, path, errors);
        }
        if (_assetDepth == 0) FinishRound();
        return asset;
    }

    private static void ReportAssetFailure(string reference, IReadOnlyList<ContentError> failure, string file, DocNode? at, string path, ContentErrorList errors)
    {
        foreach (var group in failure.GroupBy(e => e.File)) errors.AddFrom(group.Key, group.ToList());
        if (at is not null) errors.Add(file, at, path, $"asset '{reference}' has errors");
    }

    private DataAsset? LoadDataAsset(string file, ContentErrorList errors)
    {
        if (!_loading.Add(file)) return null;
        try
        {
            var root = ReadYaml(file, errors);
            if (root is null) return null;
            if (root is not DocMap map)
            {
                errors.Add(file, root, "", "a data asset file is a mapping with its kind and fields");
                return null;
            }
            DocNode? kindNode = null;
            foreach (var (k, v) in map.Children)
                if (YamlText.Scalar(k) == "kind") kindNode = v;
            if (kindNode is null || YamlText.Scalar(kindNode) is not { Length: > 0 } kind)
            {
                errors.Add(file, kindNode ?? root, "", "a data asset names its kind (kind: Name)");
                return null;
            }
            var type = Types.Find(kind, typeof(DataAsset), out string? error);
            if (type is null)
            {
                errors.Add(file, kindNode, "kind", error!);
                return null;
            }
            DataAsset asset;
            try { asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception e)
            {
                errors.Add(file, kindNode, "kind", $"cannot create {type.Name}: {e.InnerException?.Message ?? e.Message}");
                return null;
            }
            asset.Name = Path.GetFileName(file)[..^DataAssetEnding.Length];
            asset.SourcePath = file;
            // Cached before its fields are read so that assets may refer to each other.
            _assets[file] = (asset, Array.Empty<ContentError>());

            var fields = new List<FieldEntry>();
            var scope = RefScope.ForAsset(file);
            foreach (var (k, v) in map.Children)
            {
                string? key = YamlText.Scalar(k);
                if (key == "kind") continue;
                if (key is null) { errors.Add(file, k, kind, "a field name must be plain text"); continue; }
                fields.Add(new FieldEntry(key, k, v, file, scope));
            }
            var builder = new SceneBuilder(this, errors);
            builder.BindAsset(asset, fields, kind);
            if (errors.Count == 0) builder.RunAfterLoad(file);
            if (errors.Count > 0) return null;
            _pendingEnable.Add(asset);
            return asset;
        }
        finally { _loading.Remove(file); }
    }

    // At the end of an outermost asset load: enable what loaded, or, when something in it failed, forget
    // the assets loaded with it too (they may hold the failed one), so nothing half-loaded stays cached.
    private void FinishRound()
    {
        var list = _pendingEnable.ToArray();
        _pendingEnable.Clear();
        bool failed = _roundFailed;
        _roundFailed = false;
        if (failed)
        {
            foreach (var a in list) _assets.Remove(a.SourcePath ?? "");
            return;
        }
        foreach (var a in list)
        {
            if (!_assets.TryGetValue(a.SourcePath ?? "", out var entry) || !ReferenceEquals(entry.Asset, a)) continue;
            try { a.Enable(); }
            catch (Exception e) { Log.Error($"{a} failed while enabling: {e.GetType().Name}: {e.Message}", typeof(ContentLoader)); }
        }
    }

    // ----- checking -----

    /// <summary>
    /// Loads every scene (into scratch scenes of <paramref name="graph"/>, discarded again), every
    /// template, every data asset and every other file with a registered loader, and returns all
    /// errors found.
    /// </summary>
    public ContentCheck CheckAll(SceneGraph graph)
    {
        ClearCaches();
        var errors = new ContentErrorList();
        ReadBuildList(errors);
        var scenes = SceneNames.ToArray();
        foreach (var name in scenes)
        {
            var scene = graph.CreateScene(name, -1);
            try { BuildScene(name, scene, errors); }
            finally { graph.Unload(scene); }
        }
        var templates = TemplateNames.ToArray();
        foreach (var name in templates) TemplateForReference(name, "", null, "", errors);
        var dataAssets = DataAssetPaths();
        foreach (var path in dataAssets) AssetForReference(path, typeof(Asset), "", null, "", errors);
        // Every other file a subsystem registered a loader for, as a whole.
        int others = 0;
        foreach (var (path, _) in Scan("", ""))
        {
            if (path.EndsWith(DataAssetEnding, StringComparison.Ordinal) || path.EndsWith(SceneEnding, StringComparison.Ordinal)
                || path.EndsWith(TemplateEnding, StringComparison.Ordinal) || AssetLoaders.Find(path, out _) is null) continue;
            AssetForReference(path, typeof(Asset), "", null, "", errors);
            others++;
        }
        // Assets with rules of their own (tables read leniently in play) report what loading let through.
        var checkedErrors = new List<ContentError>();
        foreach (var (reference, entry) in _assets.ToArray())
        {
            if (entry.Asset is not ICheckedAsset checkedAsset) continue;
            try { checkedAsset.CheckContent(checkedErrors); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                checkedErrors.Add(new ContentError(reference, 0, 0, "", $"could not be checked: {e.GetType().Name}: {e.Message}"));
            }
        }
        var all = new List<ContentError>(_indexErrors);
        all.AddRange(checkedErrors);
        foreach (var loop in ContentPath.LinkLoops(_root))
            all.Add(new ContentError(loop, 0, 0, "", "a loop of symbolic links (following them never ends); nothing can be read through it"));
        all.AddRange(errors.Items);
        return new ContentCheck(ContentErrorList.Sorted(all.Distinct()), scenes.Length, templates.Length, dataAssets.Count, others);
    }

    // ----- files -----

    private DocNode? ReadYaml(string relative, ContentErrorList errors)
    {
        string? full = ContentPath.Resolve(_root, relative, out string? pathError);
        if (full is null || !File.Exists(full))
        {
            errors.Add(relative, 0, 0, "", pathError ?? "the file does not exist");
            return null;
        }
        var info = new FileInfo(full);
        if (info.Length > YamlText.MaxFileBytes)
        {
            errors.Add(relative, 0, 0, "", $"the file is larger than {YamlText.MaxFileBytes / (1024 * 1024)} MB");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.Add(relative, 0, 0, "", $"cannot read the file: {e.Message}"); return null; }
        if (!ContentText.TryDecode(bytes, out string text, out int line, out int column))
        {
            errors.Add(relative, line, column, "", ContentText.NotUtf8Message);
            return null;
        }
        return YamlText.Parse(relative, text, errors);
    }
}
