/*
 * Builds Count marks as children of this object in OnCreate and does nothing afterwards, so the
 * fields need their final values before OnCreate runs.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>A row of thin upright marks at a fixed spacing, so sliding feet show against them.</summary>
public sealed class RulerMarks : Behaviour
{
    public int Count = 49;
    /// <summary>World units between two marks.</summary>
    public float Spacing = 0.5f;
    public float Width = 0.016f;
    public float Height = 0.12f;
    public Color Color = Color.White;
    public string SortingLayerName = "Default";
    public int SortingOrder;

    protected override void OnCreate()
    {
        // Half the span to the left, which centres the row on this object: 49 marks at 0.5 apart
        // span 24 units, from -12 to 12.
        float first = -(Count - 1) * Spacing * 0.5f;
        for (int i = 0; i < Count; i++)
        {
            var mark = new SceneObject($"{SceneObject.Name} {i}");
            mark.Transform.SetParent(Transform, keepWorld: false);
            mark.Transform.LocalPosition = new Vector3(first + i * Spacing, 0, 0);
            var shape = mark.AddComponent<VectorShapeRenderer>();
            float w = Width * 0.5f;
            // The top edge lies at y 0 and the mark hangs down by Height.
            shape.SetOutline([new(-w, -Height), new(w, -Height), new(w, 0f), new(-w, 0f)]);
            shape.FillTop = shape.FillBottom = Color;
            shape.RimColor = Color.Clear;
            shape.SortingLayerName = SortingLayerName;
            shape.SortingOrder = SortingOrder;
        }
    }
}
