using Lorestone.Engine.Core;

namespace Lorestone.Game.Effects;

/// <summary>
/// Wind over a patch of plants: now and then a gust front crosses them at <see cref="Speed"/>
/// (positive to the right), shaking each plant as it passes, bent the way the wind blows.
/// </summary>
public sealed class WindGust : Behaviour
{
    /// <summary>The plants the wind crosses; empty takes every one below this object.</summary>
    public ShakeVegetation?[] Plants = [];
    /// <summary>Seconds between gusts, picked between x and y each time.</summary>
    public Vector2 Interval = new(5f, 9f);
    /// <summary>Speed of the gust front in units a second; the sign is the way it blows.</summary>
    public float Speed = 6f;
    /// <summary>Length of each plant's two gust phases, in seconds.</summary>
    public float Duration = 0.6f;
    /// <summary>Seconds before the first gust.</summary>
    public float FirstGust = 1.5f;

    [NotSaved] private ShakeVegetation[] _order = [];
    [NotSaved] private float[] _xs = [];
    [NotSaved] private float _untilNext;
    [NotSaved] private float _front;
    [NotSaved] private int _next = -1;

    /// <summary>True while a gust front is crossing the plants.</summary>
    public bool IsBlowing => _next >= 0;

    protected override void OnStart()
    {
        var found = new List<ShakeVegetation>();
        if (Plants.Length == 0) SceneObject.GetComponentsInChildren(found, includeInactive: true);
        else foreach (var p in Plants) if (p != null) found.Add(p);
        if (found.Count == 0) Log.Warning(SceneObject.Path + ": WindGust has no plants to blow through", this);
        if (!(Speed != 0f) || float.IsNaN(Speed))
        {
            Log.Warning(SceneObject.Path + ": WindGust needs a speed other than 0; it stays calm", this);
            found.Clear();
        }
        // Sorted along the way the wind blows, so a gust only ever looks at the next plant.
        float dir = MathF.Sign(Speed);
        found.Sort((a, b) => (dir * a.Transform.Position.X).CompareTo(dir * b.Transform.Position.X));
        _order = found.ToArray();
        _xs = new float[_order.Length];
        for (int i = 0; i < _order.Length; i++) _xs[i] = _order[i].Transform.Position.X;
        _untilNext = FirstGust;
    }

    protected override void OnUpdate()
    {
        if (_order.Length == 0) return;
        float dt = GameTime.DeltaTime;
        if (_next < 0)
        {
            _untilNext -= dt;
            if (_untilNext > 0f) return;
            StartGust();
        }
        _front += Speed * dt;
        float dir = MathF.Sign(Speed);
        while (_next < _order.Length && dir * (_front - _xs[_next]) >= 0f)
        {
            var plant = _order[_next++];
            if (plant == null) continue;
            plant.TargetDirection = new Vector2(MathF.Abs(plant.TargetDirection.X) * dir, plant.TargetDirection.Y);
            plant.Shake(Duration);
        }
        if (_next >= _order.Length)
        {
            _next = -1;
            float lo = MathF.Min(Interval.X, Interval.Y), hi = MathF.Max(Interval.X, Interval.Y);
            _untilNext = MathF.Max(0.1f, Rand.Range(lo, hi));
        }
    }

    /// <summary>Sends a gust across the plants now (from an event or a sequence).</summary>
    public void StartGust()
    {
        if (_order.Length == 0) return;
        _next = 0;
        _front = _xs[0];
    }
}
