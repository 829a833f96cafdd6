using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Animation;

/// <summary>Builders shared by the animation and timeline tests.</summary>
public static class AnimationTestKit
{
    /// <summary>A headless runner with the standard systems, at 60 frames a second.</summary>
    public static HeadlessRunner Runner()
    {
        var run = new HeadlessRunner();
        StandardSystems.AddTo(run.Runtime);
        return run;
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Lorestone.sln"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A controller from YAML text; fails the test with the loader's errors when it does not load.</summary>
    public static AnimatorController Controller(string yaml)
    {
        var loader = new AnimationAssetLoader(ContentRoot);
        var c = loader.ParseController(yaml, "test.animator.yaml");
        Assert.True(c is not null, string.Join("\n", loader.Errors));
        return c!;
    }

    /// <summary>A curve over one value with linear keys of (time, value).</summary>
    public static PropertyCurve Curve(string component, string property, params (float T, float V)[] keys)
    {
        var c = new PropertyCurve { Component = component, Property = property, Channels = 1 };
        var times = new float[keys.Length];
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) { times[i] = keys[i].T; values[i] = new Vector4(keys[i].V, 0, 0, 0); }
        c.SetKeys(times, values);
        return c;
    }

    /// <summary>Warnings and errors written so far.</summary>
    public static List<string> Problems(HeadlessRunner run)
    {
        var list = new List<string>();
        foreach (var e in run.Runtime.Log.Entries)
            if (e.Level != LogLevel.Info) list.Add(e.Message);
        return list;
    }
}
