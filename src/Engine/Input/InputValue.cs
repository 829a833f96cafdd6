namespace Lorestone.Engine.Input;

/// <summary>An action's value as receivers get it: a float or a 2D vector, and whether it counts as pressed.</summary>
public readonly struct InputValue
{
    /// <summary>Press point of buttons: values at or above it count as pressed.</summary>
    public const float DefaultPressPoint = 0.5f;

    /// <summary>Makes a value.</summary>
    public InputValue(Vector2 vector, bool isVector, bool isPressed)
    {
        Vector = vector;
        IsVector = isVector;
        IsPressed = isPressed;
    }

    /// <summary>The value as a vector (a float is (value, 0)).</summary>
    public Vector2 Vector { get; }

    /// <summary>The value came from a 2D action.</summary>
    public bool IsVector { get; }

    /// <summary>Pressed past the press point (for vectors: pushed that far).</summary>
    public bool IsPressed { get; }

    /// <summary>The value as a float (a vector gives its length).</summary>
    public float Float => IsVector ? Vector.Length() : Vector.X;

    /// <summary>The value as a float.</summary>
    public float ReadFloat() => Float;

    /// <summary>The value as a 2D vector.</summary>
    public Vector2 ReadVector2() => Vector;

    /// <summary>The value as float, Vector2 or bool (pressed); other types are an error of the caller.</summary>
    public T Get<T>() where T : struct
    {
        if (typeof(T) == typeof(Vector2)) { var v = Vector; return System.Runtime.CompilerServices.Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(float)) { float f = Float; return System.Runtime.CompilerServices.Unsafe.As<float, T>(ref f); }
        if (typeof(T) == typeof(bool)) { bool b = IsPressed; return System.Runtime.CompilerServices.Unsafe.As<bool, T>(ref b); }
        throw new NotSupportedException($"An input value reads as float, Vector2 or bool, not {typeof(T).Name}.");
    }

    public override string ToString() => IsVector ? $"({Vector.X:0.###}, {Vector.Y:0.###})" : Vector.X.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
