using BarrelDeck.Platform;


namespace BarrelDeck.Game;

internal static class DebugBuilder
{
    /// <summary>The developer keys, only when the game was started with the flag; they also have
    /// every sound that starts written to the log.</summary>
    internal static void BuildDebugKeys(Scene scene, BoxGenerator field)
    {
        if (!LaunchArguments.For(scene).Has(DebugKeys.Flag)) return;
        var keys = scene.CreateObject("DebugKeys").AddComponent<DebugKeys>();
        keys.boxGenerator = field;
        keys.barbellDropper = scene.Find("BarbellDropper")!.GetComponent<BarbellDropper>()!;
        keys.hero = scene.Find("Character")!.GetComponent<CharacterController2D>()!;
        AudioEngine.For(scene).LogPlays = true;
        scene.Log.Info("debug keys on: F fills the ground row, L strikes lightning, T toggles slow motion and Y a crawl, B drops a barbell, H and N drop a barrel over and beside the hero, E into both end columns, S holds the spawner, O and V open the options view and the stream panel");
    }
}
