using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>For the streamer: which gift does what, each by its own picture, shown only while the
/// stream is connected, off the menu, and while the streamer leaves it switched on. Its rows are made
/// by the scene from <see cref="GiftWrapper.effectTable"/>, so the legend can only say what the gifts do.</summary>
public sealed class LiveLegend : Component, IFrameStep
{
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public SceneObject panel = null!;
    /// <summary>The streamer's switch in the options view.</summary>
    public bool switchedOn = true;

    /// <summary>The picture of a gift that has an effect (by its exact name), or "" for any other.</summary>
    public static string iconOf(string giftName) => giftName switch
    {
        "Weights" => "gift_weights",
        "Football" => "gift_football",
        "TikTok" => "gift_tiktok",
        "Lightning Bolt " => "gift_lightning",
        "GG" => "gift_gg",
        "Rose" => "gift_rose",
        _ => "",
    };

    /// <summary>What a gift's effect is called on the legend, by the emitter's method it calls.</summary>
    public static string effectName(string method) => method switch
    {
        nameof(HeartEmitter.SpawnBarbell) => "barbell",
        nameof(HeartEmitter.SpawnBall) => "football",
        nameof(HeartEmitter.SpawnLighting) => "lightning",
        _ => method,
    };

    public void OnFrame()
    {
        bool show = switchedOn && !uiActions.mainMenu && SharedLiveClient.Get(Scene).IsConnected;
        if (panel.ActiveSelf != show) panel.SetActive(show);
    }
}
