using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>The settings of a tweener that do not depend on its value type.</summary>
internal interface ITweenerSettings
{
    void SetEase(Ease ease, FloatCurve? curve, Func<float, float>? function);
    void SetRelative(bool relative);
    void SetFromEnd();
}
