using System.Numerics;
using FarmFactory.Engine;

namespace Main.Entity.Motion;

/// <summary>The world positions of a list of transforms, taken when prepared.</summary>
public class PathProvider : Behaviour
{
    public Transform[] Path = [];
    public Vector3[] Positions = [];

    public virtual void Prepare()
    {
        var positions = new Vector3[Path.Length];
        for (int i = 0; i < Path.Length; i++) positions[i] = Path[i].Position;
        Positions = positions;
    }
}

/// <summary>Jumps the handle from point to point of its provider; a smoothed provider gives it many close points.</summary>
public class PathMovement : MotionTypeBase
{
    public PathProvider? _pathProvider;

    public override void OnInit() => _pathProvider?.Prepare();

    public override void Update(float normalValue)
    {
        var points = _pathProvider?.Positions;
        if (points == null || points.Length == 0 || Handle == null) return;   // nothing to follow: stay put
        int n = points.Length;
        int index = (int)Math.Clamp(MathF.Round(normalValue * n, MidpointRounding.ToEven), 0, n - 1);
        Handle.Position = points[index];
    }
}
