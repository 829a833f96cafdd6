namespace Lorestone.Engine.Cameras;

/// <summary>A blend used between two named cameras instead of the default; "*" matches any camera.</summary>
public sealed class CustomBlend
{
    public const string AnyCamera = "*";

    /// <summary>The name of the camera's object the picture leaves.</summary>
    public string From = AnyCamera;

    /// <summary>The name of the camera's object the picture goes to.</summary>
    public string To = AnyCamera;

    public CameraBlend Blend = new(BlendStyle.EaseInOut, 1f);

    public CustomBlend() { }

    public CustomBlend(string from, string to, CameraBlend blend)
    {
        From = from;
        To = to;
        Blend = blend;
    }
}
