using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Keys the game and the desktop aids read.</summary>
public enum Key
{
    None, Up, Down, Left, Right, Space, Escape, Enter, Tab, Backspace, F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, LeftControl,
}

/// <summary>
/// Input for one frame: the primary pointer (screen pixels, origin at the top left, y down), keys, named
/// axes and buttons. The host feeds it before each frame; "down" and "up" hold for exactly the frame they happen in.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.LeftControl + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private bool pointerHeld, pointerDown, pointerUp;
    private readonly List<char> typed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerPressed => pointerDown;
    public bool PointerReleased => pointerUp;
    /// <summary>Mouse wheel movement this frame.</summary>
    public float Scroll { get; private set; }
    /// <summary>Characters typed this frame, for text inputs.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    // ---- fed by the host -------------------------------------------------------------------------

    public void SetPointerPosition(Vector2 p) => PointerPosition = p;

    public void SetPointer(bool isHeld)
    {
        if (isHeld && !pointerHeld) pointerDown = true;
        if (!isHeld && pointerHeld) pointerUp = true;
        pointerHeld = isHeld;
    }

    public void SetKey(Key k, bool isHeld)
    {
        int i = (int)k;
        if (isHeld && !held[i]) down[i] = true;
        if (!isHeld && held[i]) up[i] = true;
        held[i] = isHeld;
    }

    public void AddScroll(float amount) => Scroll += amount;
    public void AddTyped(char c) => typed.Add(c);

    internal void EndFrame()
    {
        pointerDown = pointerUp = false;
        Array.Clear(down);
        Array.Clear(up);
        Scroll = 0f;
        typed.Clear();
    }

    // ---- read by the game ------------------------------------------------------------------------

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => down[(int)k];
    public bool GetKeyUp(Key k) => up[(int)k];

    /// <summary>"Horizontal" and "Vertical" from the arrow keys, in -1..1 (letters are left to the game's own keys).</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => (GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.Left) ? 1f : 0f),
        "Vertical" => (GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.Down) ? 1f : 0f),
        _ => 0f,
    };

    /// <summary>Named buttons: "Fire1" is the pointer, "Jump" is space, "Cancel" is escape.</summary>
    public bool GetButtonDown(string button) => button switch
    {
        "Fire1" => pointerDown,
        "Jump" => GetKeyDown(Key.Space),
        "Cancel" => GetKeyDown(Key.Escape),
        "Submit" => GetKeyDown(Key.Enter),
        "Run" => GetKeyDown(Key.LeftShift),
        _ => false,
    };

    public bool GetButton(string button) => button switch
    {
        "Fire1" => pointerHeld,
        "Jump" => GetKey(Key.Space),
        "Cancel" => GetKey(Key.Escape),
        "Submit" => GetKey(Key.Enter),
        _ => false,
    };
}

/// <summary>The input of the current world.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static Vector2 mousePosition => S.PointerPosition;
    /// <summary>Pointer button 0 pressed this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);
    public static float GetAxis(string axis) => S.GetAxisRaw(axis);
    public static bool GetButtonDown(string button) => S.GetButtonDown(button);
    public static bool GetButton(string button) => S.GetButton(button);
}

/// <summary>The size of the window (or the headless screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public int width = 540;
    public int height = 960;
    /// <summary>Dots per inch of the display; 96 on a desktop.</summary>
    public float dpi = 96f;
    /// <summary>Asks the window to show its frame figures (frame rate, busy time, shapes) as if --fps were given; a scene load clears it.</summary>
    public bool showFrameStats;
}

/// <summary>The screen of the current world.</summary>
public static class Screen
{
    public static int width => World.Current.Screen.width;
    public static int height => World.Current.Screen.height;
    public static float dpi => World.Current.Screen.dpi;
}
