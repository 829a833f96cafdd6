using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>One indicator of a solution row: the sprite that shows it, the picture of its phase and the sector it asks for.</summary>
public sealed class SolutionSymbols
{
    private const float LightSeconds = 0.3f;
    private const float SolvedSeconds = 0.5f;

    /// <summary>The indicator shown in the solution row.</summary>
    public SpriteRenderer? IndicatorSprite;
    /// <summary>What a dial plate's phase display shows once this indicator is reached.</summary>
    public Sprite? PhaseSprite;
    /// <summary>The wanted sector (the dial plate counts from 0, the wheel from 1).</summary>
    public int symbolPosition;
    [NotSaved] private bool _indicatorState;

    /// <summary>Lights the indicator (a fade to full over 0.3 s) or fades it out over <paramref name="time"/> / (<paramref name="loops"/> + 2).</summary>
    public void SetState(bool isActive, float time, int loops)
    {
        _indicatorState = isActive;
        if (IndicatorSprite == null) return;
        Tweens.Kill(IndicatorSprite);
        if (isActive) IndicatorSprite.FadeTo(1f, LightSeconds);
        else IndicatorSprite.FadeTo(0f, time / (loops + 2));
    }

    /// <summary>Tints the indicator to the solved colour over 0.5 s.</summary>
    public void SetSolved(Color col)
    {
        if (IndicatorSprite != null) IndicatorSprite.TintTo(col, SolvedSeconds);
    }

    /// <summary>Whether the indicator is lit.</summary>
    public bool GetState() => _indicatorState;
}
