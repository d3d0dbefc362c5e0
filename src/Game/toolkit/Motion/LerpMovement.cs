using System.Numerics;

namespace Main.Entity.Motion;

/// <summary>Along a straight segment between two offsets from where the handle stood when initialised.</summary>
public class LerpMovement : MotionTypeBase, IInverseValue
{
    public Vector3 _min;
    public Vector3 _max;
    Vector3 _startPos;

    public Vector3 GlobalMin => _startPos + _min;
    public Vector3 GlobalMax => _startPos + _max;
    public float GetValue => InverseLerp(GlobalMin, GlobalMax, _startPos);

    public override void OnInit() => _startPos = Handle!.Position;

    /// <summary>Not clamped: the driver clamps its values.</summary>
    public override void Update(float normalValue)
    {
        if (_min == _max || Handle == null) return;
        Handle.Position = Vector3.Lerp(GlobalMin, GlobalMax, normalValue);
    }

    /// <summary>Where <paramref name="value"/> projects onto a→b as a fraction (not clamped); 0 when the ends meet.</summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var d = b - a;
        float lengthSquared = d.LengthSquared();
        return lengthSquared > 0f ? Vector3.Dot(d, value - a) / lengthSquared : 0f;
    }
}
