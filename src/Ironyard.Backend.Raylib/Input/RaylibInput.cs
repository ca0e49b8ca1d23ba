/*
 * Copies raylib's current mouse and key state into the RawInput that the caller passes to Poll.
 * Poll may run more than once between two presented frames, so the wheel and the full-screen
 * switch each remember the FramesPresented value at which they last acted and skip repeats.
 */
using Ironyard.Backend.Raylib.Platform;
using Ironyard.Engine.Platform;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Input;

/// <summary>
/// Mouse as the finger and the keys the game knows. F11 also switches full screen here, once per frame,
/// and is still reported so the game can tell it happened.
/// </summary>
internal sealed class RaylibInput(RaylibWindow window) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.D, KeyboardKey.D),
        (Key.F9, KeyboardKey.F9),
    ];

    private long fullscreenToggledAtFrame = -1;
    private long wheelReadAtFrame = -1;

    public void Poll(RawInput into)
    {
        var pointer = RaylibApi.GetMousePosition();
        into.PointerX = pointer.X;
        into.PointerY = pointer.Y;
        into.PointerDown = RaylibApi.IsMouseButtonDown(MouseButton.Left);
        // The wheel movement is added, not assigned, so a second poll in the same frame would turn
        // one notch into two.
        if (wheelReadAtFrame != window.FramesPresented)
        {
            wheelReadAtFrame = window.FramesPresented;
            into.WheelDelta += RaylibApi.GetMouseWheelMove();
        }

        into.KeysHeld.Clear();
        // KeysHeld is rebuilt at each poll, while KeysPressed is only added to, so a press stays
        // in it until the owner of the RawInput clears it.
        foreach (var (key, raylibKey) in Keys)
        {
            if (RaylibApi.IsKeyDown(raylibKey)) into.KeysHeld.Add(key);
            if (RaylibApi.IsKeyPressed(raylibKey)) into.KeysPressed.Add(key);
        }

        if (RaylibApi.IsKeyPressed(KeyboardKey.F11) && fullscreenToggledAtFrame != window.FramesPresented)
        {
            fullscreenToggledAtFrame = window.FramesPresented;
            window.ToggleFullscreen();
        }
    }
}
