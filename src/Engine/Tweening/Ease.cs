namespace Lorestone.Engine.Tweening;

/// <summary>The standard easing curves by their usual names; <see cref="Unset"/> means the library's default (<see cref="OutQuad"/>).</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>A custom curve given as a function or a <see cref="Lorestone.Engine.Core.FloatCurve"/>.</summary>
    Custom,
}
