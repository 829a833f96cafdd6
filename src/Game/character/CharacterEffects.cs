/*
 * Records the particle system's rotation and local X once at creation, then sets both from those
 * records at each footstep, so repeated mirroring cannot drift.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Character;

/// <summary>Footstep dust: a small burst mirrored to the side the character faces.</summary>
public sealed class CharacterEffects : Behaviour
{
    [EditorField] private ParticleSystem? _footstepParticle = null;
    private float _footstepParticleRotation;
    private float _footstepParticleXPosition;
    private CharacterAnimation? _characterAnimation;

    protected override void OnCreate()
    {
        _characterAnimation = GetComponent<CharacterAnimation>();
        if (_footstepParticle is null) return;
        // These values must describe the right-facing pose, since facing left negates them.
        _footstepParticleRotation = _footstepParticle.ShapeRotation;
        _footstepParticleXPosition = _footstepParticle.Transform.LocalPosition.X;
    }

    /// <summary>Emits five dust particles at the foot, mirrored when facing left.</summary>
    public void PlayFootstepParticle()
    {
        if (_footstepParticle is null) return;
        // Without a CharacterAnimation the direction falls back to 1, facing right.
        bool right = (_characterAnimation?.GetFlipDirection() ?? 1f) > 0f;
        _footstepParticle.ShapeRotation = right ? _footstepParticleRotation : -_footstepParticleRotation;
        var p = _footstepParticle.Transform.LocalPosition;
        // Negates the recorded X, not the current one: with 0.2 recorded, two left steps in a row
        // both give -0.2.
        p.X = right ? _footstepParticleXPosition : -_footstepParticleXPosition;
        _footstepParticle.Transform.LocalPosition = p;
        _footstepParticle.Emit(5);
    }
}
