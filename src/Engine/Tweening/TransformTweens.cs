using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>Ready-made tweens of a transform's position, rotation and scale; the transform is the target.</summary>
public static class TransformTweens
{
    private static readonly Func<object, Vector3> GetPosition = static o => ((Transform)o).Position;
    private static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Transform)o).Position = v;
    private static readonly Func<object, Vector3> GetLocalPosition = static o => ((Transform)o).LocalPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    private static readonly Func<object, Vector2> GetPosition2 = static o => Xy(((Transform)o).Position);
    private static readonly Action<object, Vector2> SetPosition2 = static (o, v) => { var t = (Transform)o; t.Position = new Vector3(v, t.Position.Z); };
    private static readonly Func<object, Vector2> GetLocalPosition2 = static o => Xy(((Transform)o).LocalPosition);
    private static readonly Action<object, Vector2> SetLocalPosition2 = static (o, v) => { var t = (Transform)o; t.LocalPosition = new Vector3(v, t.LocalPosition.Z); };
    private static readonly Func<object, Vector3> GetScale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> SetScale = static (o, v) => ((Transform)o).LocalScale = v;
    private static readonly Func<object, float> GetRotation = static o => ((Transform)o).Rotation;
    private static readonly Action<object, float> SetRotation = static (o, v) => ((Transform)o).Rotation = v;
    private static readonly Func<object, float> GetLocalRotation = static o => ((Transform)o).LocalRotation;
    private static readonly Action<object, float> SetLocalRotation = static (o, v) => ((Transform)o).LocalRotation = v;

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 position, float duration) => Tweens.To(t, GetPosition, SetPosition, position, duration);

    /// <summary>Moves to a world position in x and y, keeping z.</summary>
    public static Tween MoveTo(this Transform t, Vector2 position, float duration) => Tweens.To(t, GetPosition2, SetPosition2, position, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 position, float duration) => Tweens.To(t, GetLocalPosition, SetLocalPosition, position, duration);

    /// <summary>Moves to a position in the parent's space in x and y, keeping z.</summary>
    public static Tween LocalMoveTo(this Transform t, Vector2 position, float duration) => Tweens.To(t, GetLocalPosition2, SetLocalPosition2, position, duration);

    /// <summary>Scales (local scale) to a value.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) => Tweens.To(t, GetScale, SetScale, scale, duration);

    /// <summary>Scales uniformly (local scale, all three axes) to a value.</summary>
    public static Tween ScaleTo(this Transform t, float scale, float duration) => Tweens.To(t, GetScale, SetScale, new Vector3(scale), duration);

    /// <summary>Turns to a world rotation about z, in degrees (no wrapping: 0 to 720 turns twice).</summary>
    public static Tween RotateTo(this Transform t, float degrees, float duration) => Tweens.To(t, GetRotation, SetRotation, degrees, duration);

    /// <summary>Turns to a rotation about z relative to the parent, in degrees.</summary>
    public static Tween LocalRotateTo(this Transform t, float degrees, float duration) => Tweens.To(t, GetLocalRotation, SetLocalRotation, degrees, duration);

    /// <summary>Punches the local position out by an offset and back.</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, GetLocalPosition, SetLocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale out by an amount and back.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, GetScale, SetScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation out by degrees and back.</summary>
    public static Tween PunchRotation(this Transform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, GetLocalRotation, SetLocalRotation, degrees, duration, vibrato, elasticity);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis.</summary>
    public static Tween ShakePosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Shake(t, GetLocalPosition, SetLocalPosition, strength, duration, vibrato, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis.</summary>
    public static Tween ShakeScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Shake(t, GetScale, SetScale, strength, duration, vibrato, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="degrees"/>.</summary>
    public static Tween ShakeRotation(this Transform t, float degrees, float duration, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Shake(t, GetLocalRotation, SetLocalRotation, degrees, duration, vibrato, fadeOut);
}
