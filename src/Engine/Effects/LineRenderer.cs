using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>A polyline for the renderer: points, a width and a colour fading from start to end.</summary>
public sealed class LineRenderer : Component
{
    public readonly List<Vector3> Positions = new();
    public float Width = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Points are world positions; otherwise they are in this object's space.</summary>
    public bool UseWorldSpace = true;
    public bool Enabled = true;

    public bool IsVisible => Enabled && IsAlive && Object.ActiveInHierarchy && Positions.Count >= 2;

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count) Positions.RemoveRange(value, Positions.Count - value);
            while (Positions.Count < value) Positions.Add(Positions.Count > 0 ? Positions[^1] : Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;
    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Positions.Clear();
        foreach (var p in positions) Positions.Add(p);
    }

    /// <summary>Point <paramref name="index"/> in world space, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    bool _registered;
    internal override void OnEngineActiveChanged(bool active)
    {
        if (!active || _registered) return;
        _registered = true;
        World.Current.lineRenderers.Add(this);
    }

    internal override void OnEngineDestroyed()
    {
        if (_registered) World.Current.lineRenderers.Remove(this);
    }
}
