/*
 * Gives the content tests one component with fields of many kinds, from plain numbers and enums to
 * references, events, templates and polymorphic lists. Loading, writing, copying and template
 * overrides can then all be exercised on a single object.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

public sealed class KitchenSink : Behaviour
{
    public bool Flag;
    public int Count;
    public long Big;
    public byte Small;
    public float Speed;
    public double Precise;
    public string? Label;
    public Facing Facing;
    public Senses Senses;
    public Vector2 Offset;
    public Vector3 Where;
    public Vector4 Quad;
    public Color Tint;
    public FloatCurve? Falloff;
    public ColorGradient? Sky;
    public List<int> Numbers = new();
    public string[] Words = [];
    public ShadowProperties Shadow = new();
    public PartData Part;
    public List<PartData> Parts = new();
    public List<StepAction> Steps = new();
    public SceneObject? Other;
    public Transform? OtherTransform;
    public Probe? OtherProbe;
    public Component? AnyComponent;
    public SceneObject? Spawn;
    public ProbeAsset? Data;
    public EditorEvent OnUse = new();
    public EditorEvent<float> OnAmount = new();
    public StringIntDictionary Table = new();
    public float? Maybe;
    /// <summary>
    /// Private, yet saved because of [EditorField]. RoundTripTests sets it by reflection under this
    /// exact name, so a rename makes that test fail at run time, not at compile time.
    /// </summary>
    [EditorField] private float _groundAcceleration = 1f;
    [EditorField] private bool PlayStartupAnimation;

    public float GroundAcceleration => _groundAcceleration;
    public bool PlaysStartupAnimation => PlayStartupAnimation;
}
