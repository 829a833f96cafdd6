namespace Lorestone.Engine.Timeline;

/// <summary>The payload of a notification marker: a name receivers switch on, with optional text and a number.</summary>
public sealed class TimelineNotification
{
    /// <summary>A notification with a name and optional data.</summary>
    public TimelineNotification(string name, string? text = null, float value = 0f)
    {
        Name = name;
        Text = text;
        Value = value;
    }

    /// <summary>What happened ("OpenGate", "EndIntro").</summary>
    public string Name { get; }

    /// <summary>Optional text data.</summary>
    public string? Text { get; }

    /// <summary>Optional number data.</summary>
    public float Value { get; }

    public override string ToString() => Name;
}
