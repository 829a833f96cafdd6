using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Showcase;

/// <summary>
/// Both characters climb a ladder rung by rung and pull themselves over the top, their bodies moved
/// by the feet and the ledge reference as the game moves them, so hands and feet can be checked on
/// the rungs (0.25 units apart).
/// </summary>
public sealed class SkeletonClimbDemo : IDemoScene
{
    public const float Rung = 0.25f;
    public const float LadderTop = 2.25f;

    public string Name => "SkeletonClimb";

    public void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 1.75f, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 24f;
        cam.BackgroundColor = Color.FromHex("#0E3440");

        Box(scene, "Ground", new Vector3(0, 0, 0.2f), -8f, -2f, 8f, 0f, "#14424F", "#071419", "#7FD9D0");
        Box(scene, "Ledge", new Vector3(0, LadderTop, 0.2f), -8f, -0.6f, -0.35f, 0f, "#14424F", "#0A1F27", "#7FD9D0");
        Box(scene, "Ledge right", new Vector3(0, LadderTop, 0.2f), 0.35f, -0.6f, 8f, 0f, "#14424F", "#0A1F27", "#7FD9D0");
        for (int k = 0; k < 2; k++)
        {
            float x = k == 0 ? -1.1f : 1.1f;
            Ladder(scene, x);
            var obj = new SceneObject(k == 0 ? "Oska" : "Ilvo", scene);
            obj.Transform.Position = new Vector3(x, 0f, 0f);
            var skel = obj.AddComponent<SkeletonAnimator>();
            skel.DataFile = "skeletons/character.skeleton";
            skel.InitialSkin = k == 0 ? "Oska" : "Ilvo";
            obj.AddComponent<SkeletonRenderer>().SortingLayerName = "Characters";
            foreach (var (child, bone) in new[] { ("ClimbingRef", "Foot_right"), ("ClimbingUpRef", "Climb_Ref"), ("HandRight", "Hand_right"), ("HandLeft", "Hand_left") })
            {
                var c = new SceneObject(child, scene);
                c.Transform.SetParent(obj.Transform, keepWorld: false);
                c.AddComponent<BoneFollower>().BoneName = bone;
            }
            var climber = obj.AddComponent<SkeletonClimbDemoClimber>();
            climber.StartDelay = 0.6f + 1.3f * k;
        }
    }

    private static void Ladder(Scene scene, float x)
    {
        for (int side = -1; side <= 1; side += 2)
            Box(scene, "Rail", new Vector3(x + side * 0.16f, 0, 0.1f), -0.018f, 0f, 0.018f, LadderTop + 0.55f, "#6B5A48", "#3B3028", null);
        for (int i = 1; i * Rung <= LadderTop + 0.3f; i++)
            Box(scene, "Rung", new Vector3(x, i * Rung, 0.1f), -0.16f, -0.022f, 0.16f, 0f, "#8A7459", "#5A4A3A", null);
    }

    private static void Box(Scene scene, string name, Vector3 at, float x0, float y0, float x1, float y1, string top, string bottom, string? rim)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = at;
        var s = o.AddComponent<VectorShapeRenderer>();
        s.SetOutline([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)]);
        s.FillTop = Color.FromHex(top);
        s.FillBottom = Color.FromHex(bottom);
        s.RimColor = rim is null ? Color.Clear : Color.FromHex(rim);
        s.SortingLayerName = "Midground";
    }
}
