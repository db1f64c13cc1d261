using Holdout.Runtime;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>Copies the window's mouse and keyboard into the world's input before each frame.</summary>
public sealed class InputFeed
{
    private static readonly (KeyboardKey from, Key to)[] Keys = BuildKeys();

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.F11, Key.F11), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        return list.ToArray();
    }

    public void Feed(InputState input)
    {
        input.SetPointerPosition(Raylib.GetMousePosition());
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left));
        for (int i = 0; i < Keys.Length; i++)
        {
            var (from, to) = Keys[i];
            bool held = Raylib.IsKeyDown(from);
            // Two window keys feed one game key (both Enters): either one holds it.
            if (to == Key.Enter) held = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
            // A held Backspace repeats as on any desktop: each repeat is a fresh press for text inputs.
            if (to == Key.Backspace && held && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.SetKey(to, false);
            input.SetKey(to, held);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Text inputs take single UTF-16 units; characters outside the basic plane are rare in names.
            if (c < 0x10000 && c >= 32) input.AddTyped((char)c);
        }
    }
}
