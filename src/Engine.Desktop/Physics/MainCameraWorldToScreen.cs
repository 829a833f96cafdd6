using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Desktop.Physics;

/// <summary>Maps through the main camera's view of the gameplay plane; a fixed view stands in while there is no camera.</summary>
public sealed class MainCameraWorldToScreen : IWorldToScreen
{
    private CameraView _view;
    private float _ppu;
    private bool _hasCamera;

    /// <summary>The world z the colliders are drawn at (the plane the game plays on).</summary>
    public float PlaneZ { get; set; }

    /// <summary>Used while no camera draws to the screen.</summary>
    public FixedWorldToScreen Fallback { get; } = new();

    /// <inheritdoc/>
    public float PixelsPerUnit => _hasCamera ? _ppu : Fallback.PixelsPerUnit;

    /// <inheritdoc/>
    public void BeginFrame()
    {
        var camera = Camera.Main;
        _hasCamera = camera is not null && camera.TargetTexture is null;
        if (!_hasCamera) return;
        _view = camera!.GetView();
        _ppu = _view.PixelsPerUnitAt(PlaneZ);
        if (_ppu <= 0f) _hasCamera = false;
    }

    /// <inheritdoc/>
    public Vector2 ToScreen(Vector2 world) => _hasCamera ? _view.ToScreen(world.X, world.Y, _ppu) : Fallback.ToScreen(world);
}
