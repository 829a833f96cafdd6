using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sound;

/// <summary>
/// While its object is on, the scene's other beds (ambience, loops) hold where they are: a paused
/// cinematic is silent, and they go on from the same place when it resumes.
/// </summary>
public sealed class MusicSilencer : Behaviour
{
    [EditorField] private List<AudioEmitter> _emitters = new();

    /// <summary>The emitters held while the silencer is on.</summary>
    public IReadOnlyList<AudioEmitter> Emitters => _emitters;

    protected override void OnEnable() => SetPaused(true);

    protected override void OnDisable() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        foreach (var e in _emitters)
            if (e != null) e.Paused = paused;
    }
}
