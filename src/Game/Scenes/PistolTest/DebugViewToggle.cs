using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Shows and hides the scene's debug lines on a key (F3).</summary>
public sealed class DebugViewToggle : Component, IFrameStep
{
    public Key key = Key.F3;

    public void OnFrame()
    {
        if (!Scene.Input.WentDown(key)) return;
        var lines = DebugLines.Install(Scene);
        lines.Shown = !lines.Shown;
        Scene.Log.Info(lines.Shown ? GameLogLines.DebugViewOn : GameLogLines.DebugViewOff);
    }
}
