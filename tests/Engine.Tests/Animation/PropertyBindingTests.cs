/*
 * Tests how a curve's target, component and property names are resolved and how values are written
 * to what they name. OneCurve makes a controller with a single one-second clip, one step of the
 * runner applies it, and the test reads the member back. Covered are transforms, fields and
 * properties of many types, single channels such as "Tint.a", objects' Active flag, renderer
 * materials, and components that look up names themselves through IAnimatedPropertyHost. Names
 * that do not resolve must give one logged problem and leave other curves working. The layer test
 * checks how two layers mix on the same member.
 */
using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Animation;

public sealed class PropertyBindingTests : IDisposable
{
    private readonly Lorestone.Engine.Runtime.Headless.HeadlessRunner _run = Runner();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The key is a bracketed list of the time followed by one value per channel, such as "[0, 2,
    /// 3, 1]" for a scale. The extra text is placed as a further item of the curves list, so it has
    /// to be a whole "- { ... }" entry.
    /// </summary>
    private static string OneCurve(string target, string component, string property, string key, string extra = "") => $$"""
        clips:
          Pose:
            length: 1
            curves:
              - { target: "{{target}}", component: {{component}}, property: {{property}}, keys: [{{key}}] }
              {{extra}}
        layers:
          - states: { Pose: { clip: Pose } }
        """;

    /// <summary>
    /// The fifth argument says which value to read back, and the last what it should be. "[0, 2, 3,
    /// 1]" is time 0 with x 2, y 3 and z 1, so scale.y is 3. A bool takes 1 as true, and an int is
    /// rounded, not cut off: 2.6 gives 3. A component may be named with its namespace, and a
    /// private field can be driven.
    /// </summary>
    [Theory]
    [InlineData("", "Transform", "LocalPosition.y", "[0, 3]", "position.y", 3f)]
    [InlineData("Arm", "Transform", "LocalRotation", "[0, 45]", "rotation", 45f)]
    [InlineData("Arm", "Transform", "LocalScale", "[0, 2, 3, 1]", "scale.y", 3f)]
    [InlineData("Arm", "AnimatedProbe", "Alpha", "[0, 0.25]", "alpha", 0.25f)]
    [InlineData("Arm", "AnimatedProbe", "Tint", "[0, 0.1, 0.2, 0.3, 0.4]", "tint.b", 0.3f)]
    [InlineData("Arm", "AnimatedProbe", "Tint.a", "[0, 0.5]", "tint.a", 0.5f)]
    [InlineData("Arm", "Lorestone.Engine.Tests.Animation.AnimatedProbe", "Offset.y", "[0, -2]", "offset.y", -2f)]
    [InlineData("Arm", "AnimatedProbe", "Flag", "[0, 1]", "flag", 1f)]
    [InlineData("Arm", "AnimatedProbe", "Count", "[0, 2.6]", "count", 3f)]
    [InlineData("Arm", "AnimatedProbe", "_hidden", "[0, 7]", "hidden", 7f)]
    [InlineData("Arm", "AnimatedProbe", "Scaled", "[0, 9]", "scaled", 9f)]
    [InlineData("Arm", "SceneObject", "Active", "[0, 0]", "active", 0f)]
    public void A_curve_writes_the_member_it_names(string target, string component, string property, string key, string read, float expected)
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        var probe = arm.AddComponent<AnimatedProbe>();
        var a = root.AddComponent<Animator>();
        a.Controller = Controller(OneCurve(target, component, property, key));
        // One frame is enough, because the single key at time 0 holds its value for the whole
        // clip.
        _run.Step();

        float actual = read switch
        {
            "position.y" => root.Transform.LocalPosition.Y,
            "rotation" => arm.Transform.LocalRotation,
            "scale.y" => arm.Transform.LocalScale.Y,
            "alpha" => probe.Alpha,
            "tint.b" => probe.Tint.B,
            "tint.a" => probe.Tint.A,
            "offset.y" => probe.Offset.Y,
            "flag" => probe.Flag ? 1f : 0f,
            "count" => probe.Count,
            "hidden" => probe.Hidden,
            "scaled" => probe.Scaled,
            "active" => arm.ActiveSelf ? 1f : 0f,
            _ => throw new ArgumentException(read),
        };
        Assert.Equal(expected, actual, 4);
        if (property.EndsWith(".a")) Assert.Equal(1f, probe.Tint.R); // one channel leaves the others alone
        // Each row must resolve without a word in the log, so a value that is right but came with
        // a warning still fails.
        Assert.Empty(Problems(_run));
    }

    /// <summary>
    /// Each row breaks one part of the name: the object, the component, the member, the member's
    /// type (Received is a list), or a SceneObject property other than Active.
    /// </summary>
    [Theory]
    [InlineData("Leg", "Transform", "LocalRotation", "no object 'Leg'")]
    [InlineData("Arm", "Wheel", "Speed", "no component 'Wheel'")]
    [InlineData("Arm", "AnimatedProbe", "Missing", "no animatable member 'Missing'")]
    [InlineData("Arm", "AnimatedProbe", "Received", "no animatable member 'Received'")]
    [InlineData("Arm", "SceneObject", "Layer", "animates only 'Active'")]
    public void A_curve_that_does_not_resolve_is_reported_once_and_the_rest_still_plays(string target, string component, string property, string message)
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        var probe = arm.AddComponent<AnimatedProbe>();
        var a = root.AddComponent<Animator>();
        // The second curve is valid and stands after the broken one, so it shows that a failed
        // lookup does not stop the rest of the clip.
        a.Controller = Controller(OneCurve(target, component, property, "[0, 1]",
            "- { target: Arm, component: AnimatedProbe, property: Alpha, keys: [[0, 0.75]] }"));
        // Three frames, so that a problem logged on every frame would be seen three times and fail
        // the single-match check.
        _run.Step(3);
        Assert.Single(Problems(_run), m => m.Contains(message));
        Assert.Equal(0.75f, probe.Alpha);
    }

    [Fact]
    public void A_component_with_named_properties_is_asked_before_reflection()
    {
        var root = new SceneObject("Root");
        var host = root.AddComponent<NamedPropertyHost>();
        var a = root.AddComponent<Animator>();
        // The host has no member called _EmissionColor, so the name can be found only by asking
        // FindAnimatedProperty.
        a.Controller = Controller(OneCurve("", "NamedPropertyHost", "_EmissionColor.g", "[0, 0.5]"));
        _run.Step();
        // Emission starts as all ones; the curve names channel g alone, so the other three must
        // keep their 1.
        Assert.Equal(new Vector4(1, 0.5f, 1, 1), host.Emission);
    }

    /// <summary>
    /// Color is a member of the renderer itself, while the "material." prefix leads to a property
    /// of its material, either whole or by channel.
    /// </summary>
    [Theory]
    [InlineData("Color.a", "[0, 0.25]", "color.a", 0.25f)]
    [InlineData("material._EmissionColor", "[0, 2, 1.5, 1, 1]", "emission.r", 2f)]
    [InlineData("material._EmissionColor.g", "[0, 0.5]", "emission.g", 0.5f)]
    [InlineData("material._Dissolve", "[0, 0.3]", "dissolve", 0.3f)]
    public void Renderer_colours_and_material_properties_are_animated_on_the_renderers_own_material(string property, string key, string read, float expected)
    {
        var root = new SceneObject("Glow");
        var renderer = root.AddComponent<Lorestone.Engine.Rendering.SpriteRenderer>();
        // The starting values, emission of ones and dissolve of 1, differ from what the material
        // rows write, so a write to this object would show in the last checks.
        var shared = new Lorestone.Engine.Rendering.Material("glow");
        shared.SetColor("_EmissionColor", new Color(1, 1, 1, 1));
        shared.SetFloat("_Dissolve", 1f);
        renderer.SharedMaterial = shared;
        var a = root.AddComponent<Animator>();
        a.Controller = Controller(OneCurve("", "SpriteRenderer", property, key));
        _run.Step();

        // Read again from the renderer rather than taken from the local variable: the animated
        // values belong on the renderer's own material, which is no longer the one assigned above.
        var m = renderer.SharedMaterial!;
        float actual = read switch
        {
            "color.a" => renderer.Color.A,
            "emission.r" => m.GetColor("_EmissionColor").R,
            "emission.g" => m.GetColor("_EmissionColor").G,
            "dissolve" => m.GetFloat("_Dissolve"),
            _ => throw new ArgumentException(read),
        };
        Assert.Equal(expected, actual, 4);
        // Other renderers may use the same shared material, so it has to keep its values while
        // this one is animated.
        Assert.Equal(new Color(1, 1, 1, 1), shared.GetColor("_EmissionColor"));
        Assert.Equal(1f, shared.GetFloat("_Dissolve"));
        Assert.Empty(Problems(_run));
    }

    [Fact]
    public void An_upper_layer_with_half_weight_blends_over_the_base_layer()
    {
        var obj = new SceneObject("Layered");
        var probe = obj.AddComponent<AnimatedProbe>();
        var a = obj.AddComponent<Animator>();
        a.Controller = Controller("""
            clips:
              Zero: { length: 1, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 0]] } ] }
              One: { length: 1, curves: [ { component: AnimatedProbe, property: Alpha, keys: [[0, 1]] }, { component: AnimatedProbe, property: Scaled, keys: [[0, 4]] } ] }
            layers:
              - states: { Zero: { clip: Zero } }
              - weight: 0.5
                states: { One: { clip: One } }
            """);
        _run.Step();
        // The base gives 0 and the upper layer 1 at weight 0.5, so the result is 0 + (1 - 0) * 0.5
        // = 0.5.
        Assert.Equal(0.5f, probe.Alpha, 4);
        // No curve of the base layer drives Scaled, so the member's own value stands in as the
        // base: 0 + (4 - 0) * 0.5 = 2.
        Assert.Equal(2f, probe.Scaled, 4); // blended against its live value of 0

        a.SetLayerWeight(1, 0f);
        _run.Step();
        // At weight 0 the upper layer adds nothing, and the base layer's 0 is written again.
        Assert.Equal(0f, probe.Alpha);
    }

    /// <summary>Stands in for a material-like component whose properties are names, not members.</summary>
    private sealed class NamedPropertyHost : Component, IAnimatedPropertyHost
    {
        public Vector4 Emission = Vector4.One;

        /// <summary>
        /// Returns a slot for a known name and -1 for any other. The name is compared without a
        /// channel suffix, so the ".g" of the curve's property has to be taken off before this is
        /// asked; channels tells the caller that the value has four parts.
        /// </summary>
        public int FindAnimatedProperty(string property, out int channels)
        {
            channels = 4;
            return property == "_EmissionColor" ? 0 : -1;
        }

        public Vector4 GetAnimatedProperty(int slot) => Emission;
        /// <summary>
        /// Replaces the whole vector. To animate one channel the caller has to read the value,
        /// change that part and write it all back. The slot is ignored because 0 is the only one
        /// handed out.
        /// </summary>
        public void SetAnimatedProperty(int slot, Vector4 value) => Emission = value;
    }
}
