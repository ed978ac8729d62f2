using Raylib_cs;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// The window's own keys: Ctrl+Q quits, F11 and Alt+Enter toggle full screen (Esc belongs to the
/// game). A chord counts when its modifier was held at the moment the key went down, as the key
/// event reports it, so a quick Ctrl+Q whose keys are all up again by the time the frame reads its
/// input still quits, and a Q pressed after Ctrl was let go does not.
/// </summary>
public static class WindowKeys
{
    /// <summary>What the frame's key events ask of the window.</summary>
    public readonly record struct Commands(bool Quit, bool Fullscreen);

    public static Commands Decide(IEnumerable<DeviceEvent> keyEvents)
    {
        bool quit = false, fullscreen = false;
        foreach (var e in keyEvents)
        {
            if (!e.Pressed) continue;
            switch ((KeyboardKey)e.Code)
            {
                case KeyboardKey.Q when (e.Mods & GlfwEvents.ModControl) != 0:
                    quit = true;
                    break;
                case KeyboardKey.F11:
                case KeyboardKey.Enter or KeyboardKey.KpEnter when (e.Mods & GlfwEvents.ModAlt) != 0:
                    fullscreen = true;
                    break;
            }
        }
        return new Commands(quit, fullscreen);
    }
}
