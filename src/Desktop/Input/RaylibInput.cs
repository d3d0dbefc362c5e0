/*
 * Bridges raylib's polled window state to the engine's static input. A key table is built once,
 * when the class initializes, and Pump then reads it on each call. Pump sets the screen size
 * first, then hands over pointer, buttons and wheel through BeginFrame, and last the key states
 * and typed characters.
 */
using System.Numerics;
using FarmFactory.Engine;
using Raylib_cs;

namespace FarmFactory.Desktop;

/// <summary>Copies the window's pointer, touch and keyboard state into the engine's input once per frame.</summary>
public static class RaylibInput
{
    // Index = engine key, value = raylib key.
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    internal static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the number of enum names but indexed by value, so Key values must stay within 0
        // to Length - 1; a larger one throws here and the class fails to initialize.
        var map = new KeyboardKey[keys.Length];
        foreach (var k in keys)
            map[(int)k] = Map(k);
        return map;
    }

    /// <summary>
    /// The ranges map by offset, so both enums must keep these runs contiguous and in the same
    /// order: Key.C is A + 2, giving KeyboardKey.C. Unlisted keys become Null, which Pump skips.
    /// </summary>
    internal static KeyboardKey Map(Key k) => k switch
    {
        Key.None => KeyboardKey.Null,
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (k - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.BackQuote => KeyboardKey.Grave,
        _ => KeyboardKey.Null,
    };

    /// <summary>Call after the previous frame's EndDrawing (which polls events) and before the world steps.</summary>
    public static void Pump()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();

        Span<bool> held = stackalloc bool[3];
        Vector2 pointer;
        if (Raylib.GetTouchPointCount() > 0)
        {
            // The first finger is the primary pointer; it also stands in for the left button.
            pointer = Raylib.GetTouchPosition(0);
            held[0] = true;
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            held[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        // Right and middle come from the mouse even while a finger supplies the pointer.
        held[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        held[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        FarmFactory.Engine.Input.BeginFrame(pointer, held, Raylib.GetMouseWheelMoveV());

        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null)
                FarmFactory.Engine.Input.SetKey((Key)i, Raylib.IsKeyDown(KeyMap[i]));
        // Drains raylib's queue of typed code points until it returns 0. Those above 65535, such
        // as emoji U+1F600, don't fit one char and are dropped.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) FarmFactory.Engine.Input.AddTypedChar((char)c);
    }
}
