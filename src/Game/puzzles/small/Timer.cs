using Lorestone.Engine.Animation;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// The light row: a visible countdown that the scene switches on together and off one light at a time.
/// </summary>
/// <remarks>
/// Switching off once every light is already off changes nothing and plays no sound: there is no light
/// left to take the sound's place from.
/// </remarks>
public sealed class Timer : Behaviour
{
    private const string ActiveBool = "Active";

    [EditorField] private SpriteRenderer[] _highlight = [];
    [NotSaved] private List<Animator> _animators = new();
    [EditorField] private string _timerOnSound;
    [EditorField] private string _timerOffSound;
    [EditorField] private Transform? _timerSoundPosition = default;
    [EditorField] private Color _activeColor = Color.White;
    [EditorField] private Color _solvedColor = Color.White;
    /// <summary>The next light to switch off.</summary>
    [NotSaved] public int counter;

    public Timer()
    {
        _timerOnSound = "event:/Sound Effects/Culture/sfx_culture_timer_on";
        _timerOffSound = "event:/Sound Effects/Culture/sfx_culture_timer_off";
    }

    /// <summary>How many lights the row has.</summary>
    public int LightCount => _animators.Count;

    /// <summary>Whether light <paramref name="index"/> is on.</summary>
    public bool IsOn(int index) => index >= 0 && index < _animators.Count && _animators[index].GetBool(ActiveBool);

    protected override void OnStart()
    {
        if (_timerSoundPosition == null) _timerSoundPosition = Transform;
        SceneObject.GetComponentsInChildren(_animators, includeInactive: true);
        if (_animators.Count == 0) Log.Error(PuzzleReport.Where(this) + ": the light row has no lights (no animators among its children)", this);
    }

    /// <summary>Every light on in the active colour; the countdown starts from the first light.</summary>
    public void SetActiveAll()
    {
        Audio.PlayOneShot(_timerOnSound, _timerSoundPosition!.Position);
        for (int i = 0; i < _animators.Count; i++) _animators[i].SetBool(ActiveBool, true);
        SetEmission(_activeColor);
        counter = 0;
    }

    /// <summary>The next light goes out.</summary>
    public void SetInactiveNext()
    {
        if (counter < 0 || counter >= _animators.Count) return;
        Audio.PlayOneShot(_timerOffSound, LightPosition(counter));
        _animators[counter].SetBool(ActiveBool, false);
        counter++;
    }

    /// <summary>Every light out at once.</summary>
    public void SetInactiveAll()
    {
        if (counter >= 0 && counter < _animators.Count) Audio.PlayOneShot(_timerOffSound, LightPosition(counter));
        for (int i = 0; i < _animators.Count; i++) _animators[i].SetBool(ActiveBool, false);
        counter = 0;
    }

    /// <summary>Every light on in the solved colour, silently.</summary>
    public void SetSolvedAll()
    {
        for (int i = 0; i < _animators.Count; i++) _animators[i].SetBool(ActiveBool, true);
        SetEmission(_solvedColor);
        counter = 0;
    }

    private System.Numerics.Vector3 LightPosition(int index) => _animators[index].Transform.Position;

    private void SetEmission(Color color)
    {
        for (int i = 0; i < _highlight.Length; i++)
            if (_highlight[i] != null) _highlight[i].Material.SetColor(PuzzleTweens.EmissionColor, color);
    }
}
