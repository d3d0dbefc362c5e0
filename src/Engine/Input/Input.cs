using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>Keys the game can ask about. The host maps its own key codes onto these.</summary>
public enum Key
{
    None, Space, Escape, Enter, Tab, Backspace, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl,
    /// <summary>The ` key left of 1 (opens the developer console).</summary>
    BackQuote,
}

/// <summary>
/// Input as sampled at the start of the frame. Pointer positions are window pixels with the origin at the
/// top-left corner, y growing downwards. Button 0 is the primary pointer (left mouse or first touch).
/// </summary>
public static class Input
{
    const int Buttons = 3;
    static readonly bool[] s_held = new bool[Buttons], s_down = new bool[Buttons], s_up = new bool[Buttons];
    static readonly HashSet<Key> s_keysHeld = new(), s_keysDown = new(), s_keysUp = new();
    const int TypedCapacity = 32;
    static readonly char[] s_typed = new char[TypedCapacity];
    static int s_typedCount;

    /// <summary>Characters typed this frame, in order (text entry; keys are separate).</summary>
    public static ReadOnlySpan<char> TypedChars => s_typed.AsSpan(0, s_typedCount);

    /// <summary>Hosts (and tests) add each character typed this frame, after <see cref="BeginFrame"/>.</summary>
    public static void AddTypedChar(char c)
    {
        if (s_typedCount < TypedCapacity) s_typed[s_typedCount++] = c;
    }

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>True when the primary press of this frame landed on an interactive UI element.</summary>
    public static bool PointerOverUi { get; set; }

    public static bool GetPointerDown(int button = 0) => button is >= 0 and < Buttons && s_down[button];
    public static bool GetPointer(int button = 0) => button is >= 0 and < Buttons && s_held[button];
    public static bool GetPointerUp(int button = 0) => button is >= 0 and < Buttons && s_up[button];
    public static bool GetKeyDown(Key k) => s_keysDown.Contains(k);
    public static bool GetKey(Key k) => s_keysHeld.Contains(k);
    public static bool GetKeyUp(Key k) => s_keysUp.Contains(k);

    /// <summary>Hosts call this once per frame, before the world steps.</summary>
    public static void BeginFrame(Vector2 pointer, ReadOnlySpan<bool> buttonsHeld, Vector2 scroll = default)
    {
        PointerPosition = pointer;
        ScrollDelta = scroll;
        for (int i = 0; i < Buttons; i++)
        {
            bool held = i < buttonsHeld.Length && buttonsHeld[i];
            s_down[i] = held && !s_held[i];
            s_up[i] = !held && s_held[i];
            s_held[i] = held;
        }
        s_keysDown.Clear();
        s_keysUp.Clear();
        s_typedCount = 0;
    }

    public static void SetKey(Key k, bool held)
    {
        if (held && s_keysHeld.Add(k)) s_keysDown.Add(k);
        else if (!held && s_keysHeld.Remove(k)) s_keysUp.Add(k);
    }

    /// <summary>Simulates a press (or release) of the primary pointer this frame (autoplay, tests).</summary>
    public static void InjectPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        s_down[0] = down && !s_held[0];
        s_up[0] = !down && s_held[0];
        s_held[0] = down;
    }

    public static void Reset()
    {
        Array.Clear(s_held); Array.Clear(s_down); Array.Clear(s_up);
        s_keysHeld.Clear(); s_keysDown.Clear(); s_keysUp.Clear(); s_typedCount = 0;
        PointerPosition = default; ScrollDelta = default; PointerOverUi = false;
    }
}

/// <summary>Size of the drawing surface in pixels (the window, or the headless virtual screen).</summary>
public static class Screen
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public static int Width { get; set; } = DefaultWidth;
    public static int Height { get; set; } = DefaultHeight;

    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
