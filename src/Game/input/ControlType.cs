namespace Core.Input;

/// <summary>The control schemes a game can be played with.</summary>
public enum ControlType
{
    Taps = 0,
    LeftRigthSwipe = 1,
    UpDownSwipe = 2,
    SwipeTorsion = 3,
}
