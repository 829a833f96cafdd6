/*
 * Builds the rig viewer's scene once and hands what has to move to a single SkeletonDemoControls,
 * which does the rest at run time; no animation is chosen here. Build places the camera, two
 * strips of ground and the backdrop, then registers eight characters, two companions and the
 * walker through the helpers below. The order of registering matters, because the controls work
 * out rows and columns from list indexes.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Showcase;

/// <summary>
/// The rig viewer: both character skins and the companion, each playing an animation by name, and a
/// character walking across marked ground at the speed read off its walk. Keys (see
/// <see cref="SkeletonDemoControls"/>): left/right step the animations, S swaps the skins, C steps the
/// companion, F turns the characters round, space pauses.
/// </summary>
public sealed class SkeletonDemo : IDemoScene
{
    /// <summary>
    /// Name returns this same constant, so the name the scene is registered under and references to
    /// it cannot drift apart.
    /// </summary>
    public const string SceneName = "Skeleton";

    public string Name => SceneName;

    public void Build(Scene scene, ContentLoader content)
    {
        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0.2f, -0.55f, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.BackgroundColor = Color.FromHex("#2B2F5A");

        AddGround(scene, "Ground Top", 0.0f, 12f);
        AddGround(scene, "Ground Bottom", -2.35f, 12f);
        AddBackdrop(scene);

        var controls = new SceneObject("Viewer", scene).AddComponent<SkeletonDemoControls>();
        // Top row Oska, bottom row Ilvo; four animations each, from the controls' list.
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < 4; i++)
            {
                var skel = AddCharacter(scene, $"{(row == 0 ? "Oska" : "Ilvo")} {i}", new Vector3(-3.7f + 1.75f * i, row == 0 ? 0f : -2.35f, 0f), row == 0 ? "Oska" : "Ilvo");
                // The controls take indexes 0 to 3 as the top row and the index modulo 4 as the
                // column, so row 0 has to be added in full before row 1. The columns stand at x
                // -3.7, -1.95, -0.2 and 1.55.
                controls.Characters.Add(skel);
            }
        }
        for (int i = 0; i < 2; i++)
        {
            var comp = new SceneObject($"Companion {i}", scene);
            comp.Transform.Position = new Vector3(3.6f, i == 0 ? 0.95f : -1.4f, -0.1f);
            comp.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
            var skel = comp.AddComponent<SkeletonAnimator>();
            skel.DataFile = "skeletons/companion.skeleton";
            var ren = comp.AddComponent<SkeletonRenderer>();
            ren.SortingLayerName = "Effects";
            controls.Companions.Add(skel);
            // AddAnchors reads the companion's position, so that has to be set by now.
            if (i == 1) AddAnchors(scene, comp, controls);
        }

        // A walker crossing the lower ground at the measured walk speed, to judge the feet.
        var walker = AddCharacter(scene, "Walker", new Vector3(-5.5f, -2.35f, 0.6f), "Oska");
        // Kept out of Characters, so the keys that step, swap skins, turn and pause leave the
        // walker alone; the controls move it separately.
        controls.Walker = walker;
    }

    // The lower companion holds two anchors of a slot: bone overrides put its arm targets on them.
    private static void AddAnchors(Scene scene, SceneObject companion, SkeletonDemoControls controls)
    {
        var centre = companion.Transform.Position;
        foreach (var (bone, dx) in new[] { ("Arm_R_IK", 0.26f), ("Arm_L_IK", -0.26f) })
        {
            var anchor = new SceneObject($"Anchor {bone}", scene);
            // The anchor has no parent, so these offsets are world units, unaffected by the
            // companion's 1.6 scale: the first anchor lands at (3.86, -1.67, -0.3).
            anchor.Transform.Position = centre + new Vector3(dx, -0.27f, -0.2f);
            var dot = anchor.AddComponent<VectorShapeRenderer>();
            var ring = new List<Vector2>();
            // Sixteen points 22.5 degrees apart on a circle of radius 0.035, from (0.035, 0) at k
            // = 0 to (0, 0.035) at k = 4; the first point is not repeated at the end.
            for (int k = 0; k < 16; k++) ring.Add(new Vector2(MathF.Cos(k * MathF.Tau / 16), MathF.Sin(k * MathF.Tau / 16)) * 0.035f);
            dot.SetOutline(ring.ToArray());
            dot.FillTop = dot.FillBottom = Color.FromHex("#7A4A22");
            dot.RimColor = Color.Clear;
            dot.SortingLayerName = "Overlay";
            var hand = new SceneObject($"Reach {bone}", scene);
            hand.Transform.SetParent(companion.Transform, keepWorld: false);
            var over = hand.AddComponent<BoneOverride>();
            over.BoneName = bone;
            over.SetMode(BoneOverrideMode.Override, includeRotation: false);
            // Set as a world position after parenting, so the hand starts on the anchor whatever
            // the companion's own position and scale.
            hand.Transform.Position = anchor.Transform.Position;
            controls.Anchors.Add((hand.Transform, anchor.Transform));
        }
    }

    /// <summary>
    /// Returns the animator so that the caller can register it; until the controls play something
    /// on it, only the data file and the skin are set.
    /// </summary>
    private static SkeletonAnimator AddCharacter(Scene scene, string name, Vector3 position, string skin)
    {
        var obj = new SceneObject(name, scene);
        obj.Transform.Position = position;
        var skel = obj.AddComponent<SkeletonAnimator>();
        skel.DataFile = "skeletons/character.skeleton";
        skel.InitialSkin = skin;
        var ren = obj.AddComponent<SkeletonRenderer>();
        ren.SortingLayerName = "Characters";
        return skel;
    }

    private static void AddGround(Scene scene, string name, float y, float halfWidth)
    {
        var ground = new SceneObject(name, scene);
        ground.Transform.Position = new Vector3(0, y, 0.05f);
        var shape = ground.AddComponent<VectorShapeRenderer>();
        // The top edge is at local y 0, so the y passed in is the height of the surface, and
        // characters placed at the same y stand on it.
        shape.SetOutline([new(-halfWidth, -0.9f), new(halfWidth, -0.9f), new(halfWidth, 0f), new(-halfWidth, 0f)]);
        shape.FillTop = Color.FromHex("#3F3351");
        shape.FillBottom = Color.FromHex("#221A2C");
        shape.RimColor = Color.FromHex("#FFD08A");
        shape.SortingLayerName = "Midground";
        // Marks every half unit so sliding feet would show against them.
        for (int i = -24; i <= 24; i++)
        {
            var tick = new SceneObject($"{name} mark {i}", scene);
            tick.Transform.Position = new Vector3(i * 0.5f, y - 0.02f, 0.04f);
            var mark = tick.AddComponent<VectorShapeRenderer>();
            mark.SetOutline([new(-0.008f, -0.12f), new(0.008f, -0.12f), new(0.008f, 0f), new(-0.008f, 0f)]);
            mark.FillTop = mark.FillBottom = Color.FromHex("#6B4E71");
            mark.RimColor = Color.Clear;
            mark.SortingLayerName = "Midground";
            // The marks share the Midground layer with the ground, so their order is what ranks
            // them within it.
            mark.SortingOrder = 1;
        }
    }

    private static void AddBackdrop(Scene scene)
    {
        var far = new SceneObject("Far hills", scene);
        // The hills are 40 units from the camera at z -10, four times as far as the rows, so
        // perspective shrinks their 60-unit width to about 15 units at the rows' depth.
        far.Transform.Position = new Vector3(0, -0.2f, 30f);
        var shape = far.AddComponent<VectorShapeRenderer>();
        shape.SetOutline([new(-30, -6), new(30, -6), new(30, 1.2f), new(18, 2.6f), new(9, 1.4f), new(0, 3.1f), new(-8, 1.6f), new(-17, 2.8f), new(-30, 1.0f)]);
        shape.FillTop = Color.FromHex("#6B4E71");
        shape.FillBottom = Color.FromHex("#F2A65A");
        shape.RimColor = Color.Clear;
        shape.SortingLayerName = "Background";
    }
}
