namespace Lorestone.Engine.Input;

/// <summary>A device a control scheme needs ("&lt;Keyboard&gt;"), or may use ("&lt;Mouse&gt;", optional).</summary>
public readonly record struct InputDeviceRequirement(string Layout, bool Optional)
{
    public override string ToString() => Optional ? $"<{Layout}> (optional)" : $"<{Layout}>";
}
