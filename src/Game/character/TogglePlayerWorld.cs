using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Character;

/// <summary>
/// Keeps only the scene objects of the chosen character's world: the other character's objects are
/// destroyed when the scene starts. Sits on the scene start-up's object, which calls <see cref="Toggle"/>.
/// </summary>
public sealed class TogglePlayerWorld : Behaviour, IPlayerWorld
{
    /// <summary>The objects of <see cref="Player.Oska"/>'s world.</summary>
    [EditorField] private SceneObject?[] _worldObjectsPlayer1 = [];
    /// <summary>The objects of <see cref="Player.Ilvo"/>'s world.</summary>
    [EditorField] private SceneObject?[] _worldObjectsPlayer2 = [];
    /// <summary>0 in normal use; 1 or 2 force one world in development builds, where nothing is destroyed.</summary>
    public int PlayerWorld;

    /// <summary>Called by the scene start-up while it starts the scene.</summary>
    public void Toggle()
    {
        if (PlayerWorld == 0) ToggleWorldObjects();
        else ToggleWorldObjectsForEditor();
    }

    /// <summary>Destroys the other character's objects and shows the chosen one's.</summary>
    public void ToggleWorldObjects()
    {
        var player = HWSettings.Instance?.CurrentPlayer ?? Player.Oska;
        if (player == Player.Ilvo)
        {
            Destroy(_worldObjectsPlayer1);
            Show(_worldObjectsPlayer2, true);
        }
        else
        {
            Destroy(_worldObjectsPlayer2);
            Show(_worldObjectsPlayer1, true);
        }
    }

    /// <summary>In development builds a forced world is only hidden and shown, with a warning to set it back; elsewhere as <see cref="ToggleWorldObjects"/>.</summary>
    public void ToggleWorldObjectsForEditor()
    {
        if (!App.IsDevelopmentBuild || PlayerWorld is not (1 or 2))
        {
            ToggleWorldObjects();
            return;
        }
        bool second = PlayerWorld == 2;
        Show(_worldObjectsPlayer1, !second);
        Show(_worldObjectsPlayer2, second);
        Log.Warning("PlayerWorld is set to Player " + PlayerWorld + "! Set PlayerWorld on PlayerWorldObjects back to 0!", this);
    }

    private void Destroy(SceneObject?[] objects)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            if (objects[i] is { } o && o != null) SceneObject.DestroyNow(o);
            else Missing(objects, i);
        }
    }

    private void Show(SceneObject?[] objects, bool visible)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            if (objects[i] is { } o && o != null) o.SetActive(visible);
            else Missing(objects, i);
        }
    }

    private void Missing(SceneObject?[] objects, int index) =>
        Log.Error(SceneObject.Path + ": entry " + index + " of " + (objects == _worldObjectsPlayer1 ? "_worldObjectsPlayer1" : "_worldObjectsPlayer2") + " is empty", this);
}
