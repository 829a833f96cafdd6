using Lorestone.Engine.Core;

namespace Lorestone.Game.Core;

/// <summary>
/// The one achievement keeper that outlives scene loads; it holds the store service when one is
/// connected (none is in this build, so progress is only recorded locally).
/// </summary>
[ExecutionOrder(-1)]
public sealed class AchievementManager : Behaviour
{
    public const string ObjectName = "AchievementManager";

    private static readonly RuntimeLocal<AchievementManager> s_instance = new();

    /// <summary>The store platform's service, if one is connected.</summary>
    public IAchievementService? StoreService;

    /// <summary>The keeper; one is created when there is none.</summary>
    public static AchievementManager Instance
    {
        get
        {
            var current = s_instance.Value;
            if (current != null) return current;
            var o = new SceneObject(ObjectName);
            return o.AddComponent<AchievementManager>(); // registers itself on creation
        }
    }

    /// <summary>The connected store service, without creating a keeper.</summary>
    public static IAchievementService? Service => s_instance.Value is { } m && m != null ? m.StoreService : null;

    protected override void OnCreate()
    {
        var current = s_instance.Value;
        if (current != null && current != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance.Value = this;
        Objects.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (s_instance.Value == this) s_instance.Value = null;
    }
}
