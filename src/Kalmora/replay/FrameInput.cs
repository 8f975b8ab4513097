using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>
/// Everything that reaches the scene in one frame from outside it: the frame's delta, the pointer,
/// the size of the screen the canvas is seen through, the back key, whether the window has lost
/// the focus, the level map's scroll by the wheel (in levels) and the game's other keys. With the seed, the level and the stored settings, it is all a game is made of, so a
/// game is played again by applying the same frames in the same order. (Recordings made before the
/// keys had the arrow keys in the scroll; they play as they were played.)
/// </summary>
public readonly record struct FrameInput(float Delta, PointerState Pointer, Vector2 ScreenSize, bool Back, bool FocusLost, float Scroll = 0f, GameKeys Keys = GameKeys.None)
{
    /// <summary>
    /// Runs the frame: the focus change (the game's application pause), the screen size, the back key,
    /// the scroll, the other keys, then the scene's step. <paramref name="focusLost"/> is the focus as the previous frame left it.
    /// </summary>
    public void Apply(Scene scene, GameScene? game, ref bool focusLost)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (FocusLost != focusLost)
        {
            focusLost = FocusLost;
            scene.NotifyApplicationPaused(FocusLost);
        }
        if (ScreenSize != scene.Camera.ScreenSize) scene.Camera.SetScreenSize(ScreenSize);
        if (Back) game?.Back();
        if (Scroll != 0f) game?.Scroll(Scroll);
        if (Keys != GameKeys.None) game?.Press(Keys);
        scene.Step(Delta, Pointer);
    }
}
